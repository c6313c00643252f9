using System.Globalization;
using Scripting;

/// <summary>The scripts' analytics: the player's account, level and server, missions and custom events.</summary>
public static class XTDWaper
{
    public static void logTD(string eventName, string value)
    {
    }

    /// <summary>Sets the account; level and server reports apply to it until the environment is dropped.</summary>
    public static void tdGAAccount(string accountid)
    {
        CsMain.Instance.tdAccount = new AnalyticsAccount(accountid);
        Analytics.Record("account", new Dictionary<string, string> { ["account"] = accountid });
    }

    public static void tdGASetLevel(int level)
    {
        if (CsMain.Instance.tdAccount is AnalyticsAccount account) account.SetLevel(level);
    }

    public static void tdGASetServer(string server)
    {
        if (CsMain.Instance.tdAccount is AnalyticsAccount account) account.SetGameServer(server);
    }

    public static void tdGASetMissionBegin(string missionId) => Analytics.Record("mission_begin", new Dictionary<string, string> { ["mission"] = missionId });

    public static void tdGASetMissionCompleted(string missionId) => Analytics.Record("mission_completed", new Dictionary<string, string> { ["mission"] = missionId });

    public static void tdGASetMissionFail(string missionId, string failStr) =>
        Analytics.Record("mission_failed", new Dictionary<string, string> { ["mission"] = missionId, ["cause"] = failStr });

    /// <summary>A custom event with the table's fields as its parameters (values as text).</summary>
    public static void tdGAEvent(string eventName, LuaTable? value)
    {
        var parameters = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (value is not null)
            foreach (var (k, v) in value)
                parameters[Convert.ToString(k, CultureInfo.InvariantCulture) ?? ""] = v switch
                {
                    null => "",
                    bool b => b ? "true" : "false",
                    IDisposable d => Dispose(d),
                    _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
                };
        Analytics.Record(eventName, parameters);
    }

    /// <summary>A nested table or function is not sent; its reference is let go.</summary>
    private static string Dispose(IDisposable handle)
    {
        handle.Dispose();
        return "";
    }
}
