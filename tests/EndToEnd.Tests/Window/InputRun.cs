using System.Diagnostics;
using System.Globalization;
using System.Text;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Window;

/// <summary>
/// Runs the shipped game with a test entry script in the real player under the virtual display and plays real X
/// input on its window with xdotool once the game logs that it is ready.
/// </summary>
internal static class InputRun
{
    /// <summary>One xdotool command, or "sleep seconds"; "{w}" stands for the player's window.</summary>
    public delegate void XInput(params string[] args);

    /// <summary>Runs the game, plays the steps once a log line contains <paramref name="ready"/>, waits for it to quit; returns its log.</summary>
    public static string Play(string root, string entry, string ready, Action<XInput> steps, params string[] playerArgs)
    {
        var shipped = ShippedGame.BuildWithEntry(root, entry);
        var start = VirtualDisplay.Dotnet([PlayerProcess.PlayerDll, "--log-level", "debug", "--frames", "3000", .. playerArgs,
            "--content-dir", shipped, "--data-dir", Path.Combine(root, "data")]);
        var log = new StringBuilder();
        var started = new ManualResetEventSlim();
        using var player = new Process { StartInfo = start };
        DataReceivedEventHandler onLine = (_, e) =>
        {
            if (e.Data is null) return;
            lock (log) log.AppendLine(e.Data);
            if (e.Data.Contains(ready)) started.Set();
        };
        player.OutputDataReceived += onLine;
        player.ErrorDataReceived += onLine;
        player.Start();
        player.BeginOutputReadLine();
        player.BeginErrorReadLine();
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "the test game did not start:\n" + Text(log));
            var display = start.Environment["DISPLAY"] ?? Environment.GetEnvironmentVariable("DISPLAY")!;
            var window = XDoTool(display, "search", "--sync", "--onlyvisible", "--pid", player.Id.ToString()).Split('\n')[0].Trim();
            steps(args => XDoTool(display, args.Select(a => a == "{w}" ? window : a).ToArray()));
            Assert.True(player.WaitForExit(60_000), "the test game did not quit after the input:\n" + Text(log));
            player.WaitForExit();
        }
        finally
        {
            if (!player.HasExited) player.Kill(entireProcessTree: true);
        }
        return Text(log);
    }

    /// <summary>
    /// A click on the test game's finish square at (50, 700) in the window, held over a few frames so that per-frame
    /// input sees it.
    /// </summary>
    public static void ClickFinish(XInput x)
    {
        x("sleep", "0.3");
        x("mousemove", "--window", "{w}", "50", "700");
        x("sleep", "0.2");
        x("mousedown", "1");
        x("sleep", "0.2");
        x("mouseup", "1");
    }

    private static string Text(StringBuilder log)
    {
        lock (log) return log.ToString();
    }

    private static string XDoTool(string display, params string[] args)
    {
        if (args[0] == "sleep")
        {
            Thread.Sleep(TimeSpan.FromSeconds(double.Parse(args[1], CultureInfo.InvariantCulture)));
            return "";
        }
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(30_000), "xdotool " + string.Join(' ', args) + " did not finish");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }
}
