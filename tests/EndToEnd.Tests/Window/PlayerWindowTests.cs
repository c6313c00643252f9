using System.Diagnostics;
using Engine;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Window;

/// <summary>The real player in a window on an X display, looked at through its screenshot.</summary>
[Collection(DisplayCollection.Name)]
public sealed class PlayerWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [WindowFact]
    public void The_player_draws_the_games_screen_and_writes_its_last_frame()
    {
        var shipped = BuildShippedGame();
        var shot = Path.Combine(_root, "shots", "last.png");

        var (exitCode, log) = RunPlayer("--frames", "30", "--screenshot", shot, "--content-dir", shipped, "--data-dir", Path.Combine(_root, "data"));

        Assert.True(exitCode == 0, $"the player exited with {exitCode}:\n{log}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        var picture = Texture2D.LoadFromFile(shot);
        Assert.Equal((1334, 750), (picture.Width, picture.Height));

        // A canvas background fills most of the screen: the commonest colour, and not the window's black.
        var background = Commonest(picture);
        Assert.NotEqual((0, 0, 0), background);
        Assert.True(Share(picture, p => Near(p, background, 3)) > 0.4, $"the background colour {background} does not fill most of the screen");

        // Text: in the top third, many short runs of pixels that differ from the background, as letters give;
        // a plain rectangle would give two edges per row.
        int edges = 0, inked = 0;
        for (int y = 0; y < picture.Height / 3; y++)
        {
            bool previous = false;
            for (int x = 0; x < picture.Width; x++)
            {
                bool ink = !Near(Pixel(picture, x, y), background, 40);
                if (ink) inked++;
                if (ink != previous) edges++;
                previous = ink;
            }
        }
        Assert.True(inked > 1500 && edges > 1000, $"the top of the screen shows no text: {inked} inked pixels, {edges} edges");
    }

    [XvfbFact]
    public void The_window_opens_on_a_display_that_goes_away_when_its_last_client_leaves()
    {
        // -terminate ends the server where a plain one would reset: a start that lets go of the display before
        // its window holds it then finds no display at all, every time instead of now and then.
        var shipped = BuildShippedGame();
        for (int i = 0; i < 3; i++)
        {
            using var server = XServer.Start("-terminate");
            var (exitCode, log) = Run(server.Dotnet(PlayerProcess.PlayerDll, "--log-level", "debug", "--frames", "3", "--content-dir", shipped, "--data-dir", Path.Combine(_root, "data")));

            Assert.True(exitCode == 0, $"start {i + 1} exited with {exitCode}:\n{log}");
        }
    }

    [Fact]
    public void Without_a_display_the_player_fails_with_the_reason_instead_of_crashing()
    {
        var shipped = BuildShippedGame();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { PlayerProcess.PlayerDll, "--log-level", "debug", "--frames", "3", "--content-dir", shipped, "--data-dir", Path.Combine(_root, "data") })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = ":" + (60000 + Environment.ProcessId % 5000);

        var (exitCode, log) = Run(start);

        Assert.True(exitCode == 1, $"the player exited with {exitCode}:\n{log}");
        Assert.Contains($"Cannot open a window: the X display {start.Environment["DISPLAY"]} cannot be opened.", log);
        Assert.Contains("xvfb-run -a", log);
        Assert.Contains("--headless", log);
    }

    private (int ExitCode, string Log) RunPlayer(params string[] args) =>
        Run(VirtualDisplay.Dotnet([PlayerProcess.PlayerDll, "--log-level", "debug", .. args]));

    private static (int ExitCode, string Log) Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the player did not finish within two minutes");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The demo game built and signed by the content tool into this test's folder.</summary>
    private string BuildShippedGame() => ShippedGame.Compile(Path.Combine(ShippedGame.RepoRoot, "game"), Path.Combine(_root, "shipped"));

    private static (byte R, byte G, byte B) Pixel(Texture2D t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    private static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    private static (int R, int G, int B) Commonest(Texture2D t)
    {
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                counts[Pixel(t, x, y)] = counts.GetValueOrDefault(Pixel(t, x, y)) + 1;
        var (r, g, b) = counts.MaxBy(kv => kv.Value).Key;
        return (r, g, b);
    }

    private static double Share(Texture2D t, Func<(byte, byte, byte), bool> test)
    {
        int count = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (test(Pixel(t, x, y))) count++;
        return count / (double)(t.Width * t.Height);
    }
}
