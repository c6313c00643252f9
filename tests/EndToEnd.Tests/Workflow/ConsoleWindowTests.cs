/*
 * Drives the in-game console as a user would: a player runs on a private Xvfb server while XDo
 * sends it focus and keystrokes. The test follows progress through the player's standard error,
 * collected in a locked StringWriter, and lets the player end by itself after 360 frames. Only
 * then does it check the echoed line, its result and the screenshot.
 */
using System.Diagnostics;
using Engine;
using EndToEnd.Tests.Update;
using EndToEnd.Tests.Window;

namespace EndToEnd.Tests.Workflow;

/// <summary>The console of a --game run in a window, opened and typed into with real X input.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ConsoleWindowTests
{
    [XInputFact]
    public void The_console_opens_over_the_game_and_its_prompt_evaluates_in_it_an_error_included()
    {
        using var game = new GameFolderFixture();
        var shot = game.PathOf("console.png");
        using var server = XServer.Start("-noreset");
        var start = server.Dotnet([PlayerProcess.PlayerDll, .. game.PlayerArguments("--frames", "360", "--screenshot", shot)]);
        foreach (var (name, value) in game.Environment) start.Environment[name] = value;
        using var player = Process.Start(start)!;
        var log = new StringWriter();
        // The handler runs on other threads than the test, so writer and reader take the same
        // lock.
        player.ErrorDataReceived += (_, e) => { lock (log) log.WriteLine(e.Data); };
        // The output is not needed, but it must be drained: a full pipe would block the player.
        player.OutputDataReceived += (_, _) => { };
        player.BeginErrorReadLine();
        player.BeginOutputReadLine();
        string Log() { lock (log) return log.ToString(); }

        try
        {
            // The wait also ends when the player exits, so a crash at start fails at once with the
            // log and not after 90 seconds.
            Assert.True(SpinWait.SpinUntil(() => Log().Contains("alive: ") || player.HasExited, 90_000) && !player.HasExited, "the game did not start:\n" + Log());
            var window = WindowInputTests.XDo(server, "search", "--sync", "--onlyvisible", "--name", "Lua Shell").Split('\n')[0];
            WindowInputTests.XDo(server, "windowfocus", "--sync", window);
            WindowInputTests.XDo(server, "key", "F1");
            Thread.Sleep(200);
            WindowInputTests.XDo(server, "type", "--delay", "30", "6 * 7");
            WindowInputTests.XDo(server, "key", "Return");
            Thread.Sleep(300); // the line's Enter in a frame before the next line's first character
            WindowInputTests.XDo(server, "type", "--delay", "30", "error('boom')");
            WindowInputTests.XDo(server, "key", "Return");
            Assert.True(SpinWait.SpinUntil(() => Log().Contains("[error] console:1: boom"), 20_000), "the prompt's error was not shown:\n" + Log());
            Assert.Contains("stack traceback:", Log());
            Assert.DoesNotContain("console prompt", Log());
            // The log has held "alive: " since the start, so only text after this mark shows that
            // frames still run after the error.
            int mark = Log().Length;
            Assert.True(SpinWait.SpinUntil(() => Log()[mark..].Contains("alive: "), 10_000), "the game did not go on after the prompt's error:\n" + Log());
            Assert.True(player.WaitForExit(60_000), "the player did not end after its frames");
        }
        finally
        {
            if (!player.HasExited) player.Kill(entireProcessTree: true);
            // Without a timeout this also waits for the redirected streams to end, so the log is
            // complete for the checks below.
            player.WaitForExit();
        }

        Assert.Contains("> 6 * 7", Log());
        Assert.Contains("= 42", Log());
        // Setting CONSOLE_SHOT to a path keeps the screenshot, which otherwise goes with the
        // fixture's folder.
        var keep = System.Environment.GetEnvironmentVariable("CONSOLE_SHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, overwrite: true);

        // The console's dark panel covers the top of the window, over the game's black.
        var picture = Texture2D.LoadFromFile(shot);
        int light = 0;
        // Looks at the first of a pixel's four values in the top three fifths; a height of 900
        // gives rows 0 to 539.
        for (int y = 0; y < picture.Height * 3 / 5; y++)
            for (int x = 0; x < picture.Width; x++)
                if (picture.Pixels[(y * picture.Width + x) * 4] > 150) light++;
        Assert.True(light > 1500, $"the console shows no text: {light} light pixels");
    }
}
