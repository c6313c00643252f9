using System.Diagnostics;
using System.Text.RegularExpressions;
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
    // over one second, stops game time half a second in, logs the colour the fade holds, and quits a few frames
    // later: the last frame shows the fade where the game stopped it, however fast or unevenly the frames run.
    private const string FadeEntry = """
        local ui = require "demo.ui"
        local Time = CS.Engine.Time
        local screen = ui.canvas("FadeTest", 50)
        local cover = ui.node(screen, "Cover", 0.5, 0.5, 0, 0, 4000, 4000):AddComponent(CS.Engine.UI.Image)
        CS.FadeWaper.Instance:FadeColorImage(cover, 1.0, ui.rgba(1, 0, 0), ui.rgba(0, 0, 1))
        local started = Time.TimeSinceStart
        local frozenFor
        function update_lua()
            if frozenFor then
                frozenFor = frozenFor + 1
                -- The fade's routine took its last step after the frame that stopped the time.
                if frozenFor == 1 then
                    local c = cover.Color
                    print(string.format("fade held at %d %d %d", math.floor(c.R * 255 + 0.5), math.floor(c.G * 255 + 0.5), math.floor(c.B * 255 + 0.5)))
                elseif frozenFor == 5 then
                    CS.UtilsWaper.QuitApplication()
                end
            elseif Time.TimeSinceStart - started >= 0.5 then
                Time.TimeScale = 0
                frozenFor = 0
            end
        end
        """;

    [WindowFact]
    public void A_screenshot_mid_fade_shows_the_colour_between_the_fades_ends()
    {
        var shipped = ShippedGame.BuildWithEntry(_root, FadeEntry);
        var shot = Path.Combine(_root, "shots", "fade.png");

        var (exitCode, log) = Run(VirtualDisplay.Dotnet(PlayerProcess.PlayerDll, "--log-level", "debug", "--screenshot", shot,
            "--content-dir", shipped, "--data-dir", Path.Combine(_root, "data")));

        Assert.True(exitCode == 0, $"the player exited with {exitCode}:\n{log}");
        var picture = Texture2D.LoadFromFile(shot);
        // The window shows the colour the fade held when the game stopped it, half a second (or a late frame more)
        // into the one-second fade: a mix of blue and red.
        var held = Regex.Match(log, @"fade held at (\d+) (\d+) (\d+)");
        Assert.True(held.Success, "the fade was never held:\n" + log);
        var (hr, hg, hb) = (int.Parse(held.Groups[1].Value), int.Parse(held.Groups[2].Value), int.Parse(held.Groups[3].Value));
        Assert.True(hr is > 25 and < 230 && hb is > 25 and < 230 && hg < 20, $"the fade was held at ({hr}, {hg}, {hb}), not a mix of blue and red");
        var (r, g, b) = Pixel(picture, picture.Width / 2, picture.Height / 2);
        Assert.True(Math.Abs(r - hr) <= 2 && Math.Abs(g - hg) <= 2 && Math.Abs(b - hb) <= 2, $"the centre is ({r}, {g}, {b}), not the held ({hr}, {hg}, {hb})");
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
