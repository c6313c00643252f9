using Scripting;

/// <summary>Application-wide settings, filled at boot from the start-up configuration script.</summary>
[ScriptExport]
public static class AppConst
{
    public const string ExtName = ".ab";
    public const string HELP_DOMAIN = "";

    public static string UpdateResUrl = "";
    public static string UpdateResUrl_mvd = "";
    public static string miniVersion = "";
    public static string redirectUrl = "";
    public static string flyerID = "--";
    public static string ironID = "--";
    public static string adToken = "--";
    public static string helpID = "--";
    public static bool isDebug = true;
    public static bool isCanLog;
    public static string gameID = "";
    public static string gameChannel = "";

    /// <summary>Name of the platform this build runs on; names the update server's resource folder.</summary>
    public static string getSystemType() => BuildSettings.SystemType;
}
