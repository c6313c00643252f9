namespace Engine;

/// <summary>Something the headless backend saw drawn or taken during a frame.</summary>
public abstract record RenderRecord;

/// <summary>A camera drew its renderers into a target (null: the screen) of the given size.</summary>
public sealed record CameraPassRecord(Camera Camera, RenderTexture? Target, int Width, int Height, IReadOnlyList<Renderer> Renderers) : RenderRecord
{
    public override string ToString() => $"camera '{Camera.SceneObject.Name}' -> {Describe(Target, Width, Height)}, {Renderers.Count} renderer(s)";

    internal static string Describe(Texture? t, int width, int height) => t is null ? $"screen {width}x{height}" : $"'{t.Name}' {width}x{height}";
}

/// <summary>
/// A blit: source into destination (null: the screen) through a pass of a material (pass -1 and no material:
/// a copy), with the material's values and keywords as they were at the blit.
/// </summary>
public sealed record BlitRecord(
    Texture Source, RenderTexture? Destination, int DestinationWidth, int DestinationHeight, Material? Material, int Pass,
    IReadOnlyDictionary<string, ShaderValue> Values, IReadOnlyList<string> Keywords) : RenderRecord
{
    public string? ShaderName => Material?.Shader?.Name;

    public override string ToString() =>
        $"blit '{Source.Name}' {Source.Width}x{Source.Height} -> {CameraPassRecord.Describe(Destination, DestinationWidth, DestinationHeight)}" +
        (Material is null ? " (copy)" : $" with '{Material.Name}' pass {Pass}");
}

public sealed record TemporaryTaken(RenderTexture Texture) : RenderRecord
{
    public override string ToString() => $"take {Texture.Descriptor}";
}

public sealed record TemporaryReleased(RenderTexture Texture) : RenderRecord
{
    public override string ToString() => $"release {Texture.Descriptor}";
}

/// <summary>The canvases of a camera were drawn into its picture, or (with no camera) the overlay canvases over the screen.</summary>
public sealed record CanvasesRecord(Camera? Camera, RenderTexture? Target) : RenderRecord;

/// <summary>
/// The backend of runs without a window (tests, --headless): it draws nothing and records every camera pass,
/// blit and temporary image, so that a test reads the chain of any effect. <see cref="Records"/> holds what
/// happened since the last render step began (frame step 6), including blits made outside frames since.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    private readonly List<RenderRecord> _records = new();

    public IReadOnlyList<RenderRecord> Records => _records;

    /// <summary>The blits recorded, in order.</summary>
    public IEnumerable<BlitRecord> Blits => _records.OfType<BlitRecord>();

    public IEnumerable<CameraPassRecord> CameraPasses => _records.OfType<CameraPassRecord>();

    /// <summary>Whether the device can run shaders; a test sets it false to play a device that cannot.</summary>
    public bool SupportsShaders { get; set; } = true;

    /// <summary>Formats the device lacks; a test adds some to play a weaker device.</summary>
    public HashSet<RenderTextureFormat> MissingFormats { get; } = new();

    public bool SupportsFormat(RenderTextureFormat format) => !MissingFormats.Contains(format);

    /// <summary>The longest side a device without a window is taken to make: what common GPUs make.</summary>
    public const int DefaultMaxTextureSize = 16384;

    /// <summary>The longest side of a texture; a test sets it to play another device.</summary>
    public int MaxTextureSize { get; set; } = DefaultMaxTextureSize;

    /// <summary>Forgets what was recorded.</summary>
    public void Clear() => _records.Clear();

    internal void Add(RenderRecord record) => _records.Add(record);

    public void BeginFrame() => _records.Clear();

    public void DrawCamera(Camera camera, RenderTexture? target, IReadOnlyList<Renderer> renderers, IReadOnlyList<Projector> projectors) =>
        _records.Add(new CameraPassRecord(camera, target, target?.Width ?? camera.PixelWidth, target?.Height ?? camera.PixelHeight, [.. renderers]));

    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass) =>
        _records.Add(new BlitRecord(source, destination, destination?.Width ?? Screen.Width, destination?.Height ?? Screen.Height,
            material, pass, material?.Values.ToDictionary() ?? new Dictionary<string, ShaderValue>(), material is null ? [] : [.. material.Keywords]));

    public void DrawCanvases(Camera? camera, RenderTexture? target) => _records.Add(new CanvasesRecord(camera, target));

    public void EndFrame() { }

    public void Release(RenderTexture texture) { }

    /// <summary>The records, one a line, for test messages.</summary>
    public override string ToString() => string.Join('\n', _records);
}
