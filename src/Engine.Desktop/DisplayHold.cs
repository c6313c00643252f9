using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// An X connection held open while raylib opens its window. raylib crashes the process, rather than failing,
/// when its window system cannot start, so the display is tried first. The connection stays open until the
/// window has its own: an X server started without -noreset resets when its last client leaves, and a window
/// that connects during the reset fails.
/// </summary>
internal sealed partial class DisplayHold : IDisposable
{
    private IntPtr _display;

    private DisplayHold(IntPtr display) => _display = display;

    /// <summary>Connects to the display a window would open on; throws <see cref="WindowUnavailableException"/> saying why not.</summary>
    public static DisplayHold Open()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayHold(IntPtr.Zero);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) throw new WindowUnavailableException("DISPLAY is not set");
        IntPtr display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            throw new WindowUnavailableException("the X client library (libX11.so.6) is not installed");
        }
        if (display == IntPtr.Zero) throw new WindowUnavailableException($"the X display {name} cannot be opened");
        return new DisplayHold(display);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
