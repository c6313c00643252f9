using Engine;
using Scripting;

/// <summary>
/// The shell's log front. Informational lines are written only while <see cref="AppConst.isCanLog"/>
/// is true; warnings and errors always. The argument is written unchanged (no formatting).
/// </summary>
[ScriptExport]
public static class XDebug
{
    public static void Log(string format)
    {
        if (AppConst.isCanLog) HostLog.Debug(format);
    }

    public static void LogWarning(string format) => HostLog.Warning(format);

    public static void LogError(string format) => HostLog.Error(format);
}
