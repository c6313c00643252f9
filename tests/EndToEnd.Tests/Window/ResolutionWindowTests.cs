using System.Diagnostics;
using Engine;
using EndToEnd.Tests.Update;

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
        var shipped = ShippedGame.BuildWithEntry(_root, Entry);
        var shot = Path.Combine(_root, "shots", "resized.png");
        var start = VirtualDisplay.Dotnet(PlayerProcess.PlayerDll, "--frames", "20", "--screenshot", shot, "--size", "1334x750",
            "--content-dir", shipped, "--data-dir", Path.Combine(_root, "data"));
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the player did not finish within two minutes");
        }
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the player exited with {process.ExitCode}:\n{stdout.Result}{stderr.Result}");

        var picture = Texture2D.LoadFromFile(shot);
        Assert.Equal((800, 600), (picture.Width, picture.Height));
    }
}
