using System.Diagnostics;

namespace EndToEnd.Tests.Window;

/// <summary>
/// Starts programs on an X display: one Xvfb server of this test run's own, started on first use with -noreset
/// (a server that resets whenever its last client leaves fails windows that open during the reset), and
/// stopped when the run ends. Without Xvfb, the session's own display (DISPLAY).
/// </summary>
internal static class VirtualDisplay
{
    private static readonly Lazy<XServer> Server = new(StartServer);

    public static bool Available => XServer.Program is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>A start description for "dotnet args..." on the display.</summary>
    public static ProcessStartInfo Dotnet(params string[] args)
    {
        if (XServer.Program is not null) return Server.Value.Dotnet(args);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static XServer StartServer()
    {
        var server = XServer.Start("-noreset");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
        return server;
    }
}
