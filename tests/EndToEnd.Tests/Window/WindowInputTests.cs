using System.Diagnostics;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Window;

/// <summary>The real player on an X display of its own, driven by real X input from xdotool.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowInputTests : IDisposable
{
    private const int Clicks = 5;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "window-input-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [XInputFact]
    public void Clicks_sent_as_one_press_and_release_each_land()
    {
        var shipped = BuildShippedGame();
        using var server = XServer.Start("-noreset");
        var start = server.Dotnet(PlayerProcess.PlayerDll, "--log-level", "debug", "--content-dir", shipped, "--data-dir", Path.Combine(_root, "data"));
        using var player = Process.Start(start)!;
        var log = new StringWriter();
        int clicked = 0;
        var frameShown = new ManualResetEventSlim();
        player.OutputDataReceived += (_, e) => Note(e.Data);
        player.ErrorDataReceived += (_, e) => Note(e.Data);
        player.BeginOutputReadLine();
        player.BeginErrorReadLine();
        try
        {
            // The demo logs when its lobby is on the screen (offline here: no game server).
            Assert.True(SpinWait.SpinUntil(() => frameShown.IsSet || player.HasExited, 90_000) && !player.HasExited, "the demo did not start:\n" + log);
            var window = XDo(server, "search", "--sync", "--onlyvisible", "--name", "Lua Shell").Split('\n')[0];
            // The lobby's advert button: 380x62 at (300, -120) from the centre of the 1334x750 screen. Offline it only
            // says that it needs the server, so it stays where it is for every click.
            XDo(server, "mousemove", "--window", window, "967", "495");
            Thread.Sleep(300);
            for (int i = 0; i < Clicks; i++)
            {
                XDo(server, "click", "1");
                Thread.Sleep(300);
            }
            SpinWait.SpinUntil(() => Volatile.Read(ref clicked) >= Clicks, 10_000);
        }
        finally
        {
            if (!player.HasExited) player.Kill(entireProcessTree: true);
            player.WaitForExit();
        }

        Assert.True(clicked == Clicks, $"{clicked} of {Clicks} clicks landed:\n{log}");

        void Note(string? line)
        {
            if (line is null) return;
            lock (log) log.WriteLine(line);
            if (line.Contains("demo button clicked AdvertButton")) Interlocked.Increment(ref clicked);
            if (line.Contains("demo: lobby shown")) frameShown.Set();
        }
    }

    internal static string XDo(XServer server, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = server.Display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000) && p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors}");
        return output.Trim();
    }

    private string BuildShippedGame() => ShippedGame.Compile(Path.Combine(ShippedGame.RepoRoot, "game"), Path.Combine(_root, "shipped"));
}

/// <summary>A test that starts Xvfb and sends it input with xdotool. Skipped when either is not installed.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (XServer.Program is null || !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "xdotool"))))
            Skip = "Xvfb or xdotool is not installed (run ./test, which installs what the tests need).";
    }
}
