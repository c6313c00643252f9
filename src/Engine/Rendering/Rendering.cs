namespace Engine;

/// <summary>The rendering part of a run: what draws, shaders found, global shader values, the temporary pool, the headless backend.</summary>
internal sealed class RenderingState
{
    public readonly List<Camera> Cameras = new();
    public readonly List<Renderer> Renderers = new();
    public readonly List<TrailRenderer> Trails = new();
    public readonly List<Projector> Projectors = new();
    public readonly Dictionary<string, Shader> Shaders = new();
    public readonly Dictionary<string, string> AddedSources = new();
    public readonly ShaderValues Globals = new();
    public readonly HashSet<string> GlobalKeywords = new();
    public readonly TemporaryImages Temporaries = new();
    public readonly HeadlessBackend Headless = new();
    public readonly List<string> SortingLayers = ["Default"];
    public readonly RenderStep Step = new();
    public Camera? CurrentCamera;
    public int GlobalKeywordVersion;
    public bool InvertCulling;
}

/// <summary>The run's rendering state.</summary>
internal static class Rendering
{
    public static RenderingState State => RunContext.Current.GetOrCreate(static () => new RenderingState());

    /// <summary>Records for the headless backend while it is the one drawing.</summary>
    public static void Record(RenderRecord record)
    {
        if (World.Renderer is null) State.Headless.Add(record);
    }

    /// <summary>True while the headless backend draws and records, so records are kept; callers skip making them otherwise.</summary>
    public static bool Recording => World.Renderer is null && State.Headless.Recording;
}
