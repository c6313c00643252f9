using Engine;

/// <summary>
/// Desktop stand-in for the analytics service: no data leaves the machine. It records that
/// reporting started and the events sent, and writes them to the informational log.
/// </summary>
public static class Analytics
{
    private static State S => RunContext.Current.GetOrCreate(static () => new State());
    private static List<string> RecordedEvents => S.Events;

    public static bool IsStarted { get => S.IsStarted; private set => S.IsStarted = value; }

    public static string Channel { get => S.Channel; private set => S.Channel = value; }

    public static IReadOnlyList<string> Events
    {
        get { lock (RecordedEvents) return RecordedEvents.ToArray(); }
    }

    /// <summary>Starts reporting with the application key and the distribution channel.</summary>
    public static void Start(string appKey, string channel)
    {
        IsStarted = true;
        Channel = channel;
        XDebug.Log("analytics started, channel " + channel);
    }

    /// <summary>Records one event with its parameters as text.</summary>
    public static void Record(string eventName, string parameters = "")
    {
        lock (RecordedEvents) RecordedEvents.Add(parameters.Length == 0 ? eventName : eventName + " " + parameters);
        XDebug.Log("analytics event " + eventName + (parameters.Length == 0 ? "" : " " + parameters));
    }

    private sealed class State
    {
        public readonly List<string> Events = new();
        public bool IsStarted;
        public string Channel = "";
    }
}
