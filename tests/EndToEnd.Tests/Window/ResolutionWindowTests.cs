namespace EndToEnd.Tests.Window;

/// <summary>The real player under a virtual display following the scripts' resolution request.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ResolutionWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "resolution-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    // The quality manager stores the screen size it reads and asks the window for it; the script makes it read 800 × 600.
    private const string Entry = """
        local Screen = CS.Engine.Screen
        Screen.Width = 800
        Screen.Height = 600
        CS.QualityManager.Instance:SetDefaultResolution()
        """;

    [WindowFact]
    public void The_window_takes_the_resolution_the_quality_manager_asks_for()
    {
        var picture = new ScreenshotRun(_root) { Size = "1334x750" }.Shoot("resized", Entry);
        Assert.Equal((800, 600), (picture.Width, picture.Height));
    }
}
