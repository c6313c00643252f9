using System.Diagnostics;
using System.Text;

namespace EndToEnd.Tests.Update;

/// <summary>The real player as a separate process, with its standard error collected line by line.</summary>
public sealed class PlayerProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _log = new();

    public PlayerProcess(params string[] args) : this(new Dictionary<string, string>(), args)
    {
    }

    public PlayerProcess(IReadOnlyDictionary<string, string> environment, params string[] args)
        : this(start =>
        {
            foreach (var (name, value) in environment) start.Environment[name] = value;
        }, args)
    {
    }

    /// <summary>The player started after <paramref name="configure"/> has set its environment or working folder.</summary>
    public PlayerProcess(Action<ProcessStartInfo> configure, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        configure(start);
        start.ArgumentList.Add(PlayerDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_log) _log.AppendLine(e.Data);
            LineReceived?.Invoke(e.Data);
        };
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    /// <summary>Called on a reader thread for every line of standard error.</summary>
    public event Action<string>? LineReceived;

    public string Log
    {
        get { lock (_log) return _log.ToString(); }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the player to end by itself; its exit code, or null when it is still running after the timeout.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return null;
        _process.WaitForExit(); // the last lines of standard error
        return _process.ExitCode;
    }

    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    /// <summary>The player's program, built beside this test project's output (same configuration and artifacts folder).</summary>
    public static string PlayerDll
    {
        get
        {
            var here = AppContext.BaseDirectory.TrimEnd('/', '\\');
            // <artifacts>/bin/EndToEnd.Tests/<config>/ or tests/EndToEnd.Tests/bin/<Config>/net10.0/
            var config = Path.GetFileName(here);
            var candidates = new[]
            {
                Path.Combine(here, "..", "..", "Player", config, "Player.dll"),
                Path.Combine(here, "..", "..", "..", "..", "..", "src", "Player", "bin", Path.GetFileName(Path.GetDirectoryName(here)!), config, "Player.dll"),
            };
            foreach (var c in candidates)
                if (File.Exists(c)) return Path.GetFullPath(c);
            throw new FileNotFoundException("The player is not built; build src/Player with the same configuration (and artifacts folder) as the tests. Looked in: " + string.Join(", ", candidates.Select(Path.GetFullPath)));
        }
    }

    /// <summary>The content tool, which this test project references.</summary>
    public static string ContentDll => Path.Combine(AppContext.BaseDirectory, "content.dll");
}
