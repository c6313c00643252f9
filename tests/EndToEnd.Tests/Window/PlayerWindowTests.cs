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

        var (exitCode, log) = RunPlayer("--frames", "150", "--screenshot", shot, "--content-dir", shipped, "--data-dir", Path.Combine(_root, "data"));

        Assert.True(exitCode == 0, $"the player exited with {exitCode}:\n{log}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        var picture = Texture2D.LoadFromFile(shot);
        Assert.Equal((1334, 750), (picture.Width, picture.Height));

        // The lobby's background picture, stretched over the screen, shows beside its panels: the left margin
        // matches the picture, and it is not the window's black.
        var background = Texture2D.LoadFromFile(Path.Combine(ShippedGame.RepoRoot, "game", "bundles", "ui", "art", "background.png"));
        (int, int, int) Behind(int x, int y) => Pixel(background, x * background.Width / picture.Width, y * background.Height / picture.Height);
        int matching = 0, sampled = 0;
        for (int y = 250; y < 650; y += 5)
            for (int x = 10; x < 130; x += 5)
            {
                sampled++;
                if (Near(Pixel(picture, x, y), Behind(x, y), 12)) matching++;
            }
        Assert.True(matching > sampled * 0.9, $"{matching} of {sampled} pixels of the left margin match the lobby's background");
        Assert.NotEqual((0, 0, 0), Pixel(picture, 60, 400));

        // Text: in the top third, many short runs of pixels that differ from the background, as letters give;
        // a plain rectangle would give two edges per row.
        int edges = 0, inked = 0;
        for (int y = 0; y < picture.Height / 3; y++)
        {
            bool previous = false;
            for (int x = 0; x < picture.Width; x++)
            {
                bool ink = !Near(Pixel(picture, x, y), Behind(x, y), 40);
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
}
