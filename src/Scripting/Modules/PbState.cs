using System.Runtime.InteropServices;
using static Scripting.Modules.ModuleSupport;
using static Scripting.Native.LuaNative;

namespace Scripting.Modules;

internal enum Int64Mode : byte { Number, String, HexString }
internal enum DefaultsMode : byte { Auto, None, Use }

/// <summary>
/// Everything one "pb" module instance holds: its loaded types, its options and its output buffer.
/// A full userdata upvalue owns it through a GC handle that its <c>__gc</c> frees.
/// </summary>
internal sealed unsafe class PbState
{
    /// <summary>The upvalue holding the state userdata, and the one holding the interned names table.</summary>
    public static readonly int StateUpvalue = UpvalueIndex(2);
    public static readonly int NamesUpvalue = UpvalueIndex(3);

    private readonly Dictionary<string, int> nameRefs = new(StringComparer.Ordinal);
    private IntPtr names; // the Lua state whose names table is being filled, only during a call

    public readonly PbSchema Schema;
    public readonly PbWriter Writer = new();
    public StackReserve Stack; // for the current encode or decode
    private int namesIndex = NamesUpvalue; // where PushName finds the names table
    public bool EnumAsName = true;
    public Int64Mode Int64 = Int64Mode.Number;
    public bool EncodeDefaults;
    public DefaultsMode Defaults = DefaultsMode.Auto;

    public PbState() => Schema = new PbSchema(NameRef);

    /// <summary>Pushes an interned name by its reference.</summary>
    public void PushName(IntPtr l, int nameRef) => lua_rawgeti(l, namesIndex, nameRef);

    /// <summary>
    /// Starts an encode or decode: pushes a copy of the names table, which names are then read from
    /// until <see cref="EndCoding"/> (Lua finds a stack slot quicker than an upvalue), and starts a new <see cref="Stack"/>.
    /// Returns what it replaced: the allocations of a decode can run finalizers that decode again.
    /// </summary>
    public Coding BeginCoding(IntPtr l)
    {
        var outer = new Coding(namesIndex, Stack);
        Stack = new StackReserve();
        lua_pushvalue(l, NamesUpvalue);
        namesIndex = lua_gettop(l);
        return outer;
    }

    public void EndCoding(Coding outer)
    {
        namesIndex = outer.NamesIndex;
        Stack = outer.Stack;
    }

    /// <summary>The coding state of an encode or decode further out, put back when an inner one ends.</summary>
    public readonly record struct Coding(int NamesIndex, StackReserve Stack);

    /// <summary>Loads descriptors; their names are interned into the names table of the calling closure.</summary>
    public void Load(IntPtr l, Google.Protobuf.Reflection.FileDescriptorSet set)
    {
        names = l;
        try { Schema.Load(set); }
        finally { names = IntPtr.Zero; }
    }

    private int NameRef(string name)
    {
        if (nameRefs.TryGetValue(name, out int r))
            return r;
        if (names == IntPtr.Zero)
            throw new InvalidOperationException("names can only be interned during a call");
        r = nameRefs.Count + 1;
        PushString(names, name);
        lua_rawseti(names, NamesUpvalue, r);
        nameRefs[name] = r;
        return r;
    }

    public static PbState From(IntPtr l)
    {
        IntPtr handle = *(IntPtr*)lua_touserdata(l, StateUpvalue);
        return (PbState)GCHandle.FromIntPtr(handle).Target!;
    }

    /// <summary>Pushes a new state userdata whose metatable frees the state when Lua collects it.</summary>
    public static void PushNew(IntPtr l)
    {
        var slot = (IntPtr*)lua_newuserdatauv(l, (nuint)sizeof(IntPtr), 0);
        *slot = GCHandle.ToIntPtr(GCHandle.Alloc(new PbState()));
        lua_createtable(l, 0, 1);
        PushString(l, "__gc");
        lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&Collect, 0);
        lua_rawset(l, -3);
        lua_setmetatable(l, -2);
    }

    [UnmanagedCallersOnly]
    private static int Collect(IntPtr l)
    {
        var slot = (IntPtr*)lua_touserdata(l, 1);
        if (slot != null && *slot != IntPtr.Zero)
        {
            GCHandle.FromIntPtr(*slot).Free();
            *slot = IntPtr.Zero;
        }
        return 0;
    }
}
