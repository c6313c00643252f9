/*
 * Keeps the run's settings in one State object held by the current RunContext and exposes them to
 * C# and to scripts as static properties that forward to it. CsMain.preProgressCfg fills most of
 * them from the HotConfig module before the entry module is loaded; a read before that returns the
 * defaults set in State.
 */
using Engine;
using Scripting;

/// <summary>The run's settings, filled at boot from the start-up configuration script.</summary>
[ScriptExport]
public static class AppConst
{
    public const string ExtName = ".ab";
    public const string HELP_DOMAIN = "";

    public static string UpdateResUrl { get => S.UpdateResUrl; set => S.UpdateResUrl = value; }
    public static string UpdateResUrl_mvd { get => S.UpdateResUrl_mvd; set => S.UpdateResUrl_mvd = value; }
    public static string miniVersion { get => S.miniVersion; set => S.miniVersion = value; }
    public static string redirectUrl { get => S.redirectUrl; set => S.redirectUrl = value; }
    public static string flyerID { get => S.flyerID; set => S.flyerID = value; }
    public static string ironID { get => S.ironID; set => S.ironID = value; }
    public static string adToken { get => S.adToken; set => S.adToken = value; }
    public static string helpID { get => S.helpID; set => S.helpID = value; }
    public static bool isDebug { get => S.isDebug; set => S.isDebug = value; }
    public static bool isCanLog { get => S.isCanLog; set => S.isCanLog = value; }
    public static string gameID { get => S.gameID; set => S.gameID = value; }
    public static string gameChannel { get => S.gameChannel; set => S.gameChannel = value; }

    /// <summary>Name of the platform this build runs on; names the update server's resource folder.</summary>
    public static string getSystemType() => BuildSettings.SystemType;

    /// <summary>
    /// Created on the first read or write, whichever comes first, so the properties need no null
    /// check and no set-up call.
    /// </summary>
    private static State S => RunContext.Current.GetOrCreate(static () => new State());

    private sealed class State
    {
        public string UpdateResUrl = "";
        public string UpdateResUrl_mvd = "";
        public string miniVersion = "";
        public string redirectUrl = "";
        /// <summary>
        /// preProgressCfg overwrites flyerID, adToken and helpID, with an empty string when the
        /// script has no value, but leaves ironID alone.
        /// </summary>
        public string flyerID = "--";
        public string ironID = "--";
        public string adToken = "--";
        public string helpID = "--";
        /// <summary>
        /// Debug is on until preProgressCfg reads the script's flag, while isCanLog starts off and
        /// is set from that flag.
        /// </summary>
        public bool isDebug = true;
        public bool isCanLog;
        public string gameID = "";
        public string gameChannel = "";
    }
}
