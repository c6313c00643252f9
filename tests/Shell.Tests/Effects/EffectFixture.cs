using Engine;

namespace Shell.Tests.Effects;

/// <summary>
/// A run with a main camera on a 1280 × 720 screen, drawn by the headless backend: a frame is a call, and what the
/// effects drew is read from the backend's records of the last frame.
/// </summary>
public sealed class EffectFixture : IDisposable
{
    private readonly HeadlessRunner _runner = new(1f / 30f);
    private readonly MemoryLogSink _log = new();

    public EffectFixture()
    {
        World.Reset();
        Screen.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        World.ErrorReporter = Errors.Add;
        HostLog.AddSink(_log);
        Camera = new SceneObject("Main Camera") { Tag = Engine.Camera.MainCameraTag }.AddComponent<Camera>();
    }

    public Camera Camera { get; }

    public List<Exception> Errors { get; } = new();

    /// <summary>Warnings of the host's log.</summary>
    public IEnumerable<string> Warnings => _log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public HeadlessBackend Backend => Graphics.Headless;

    /// <summary>Runs a frame and checks that it raised and logged no error and gave back every temporary image it took.</summary>
    public void Frame()
    {
        _runner.Step();
        Assert.Empty(Errors);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
        var held = new HashSet<RenderTexture>();
        foreach (var record in Backend.Records)
        {
            if (record is TemporaryTaken taken) Assert.True(held.Add(taken.Texture), $"{taken.Texture.Name} taken twice:\n{Backend}");
            if (record is TemporaryReleased released) Assert.True(held.Remove(released.Texture), $"{released.Texture.Name} released without being held:\n{Backend}");
        }
        Assert.True(held.Count == 0, $"temporaries still held at the end of the frame:\n{Backend}");
    }

    /// <summary>The blits of the last frame through the material, in order.</summary>
    public List<BlitRecord> BlitsWith(Material material) => Backend.Blits.Where(b => b.Material == material).ToList();

    /// <summary>The sizes of the temporary images taken in the last frame, in order, without the camera's own image.</summary>
    public List<(int, int)> TemporarySizes() => Backend.Records.OfType<TemporaryTaken>().Skip(1).Select(t => (t.Texture.Width, t.Texture.Height)).ToList();

    public void Dispose()
    {
        HostLog.RemoveSink(_log);
        World.Reset();
        Screen.Reset();
    }
}
