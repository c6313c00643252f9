using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Receives raylib's log lines: warnings and errors go to standard error as raylib would print them, and
/// while a shader compiles its compiler messages are also kept, so the compiling code can name the shader.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>GLFW's error GLFW_VERSION_UNAVAILABLE, as raylib logs it: the driver cannot make the OpenGL 3.3 context raylib asks for.</summary>
    private const string NoOpenGl33 = "GLFW: Error: 65543 Description: ";

    /// <summary>The exit code of a run whose window cannot open (the player's "boot failed").</summary>
    private const int WindowFailedExitCode = 1;

    private static List<string>? _capture;

    public static void Install() => Raylib.SetTraceLogCallback(&OnLog);

    /// <summary>Keeps the lines logged until the returned list is handed to <see cref="EndCapture"/>.</summary>
    public static List<string> BeginCapture() => _capture = new List<string>();

    public static void EndCapture() => _capture = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (message.StartsWith(NoOpenGl33, StringComparison.Ordinal))
        {
            // raylib goes on without a window and crashes, so the run ends here, with the reason on one line.
            HostLog.Error($"Boot failed: Cannot open a window: this system's graphics driver offers no OpenGL 3.3, which the player needs ({message[NoOpenGl33.Length..]}). Install or update the graphics driver, or pass --headless.");
            Environment.Exit(WindowFailedExitCode);
        }
        _capture?.Add(message);
        if (level < (int)TraceLogLevel.Warning) return;
        var prefix = level >= (int)TraceLogLevel.Error ? "ERROR" : "WARNING";
        Console.Error.WriteLine($"{prefix}: {message}");
    }
}
