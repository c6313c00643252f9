using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests.Window;

/// <summary>
/// A player started on an Xvfb server, driven as a user would: its log as it comes, and real X input (xdotool) into
/// its window. The caller owns the server and the process.
/// </summary>
internal class PlayerDriver
{
    private readonly StringWriter _log = new();
    private string? _window;

    public PlayerDriver(XServer server, Process player)
    {
        Server = server;
        Player = player;
        player.OutputDataReceived += (_, e) => Note(e.Data);
        player.ErrorDataReceived += (_, e) => Note(e.Data);
        player.BeginOutputReadLine();
        player.BeginErrorReadLine();
    }

    public XServer Server { get; }

    public Process Player { get; }

    public string Log
    {
        get { lock (_log) return _log.ToString(); }
    }

    /// <summary>Where the log ends now, for waiting on what comes after.</summary>
    public int Mark() => Log.Length;

    /// <summary>The player's window, found once it shows.</summary>
    public string Window => _window ??= X("search", "--sync", "--onlyvisible", "--pid", Player.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];

    /// <summary>Waits for a line containing <paramref name="line"/> after log position <paramref name="from"/>.</summary>
    public void WaitFor(string line, int from = 0) =>
        Assert.True(SpinWait.SpinUntil(() => Seen(line, from) || Player.HasExited, 90_000) && Seen(line, from), $"no line '{line}':\n{Log}");

    public void Click((int X, int Y) p) => Click(p.X, p.Y);

    /// <summary>A press and a release held over a few frames, so that per-frame input sees both.</summary>
    public void Click(int x, int y)
    {
        X("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        X("mousedown", "1");
        Thread.Sleep(120);
        X("mouseup", "1");
        Thread.Sleep(150);
    }

    protected string X(params string[] args) => WindowInputTests.XDo(Server, args);

    private bool Seen(string line, int from)
    {
        var log = Log;
        return log.IndexOf(line, Math.Min(from, log.Length), StringComparison.Ordinal) >= 0;
    }

    private void Note(string? line)
    {
        if (line is null) return;
        lock (_log) _log.WriteLine(line);
    }
}
