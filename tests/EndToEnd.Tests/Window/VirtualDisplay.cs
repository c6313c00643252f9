using System.Diagnostics;

namespace EndToEnd.Tests.Window;

/// <summary>Starts programs on an X display: the session's own when DISPLAY is set, else a fresh virtual one per run (xvfb-run -a).</summary>
internal static class VirtualDisplay
{
    public static bool HasOwnDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static bool Available => HasOwnDisplay || XvfbRun is not null;

    /// <summary>A start description for "dotnet args..." on a display.</summary>
    public static ProcessStartInfo Dotnet(params string[] args)
    {
        ProcessStartInfo start;
        if (HasOwnDisplay)
        {
            start = new ProcessStartInfo("dotnet");
        }
        else
        {
            start = new ProcessStartInfo(XvfbRun!);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1600x900x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        return start;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
