using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The window's mouse button and motion events, read from an X connection of our own through XInput2. Raylib
/// keeps only the state of each poll, so a press and a release handled in one poll are lost there; the X event
/// queue keeps both, in order, with where they happened. The motion is read here too: while a button is held,
/// X sends the pointer's motion only to the connection that took the press, which is this one. Opened only on X11 with XInput2; elsewhere
/// <see cref="TryOpen"/> gives null and the buttons are polled.
/// </summary>
internal sealed unsafe class XPointerEvents : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, XIAllMasterDevices = 1, XI_ButtonPress = 4, XI_ButtonRelease = 5, XI_Motion = 6;

    private static int _selectionErrors;

    private readonly nint _display;
    private readonly int _opcode;

    private XPointerEvents(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>
    /// Starts listening to the button events of this process's window (Raylib's window handle on Linux is
    /// GLFW's, not the X window, so the window is found by its _NET_WM_PID); null where X11 or XInput2 is not there.
    /// </summary>
    public static XPointerEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == 0) return null;
        try
        {
            if (FindWindow(display, XDefaultRootWindow(display), Environment.ProcessId) is { } window && Listen(display, window) is { } opcode)
                return new XPointerEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        XCloseDisplay(display);
        return null;
    }

    /// <summary>Posts the button and motion events that arrived since the last call to the engine's input, in order.</summary>
    public void Post(int screenHeight)
    {
        XEvent e;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &e);
            var cookie = (XGenericEventCookie*)&e;
            if (cookie->type != GenericEvent || cookie->extension != _opcode || XGetEventData(_display, cookie) == 0) continue;
            var d = (XIDeviceEvent*)cookie->data;
            var at = new Vector2((float)d->event_x, screenHeight - (float)d->event_y);
            if (cookie->evtype == XI_Motion) InputFeed.PostMouseMove(at);
            else if (cookie->evtype is XI_ButtonPress or XI_ButtonRelease && ButtonOf(d->detail) is { } button)
                InputFeed.PostMouseButton(button, cookie->evtype == XI_ButtonPress, at);
            else if (cookie->evtype == XI_ButtonPress && WheelOf(d->detail) is { } notch)
                InputFeed.PostScroll(notch);
            XFreeEventData(_display, cookie);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    /// <summary>X buttons 1, 2, 3 are left, middle, right.</summary>
    private static int? ButtonOf(int xButton) => xButton switch { 1 => 0, 2 => 2, 3 => 1, _ => null };

    /// <summary>
    /// X buttons 4 to 7 are the wheel's notches up, down, left and right, with the signs Raylib gives them. Once this
    /// connection takes the button events the window's own connection no longer gets them, so the wheel is read here.
    /// </summary>
    private static Vector2? WheelOf(int xButton) => xButton switch { 4 => new(0, 1), 5 => new(0, -1), 6 => new(1, 0), 7 => new(-1, 0), _ => null };

    /// <summary>The first viewable window under parent whose _NET_WM_PID is pid.</summary>
    private static nint? FindWindow(nint display, nint parent, int pid)
    {
        nint atom;
        fixed (byte* name = "_NET_WM_PID\0"u8) atom = XInternAtom(display, name, 1);
        return atom == 0 ? null : Search(display, parent, atom, pid, 4);
    }

    private static nint? Search(nint display, nint window, nint pidAtom, int pid, int depth)
    {
        nint root, parent;
        nint* children;
        uint count;
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0) return null;
        try
        {
            for (uint i = 0; i < count; i++)
                if (PidOf(display, children[i], pidAtom) == pid) return children[i];
            if (depth > 0)
                for (uint i = 0; i < count; i++)
                    if (Search(display, children[i], pidAtom, pid, depth - 1) is { } found) return found;
            return null;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    private static long PidOf(nint display, nint window, nint pidAtom)
    {
        nint type;
        int format;
        nuint items, after;
        byte* data;
        const nint XA_CARDINAL = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XA_CARDINAL, &type, &format, &items, &after, &data) != 0 || data == null) return -1;
        long pid = format == 32 && items == 1 ? *(long*)data : -1; // 32-bit properties come back as longs
        XFree(data);
        return pid;
    }

    private static int? Listen(nint display, nint window)
    {
        int opcode, firstEvent, firstError, major = 2, minor = 0;
        fixed (byte* name = "XInputExtension\0"u8)
            if (XQueryExtension(display, name, &opcode, &firstEvent, &firstError) == 0) return null;
        if (XIQueryVersion(display, &major, &minor) != 0) return null;
        byte* bits = stackalloc byte[1];
        bits[0] = (byte)(1 << XI_ButtonPress | 1 << XI_ButtonRelease | 1 << XI_Motion);
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 1, mask = bits };
        // A selection that fails (another client holds the button events, or the handle is no X window) is
        // an X error; catch it here rather than let Xlib's default handler end the process.
        var previous = XSetErrorHandler(&OnSelectionError);
        Volatile.Write(ref _selectionErrors, 0);
        XISelectEvents(display, window, &mask, 1);
        XSync(display, 0);
        XSetErrorHandler(previous);
        return Volatile.Read(ref _selectionErrors) == 0 ? opcode : null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnSelectionError(nint display, nint error)
    {
        Interlocked.Increment(ref _selectionErrors);
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XEvent
    {
        private fixed long _pad[24];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIDeviceEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public nuint root;
        public nuint @event;
        public nuint child;
        public double root_x;
        public double root_y;
        public double event_x;
        public double event_y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(byte* name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern nint XInternAtom(nint display, byte* name, int onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(nint display, nint window, nint* root, nint* parent, nint** children, uint* count);
    [DllImport(X11)] private static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint type, nint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, XEvent* e);
    [DllImport(X11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
