using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Checks that an X display can be opened before raylib tries: raylib crashes the process, rather than
/// failing, when its window system cannot start.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be tried; else why not, for the user.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"the X display {name} cannot be opened";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
