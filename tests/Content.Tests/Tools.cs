/*
 * Starts the content tool and the player for the tests and collects what they print. Run waits for
 * a program to end and returns its exit code and both streams; RunPlayerUntil watches the log of a
 * program that may not end by itself and stops it. Paths come from the test's output folder, from
 * which the repository root is found by walking upwards. TempFolder gives each test its own place
 * on disk.
 */
using System.Diagnostics;
using System.Text;

namespace Content.Tests;

/// <summary>The content tool and the player as separate processes, run from the working copy's root.</summary>
internal static class Tools
{
    public static string RepoRoot { get; } = FindRoot();

    public static string ContentDll => Path.Combine(AppContext.BaseDirectory, "content.dll");

    /// <summary>The player built beside this project's output (same configuration).</summary>
    public static string PlayerDll
    {
        get
        {
            // The folder above the framework folder names the configuration: from
            // bin/Debug/net10.0/ the trimmed path's parent is bin/Debug, which gives Debug.
            // Without the trim, GetDirectoryName would only drop the final separator and the
            // result would be net10.0.
            var config = Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd('/', '\\'))!);
            var dll = Path.Combine(RepoRoot, "src", "Player", "bin", config, "net10.0", "Player.dll");
            return File.Exists(dll) ? dll : throw new FileNotFoundException("build src/Player with the tests' configuration", dll);
        }
    }

    public static (int Exit, string Output, string Errors) Content(params string[] args) => Run("dotnet", [ContentDll, .. args]);

    public static (int Exit, string Output, string Errors) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // One stream is read in the background while the other is read here. Reading them in turn
        // could deadlock once the child fills the pipe nobody is reading.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, errors.Result);
    }

    /// <summary>Runs a player program until a log line contains <paramref name="text"/> (then ends it) or it exits or times out; returns the log.</summary>
    public static string RunPlayerUntil(string text, TimeSpan timeout, string program, params string[] args)
    {
        // No working directory is set, unlike in Run, so the program starts in the test process's
        // own.
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var log = new StringBuilder();
        using var seen = new ManualResetEventSlim();
        using var p = Process.Start(start)!;
        void OnLine(object _, DataReceivedEventArgs e)
        {
            // A null line marks the end of a stream.
            if (e.Data is null) return;
            // The two streams raise their events on pool threads, possibly at once, and
            // StringBuilder is not thread-safe.
            lock (log) log.AppendLine(e.Data);
            if (e.Data.Contains(text, StringComparison.Ordinal)) seen.Set();
        }
        p.ErrorDataReceived += OnLine;
        p.OutputDataReceived += OnLine;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        // The blocking wait runs on a pool thread so that WaitAny can end on whichever comes
        // first, the text or the exit.
        var exited = Task.Run(() => p.WaitForExit(timeout));
        WaitHandle.WaitAny([seen.WaitHandle, ((IAsyncResult)exited).AsyncWaitHandle], timeout);
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        // Without a timeout, this also waits until both redirected streams are drained, so the
        // returned log has the last lines.
        p.WaitForExit();
        lock (log) return log.ToString();
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LuaShell.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("LuaShell.slnx not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>A temporary folder deleted after the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("content-tests-").FullName;

    /// <summary>
    /// Written in full because the Path property hides the class of that name here.
    /// </summary>
    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed; the folder then stays
        // behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
