namespace Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Receives the host's log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The host's log: four levels, any number of sinks; safe to call from any thread.</summary>
public static class HostLog
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var sinks = _sinks;
        foreach (var sink in sinks) sink.Write(level, message);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }
}

/// <summary>
/// Writes log lines at or above <see cref="Least"/> to standard error, warnings and errors marked. A warning or
/// error that comes again within <see cref="RepeatWindow"/> of its last writing is counted, not written; the
/// count is written with the line when it next comes after that, and for every counted line at <see cref="Flush"/>.
/// </summary>
public sealed class ConsoleLogSink(LogLevel least = LogLevel.Info, TextWriter? output = null, Func<DateTime>? now = null) : ILogSink
{
    public static readonly TimeSpan RepeatWindow = TimeSpan.FromMinutes(1);

    private readonly object _gate = new();
    private readonly TextWriter _output = output ?? Console.Error;
    private readonly Func<DateTime> _now = now ?? (() => DateTime.UtcNow);
    private readonly Dictionary<(LogLevel, string), Repeats> _repeats = new();
    private DateTime _pruned;

    public LogLevel Least { get; } = least;

    public void Write(LogLevel level, string message)
    {
        if (level < Least) return;
        lock (_gate)
        {
            if (level < LogLevel.Warning)
            {
                _output.WriteLine(message);
                return;
            }
            var now = _now();
            if (now - _pruned >= RepeatWindow) Prune(now);
            if (_repeats.TryGetValue((level, message), out var seen) && now - seen.Written < RepeatWindow)
            {
                seen.Count++;
                return;
            }
            WriteLine(level, message, seen?.Count ?? 0);
            if (seen is null) _repeats[(level, message)] = seen = new Repeats();
            seen.Written = now;
            seen.Count = 0;
        }
    }

    /// <summary>
    /// Forgets the lines written longer than the window ago that have not come again: their next coming is written
    /// whether they are remembered or not, and lines that differ every time (a time in them) would pile up.
    /// </summary>
    private void Prune(DateTime now)
    {
        foreach (var (key, seen) in _repeats)
            if (seen.Count == 0 && now - seen.Written >= RepeatWindow) _repeats.Remove(key);
        _pruned = now;
    }

    /// <summary>Writes the count of every line that repeated since it was last written: for the end of the run.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            foreach (var ((level, message), seen) in _repeats)
            {
                if (seen.Count > 0) WriteLine(level, message, seen.Count);
                seen.Count = 0;
            }
        }
    }

    private void WriteLine(LogLevel level, string message, int repeated)
    {
        var prefix = level == LogLevel.Error ? "[error] " : "[warning] ";
        var count = repeated switch
        {
            0 => "",
            1 => " (1 more time since it was last written)",
            _ => $" ({repeated.ToString(System.Globalization.CultureInfo.InvariantCulture)} more times since it was last written)",
        };
        _output.WriteLine(prefix + message + count);
    }

    private sealed class Repeats
    {
        public DateTime Written;
        public int Count;
    }
}

/// <summary>Keeps log lines in memory; for tests and the on-screen log.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public bool Contains(string message)
    {
        lock (_lines) return _lines.Any(l => l.Message == message);
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
