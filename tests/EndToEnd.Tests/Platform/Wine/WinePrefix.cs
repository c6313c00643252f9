using System.Diagnostics;

namespace EndToEnd.Tests.Platform.Wine;

/// <summary>
/// A Wine prefix of the test run's own, made in a temporary folder and deleted with its Wine server at the end.
/// Wine's Windows has no fonts of its own, so DejaVu Sans is installed in it for the user alone, where Windows keeps
/// a user's fonts (%LOCALAPPDATA%\Microsoft\Windows\Fonts), as a user of a Windows without Segoe UI would install one.
/// </summary>
public sealed class WinePrefix : IDisposable
{
    private const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public static string? Program { get; } = FindOnPath("wine");

    public string Folder { get; } = Directory.CreateTempSubdirectory("wine-prefix-").FullName;

    public WinePrefix()
    {
        if (Program is null || Window.XServer.Program is null) return; // the tests that would use it are skipped
        using (var display = Window.XServer.Start())
        {
            var (exit, log) = Run(Start(display.Display, "wineboot", "--init"), TimeSpan.FromMinutes(2));
            Assert.True(exit == 0, $"wineboot did not make the prefix (exit {exit}):\n{log}");
            Run(Start(null, "wineserver", "-w"), TimeSpan.FromMinutes(1)); // the prefix is written once its server is done
        }
        var users = Directory.GetDirectories(Path.Combine(Folder, "drive_c", "users")).Where(u => Path.GetFileName(u) != "Public").ToList();
        Assert.True(users.Count == 1, "the prefix has no single user folder: " + string.Join(", ", users));
        var fonts = Directory.CreateDirectory(Path.Combine(users[0], "AppData", "Local", "Microsoft", "Windows", "Fonts")).FullName;
        Assert.True(File.Exists(DejaVuSans), $"{DejaVuSans} is missing (apt-get install fonts-dejavu-core; ./test installs it)");
        File.Copy(DejaVuSans, Path.Combine(fonts, "DejaVuSans.ttf"));
    }

    /// <summary>The Windows path of a path of this machine (Wine's drive Z: is the root).</summary>
    public static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    /// <summary>A start description for "wine program args..." in this prefix, on the display (none: no DISPLAY).</summary>
    public ProcessStartInfo Start(string? display, string program, params string[] args)
    {
        var start = new ProcessStartInfo(Program ?? throw new InvalidOperationException("Wine is not installed (apt-get install wine64 wine; ./test installs it)."))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        if (program == "wineserver") start.FileName = Path.Combine(Path.GetDirectoryName(Program)!, "wineserver");
        else start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["WINEPREFIX"] = Folder;
        start.Environment["WINEDEBUG"] = "-all";
        // Making the prefix leaves out Wine's stand-ins for .NET Framework and the browser (asking for them waits); a
        // program that crashes ends with its exit code instead of in Wine's debugger.
        start.Environment["WINEDLLOVERRIDES"] = program == "wineboot" ? "mscoree,mshtml=" : "winedbg.exe=d";
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        return start;
    }

    /// <summary>Runs the process to its end within the timeout (else ends it and fails); its exit code and output.</summary>
    public static (int Exit, string Log) Run(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not finish within {timeout.TotalSeconds:0} s:\n{output.Result}{errors.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    public void Dispose()
    {
        try
        {
            if (Program is not null) Run(Start(null, "wineserver", "-k"), TimeSpan.FromMinutes(1)); // ends what still runs in this prefix
        }
        finally
        {
            Directory.Delete(Folder, recursive: true); // its links to the machine's folders (dosdevices, the user's) go, not what they point at
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
