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
    private static List<string>? _capture;

    public static void Install() => Raylib.SetTraceLogCallback(&OnLog);

    /// <summary>Keeps the lines logged until the returned list is handed to <see cref="EndCapture"/>.</summary>
    public static List<string> BeginCapture() => _capture = new List<string>();

    public static void EndCapture() => _capture = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        _capture?.Add(message);
        if (level < (int)TraceLogLevel.Warning) return;
        var prefix = level >= (int)TraceLogLevel.Error ? "ERROR" : "WARNING";
        Console.Error.WriteLine($"{prefix}: {message}");
    }
}
