using System.Globalization;
using System.Text.Json;
using Engine;

/// <summary>
/// The desktop's analytics: every event is appended to <see cref="AnalyticsQueue.FileName"/> under the writable
/// root at once, and sent from there in batches to the collector named in the start-up configuration. What cannot
/// be sent stays in the file and goes with a later batch, in this run or the next.
/// </summary>
public static class Analytics
{
    private static State S => RunContext.Current.GetOrCreate(static () => new State());

    public static bool IsStarted => S.IsStarted;

    public static string Channel => S.Channel;

    /// <summary>The run's events as text ("name value"), for the development views and tests.</summary>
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
        var run = RunContext.Current;
        if (!string.IsNullOrEmpty(collectorUrl) && s.Queue is null)
        {
            if (Uri.TryCreate(collectorUrl, UriKind.Absolute, out var url) && url.Scheme is "http" or "https")
                s.Queue = run.Own(new AnalyticsQueue(Application.PersistentDataPath, url));
            else
                HostLog.Warning($"The analytics collector '{collectorUrl}' of the start-up configuration is no http(s) address; events are kept in the data folder until one is set.");
        }
        XDebug.Log("analytics started, channel " + channel + (s.Queue is null ? ", no collector" : ", collector " + collectorUrl));
    }

    /// <summary>Records an event reported by the activity with its one parameter.</summary>
    public static void Record(string eventName, string parameter = "") =>
        Record(eventName, parameter.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { ["value"] = parameter });

    /// <summary>Records an event with its parameters: kept on disk at once, sent with the next batch.</summary>
    public static void Record(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        var s = S;
        var text = eventName + (parameters.Count == 0 ? "" : " " + string.Join(" ", parameters.Values));
        lock (s.Events) s.Events.Add(text);
        XDebug.Log("analytics event " + text);
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["key"] = s.AppKey,
            ["channel"] = s.Channel,
            ["event"] = eventName,
            ["params"] = parameters,
        });
        if (Application.PersistentDataPath.Length > 0) AnalyticsQueue.Append(Application.PersistentDataPath, line); // no data folder: nothing to keep it in
        s.Queue?.Wake();
    }

    private sealed class State
    {
        public readonly List<string> Events = new();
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
