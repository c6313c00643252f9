using System.Globalization;
using System.Text.Json;
using Engine;

/// <summary>
/// The desktop's analytics: every event gets a unique id and goes to the run's <see cref="AnalyticsQueue"/>, which keeps
/// it in <see cref="AnalyticsQueue.FileName"/> under the writable root and sends it in batches to the collector named in
/// the start-up configuration. What cannot be sent stays in the file and goes with a later batch, in this run or the next.
/// </summary>
public static class Analytics
{
    /// <summary>The longest event kept, in characters of its name and parameters; a longer one is dropped with a warning.</summary>
    public const int MaxEventLength = 32_768;

    /// <summary>How many of the run's latest events <see cref="Events"/> keeps.</summary>
    private const int KeptTexts = 1_000;

    private static State S => RunContext.Current.GetOrCreate(static () => new State());

    public static bool IsStarted => S.IsStarted;

    public static string Channel => S.Channel;

    /// <summary>The run's latest events as text ("name value"), for the development views and tests.</summary>
    public static IReadOnlyList<string> Events
    {
        get { lock (S.Events) return S.Events.ToArray(); }
    }

    /// <summary>Starts reporting with the application key and channel; events go to the collector when one is named.</summary>
    public static void Start(string appKey, string channel, string? collectorUrl)
    {
        var s = S;
        s.IsStarted = true;
        s.AppKey = appKey;
        s.Channel = channel;
        Uri? collector = null;
        if (!string.IsNullOrEmpty(collectorUrl))
        {
            if (Uri.TryCreate(collectorUrl, UriKind.Absolute, out var url) && url.Scheme is "http" or "https") collector = url;
            else HostLog.Warning($"The analytics collector '{collectorUrl}' of the start-up configuration is no http(s) address; events are kept in the data folder until one is set.");
        }
        if (s.Queue is { HasCollector: false } keeping && collector is not null)
        {
            // Events recorded before the start were only kept; from now on they are sent as well.
            RunContext.Current.Disown(keeping);
            keeping.Dispose();
            s.Queue = null;
        }
        s.Queue ??= NewQueue(collector);
        XDebug.Log("analytics started, channel " + channel + (collector is null ? ", no collector" : ", collector " + collectorUrl));
    }

    /// <summary>Records an event reported by the activity with its one parameter.</summary>
    public static void Record(string eventName, string parameter = "") =>
        Record(eventName, parameter.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { ["value"] = parameter });

    /// <summary>Records an event with its parameters: handed to the queue at once, sent with the next batch.</summary>
    public static void Record(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        var s = S;
        long length = eventName.Length;
        foreach (var (k, v) in parameters) length += k.Length + v.Length;
        if (length > MaxEventLength)
        {
            s.Queue?.CountOversized();
            return;
        }
        var text = eventName + (parameters.Count == 0 ? "" : " " + string.Join(" ", parameters.Values));
        lock (s.Events)
        {
            if (s.Events.Count == KeptTexts) s.Events.Dequeue();
            s.Events.Enqueue(text);
        }
        XDebug.Log("analytics event " + text);
        if ((s.Queue ??= NewQueue(null)) is not { } queue) return;
        var id = AnalyticsQueue.NewId();
        queue.Add(id, Line(id, s, eventName, parameters));
    }

    /// <summary>The run's queue; none without a data folder, where there is nothing to keep events in.</summary>
    private static AnalyticsQueue? NewQueue(Uri? collector) =>
        Application.PersistentDataPath.Length == 0 ? null : RunContext.Current.Own(new AnalyticsQueue(Application.PersistentDataPath, collector));

    /// <summary>One event as the file and the collector hold it: its id first, then time, key, channel, name and parameters.</summary>
    private static string Line(string id, State s, string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("id", id);
            json.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            json.WriteString("key", s.AppKey);
            json.WriteString("channel", s.Channel);
            json.WriteString("event", eventName);
            json.WriteStartObject("params");
            foreach (var (k, v) in parameters) json.WriteString(k, v);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private sealed class State
    {
        public readonly Queue<string> Events = new();
        public bool IsStarted;
        public string AppKey = "";
        public string Channel = "";
        public AnalyticsQueue? Queue;
    }
}

/// <summary>The account the scripts report for (<c>CsMain.tdAccount</c>): its level and game server.</summary>
public sealed class AnalyticsAccount(string accountId)
{
    public string AccountId { get; } = accountId;

    public void SetLevel(int level) => Analytics.Record("account_level", new Dictionary<string, string> { ["account"] = AccountId, ["level"] = level.ToString(CultureInfo.InvariantCulture) });

    public void SetGameServer(string server) => Analytics.Record("account_server", new Dictionary<string, string> { ["account"] = AccountId, ["server"] = server });
}
