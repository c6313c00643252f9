using System.Diagnostics;
using System.Globalization;
using Engine;

/// <summary>
/// The desktop stand-in for the Android activity that hosts the game: it answers the activity's
/// methods by name. An unknown name fails the way a missing method of the activity does.
/// </summary>
public sealed class DesktopActivity
{
    /// <summary>The activity of the running application.</summary>
    public static DesktopActivity Current
    {
        get => RunContext.Current.GetOrCreate(static () => new DesktopActivity());
        set => RunContext.Current.Set(value);
    }

    /// <summary>Calls the named method with text arguments and yields its result (text, bool, or none).</summary>
    public object? Call(string methodName, params string[] args) => methodName switch
    {
        "vek_getinfo" => CultureInfo.CurrentCulture.Name.Length > 0 ? CultureInfo.CurrentCulture.Name : "en-US",
        "vek_get_bundleversioncode" => BuildSettings.BuildNumber.ToString(CultureInfo.InvariantCulture),
        "isInstallApp" => CanOpen(Arg(methodName, args, 0)),
        "isRootSystem" => Environment.IsPrivilegedProcess,
        "restartApp" => Restart(),
        "vek_call_android_td_event_register" => Record("register", Arg(methodName, args, 0)),
        "vek_call_android_td_event_login" => Record("login", Arg(methodName, args, 0)),
        "vek_call_android_td_event_createrole" => Record("createrole", Arg(methodName, args, 0)),
        "vek_call_android_td_event_custom" => Record("custom", Arg(methodName, args, 0)),
        _ => throw new MissingMethodException($"The activity has no method '{methodName}'."),
    };

    private static string Arg(string methodName, string[] args, int index) =>
        index < args.Length ? args[index] : throw new ArgumentException($"The activity method '{methodName}' needs {index + 1} argument(s).");

    /// <summary>A URL can be opened when it is absolute and the system can hand URLs to a browser or another application.</summary>
    private static bool CanOpen(string url) => Uri.TryCreate(url, UriKind.Absolute, out _) && Application.Platform is not null;

    /// <summary>Starts a new copy of this process with the same arguments, then asks this one to end.</summary>
    private static object? Restart()
    {
        var path = Environment.ProcessPath;
        if (path is null) throw new InvalidOperationException("The application cannot restart: its executable path is unknown.");
        var start = new ProcessStartInfo(path) { UseShellExecute = false };
        foreach (var a in Environment.GetCommandLineArgs().Skip(1)) start.ArgumentList.Add(a);
        Process.Start(start);
        Application.Quit();
        return null;
    }

    private static object? Record(string eventName, string parameter)
    {
        Analytics.Record(eventName, parameter);
        return null;
    }
}
