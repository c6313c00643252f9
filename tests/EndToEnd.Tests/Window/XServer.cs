using System.Diagnostics;

namespace EndToEnd.Tests.Window;

/// <summary>
/// An Xvfb server of the tests' own. The server picks a free display number itself (-displayfd) and reports it
/// once it accepts clients, so runs side by side never share or race for a display.
/// </summary>
internal sealed class XServer : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;

    private XServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public static string? Program { get; } = FindOnPath("Xvfb");

    /// <summary>The DISPLAY value of this server, for example ":3".</summary>
    public string Display { get; }

    /// <summary>Starts Xvfb with a 1600x900 screen, no TCP listener and the given further options (for example -noreset).</summary>
    public static XServer Start(params string[] options)
    {
        var start = new ProcessStartInfo(Program ?? throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb)."))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x900x24", "-nolisten", "tcp" }.Concat(options))
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var number = process.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartTimeout) || string.IsNullOrWhiteSpace(number.Result))
        {
            Stop(process);
            throw new InvalidOperationException($"Xvfb did not report a display within {StartTimeout.TotalSeconds:0} s: " + (errors.Wait(5_000) ? errors.Result : ""));
        }
        return new XServer(process, ":" + number.Result.Trim());
    }

    /// <summary>A start description for "dotnet args..." on this server.</summary>
    public ProcessStartInfo Dotnet(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        return start;
    }

    public void Dispose()
    {
        Stop(_process);
        _process.Dispose();
    }

    private static void Stop(Process process)
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.WaitForExit(10_000);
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
