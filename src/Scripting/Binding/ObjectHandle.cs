using System.Runtime.InteropServices;
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// The memory block of a userdata standing for a C# object: a process-wide magic number and the
/// object's slot id. The size and the magic tell our userdata apart from any other.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct ObjectHandle(int id)
{
    private static readonly long ProcessMagic = Random.Shared.NextInt64() | 1;

    /// <summary>The id of a handle whose userdata Lua has finalized; no slot has it.</summary>
    public const int Collected = 0;

    public readonly long Magic = ProcessMagic;
    public int Id = id;
    private readonly int _reserved = 0;

    /// <summary>The handle at a stack index, or null when the value is not one of ours.</summary>
    public static ObjectHandle* At(IntPtr l, int index)
    {
        var p = (ObjectHandle*)LuaNative.lua_touserdata(l, index);
        if (p == null || LuaNative.lua_rawlen(l, index) != (nuint)sizeof(ObjectHandle) || p->Magic != ProcessMagic) return null;
        return p;
    }
}
