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

/// <summary>Writes log lines at or above <see cref="Least"/> to standard error, warnings and errors marked.</summary>
public sealed class ConsoleLogSink(LogLevel least = LogLevel.Info) : ILogSink
{
    private static readonly object Gate = new();

    public LogLevel Least { get; } = least;

    public void Write(LogLevel level, string message)
    {
        if (level < Least) return;
        var prefix = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "",
        };
        lock (Gate) Console.Error.WriteLine(prefix + message);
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
