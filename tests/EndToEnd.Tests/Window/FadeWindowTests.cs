using System.Diagnostics;
using Engine;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Window;

/// <summary>A fade seen in the real player's window, through its screenshot.</summary>
[Collection(DisplayCollection.Name)]
public sealed class FadeWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fade-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    // The demo's entry module replaced by one that covers the screen with an image fading from blue back to red
    // over one second, and stops game time half a second in, so that the last frame holds the fade midway however
    // fast the frames run.
    private const string FadeEntry = """
        local ui = require "demo.ui"
        local Time = CS.Engine.Time
        local screen = ui.canvas("FadeTest", 50)
        local cover = ui.node(screen, "Cover", 0.5, 0.5, 0, 0, 4000, 4000):AddComponent(CS.Engine.UI.Image)
        CS.FadeWaper.Instance:FadeColorImage(cover, 1.0, ui.rgba(1, 0, 0), ui.rgba(0, 0, 1))
        local started = Time.TimeSinceStart
        function update_lua()
            if Time.TimeSinceStart - started >= 0.5 then Time.TimeScale = 0 end
        end
        """;

    [WindowFact]
    public void A_screenshot_mid_fade_shows_the_colour_between_the_fades_ends()
    {
        var shipped = ShippedGame.BuildWithEntry(_root, FadeEntry);
        var shot = Path.Combine(_root, "shots", "fade.png");

        var (exitCode, log) = Run(VirtualDisplay.Dotnet(PlayerProcess.PlayerDll, "--log-level", "debug", "--frames", "120", "--screenshot", shot,
            "--content-dir", shipped, "--data-dir", Path.Combine(_root, "data")));

        Assert.True(exitCode == 0, $"the player exited with {exitCode}:\n{log}");
        var picture = Texture2D.LoadFromFile(shot);
        // Half a second into a one-second smooth fade: s = 0.5 (a frame more gives up to about 0.6) of the way from
        // blue to red.
        var (r, g, b) = Pixel(picture, picture.Width / 2, picture.Height / 2);
        Assert.True(r is > 100 and < 180 && b is > 75 && b < 155 && g < 20, $"the centre is ({r}, {g}, {b}), not a mix of blue and red");
        Assert.Equal((r, g, b), Pixel(picture, 10, picture.Height - 10));
    }

    private static (int ExitCode, string Log) Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the process did not finish within two minutes");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static (byte R, byte G, byte B) Pixel(Texture2D t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }
}
