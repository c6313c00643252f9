using Engine;
using Scripting;

namespace Player;

/// <summary>
/// The run's errors as the game maker reads them: a script error as its message and Lua traceback, without C#
/// frames; an error that repeats (one in a frame hook, every frame) logged once, then with its count every
/// <see cref="RepeatInterval"/> and when another error or the end comes. The latest error goes to <see cref="Shown"/>.
/// </summary>
internal sealed class ErrorReport
{
    public static readonly TimeSpan RepeatInterval = TimeSpan.FromSeconds(10);

    private readonly Func<DateTime> _now;
    private string? _last;
    private int _repeats;
    private DateTime _countLogged;

    public ErrorReport(Func<DateTime>? now = null) => _now = now ?? (() => DateTime.UtcNow);

    /// <summary>Called with the title and text of each error, repeated or not.</summary>
    public Action<string, string>? Shown { get; set; }

    public void Report(Exception e) => Report(e is LuaScriptException ? "Script error" : "Error", Text(e));

    public void Report(string title, string text)
    {
        if (text == _last)
        {
            _repeats++;
            if (_now() - _countLogged >= RepeatInterval) LogRepeats();
            return;
        }
        LogRepeats();
        _last = text;
        _countLogged = _now();
        HostLog.Error(title + ": " + text);
        Shown?.Invoke(title, text);
    }

    /// <summary>Logs the count of repeats not yet logged and forgets the last error: for a reload and the end of the run.</summary>
    public void Flush()
    {
        LogRepeats();
        _last = null;
    }

    private void LogRepeats()
    {
        if (_repeats > 0) HostLog.Error($"(the error above repeated {_repeats} more {(_repeats == 1 ? "time" : "times")})");
        _repeats = 0;
        _countLogged = _now();
    }

    /// <summary>A script error without C# frames; any other fault with its stack, since it is the shell's.</summary>
    public static string Text(Exception e) => e is LuaScriptException ? LuaEnv.Describe(e) : e.ToString();
}
