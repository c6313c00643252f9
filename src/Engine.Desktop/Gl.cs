using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The few OpenGL calls the backend makes itself (raylib has no stencil calls nor limit queries), in this platform's OpenGL library:
/// libGL.so.1 on Linux, opengl32.dll on Windows. Each is an OpenGL 1.1 entry point, which both libraries export by
/// name; a later one would have to come from the context's loader (wglGetProcAddress on Windows) instead.
/// </summary>
internal static unsafe partial class Gl
{
    private const string Library = "opengl";

    static Gl() => NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, Resolve);

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path) =>
        name == Library ? NativeLibrary.Load(OperatingSystem.IsWindows() ? "opengl32.dll" : "libGL.so.1", assembly, path) : 0;

    [LibraryImport(Library, EntryPoint = "glEnable")] public static partial void Enable(int cap);
    [LibraryImport(Library, EntryPoint = "glDisable")] public static partial void Disable(int cap);
    [LibraryImport(Library, EntryPoint = "glClear")] public static partial void Clear(int mask);
    [LibraryImport(Library, EntryPoint = "glClearStencil")] public static partial void ClearStencil(int s);
    [LibraryImport(Library, EntryPoint = "glStencilFunc")] public static partial void StencilFunc(int func, int reference, uint mask);
    [LibraryImport(Library, EntryPoint = "glStencilOp")] public static partial void StencilOp(int fail, int depthFail, int pass);
    [LibraryImport(Library, EntryPoint = "glGetIntegerv")] public static partial void GetIntegerv(int name, int* data);
    [LibraryImport(Library, EntryPoint = "glColorMask")] public static partial void ColorMask([MarshalAs(UnmanagedType.U1)] bool r, [MarshalAs(UnmanagedType.U1)] bool g, [MarshalAs(UnmanagedType.U1)] bool b, [MarshalAs(UnmanagedType.U1)] bool a);
}
