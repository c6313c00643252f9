using System.Runtime.InteropServices;
using static Scripting.Modules.ModuleSupport;
using static Scripting.Native.LuaNative;

namespace Scripting.Modules;

internal enum Int64Mode : byte { Number, String, HexString }
internal enum DefaultsMode : byte { Auto, None, Use, Metatable }

/// <summary>
/// One type set of the "pb" module with its options (what <c>pb.state()</c> hands out): its loaded
/// types, how it codes them, and its output buffer.
/// </summary>
internal sealed class PbState(PbModuleInstance module)
{
    public readonly PbSchema Schema = new(module.NameRef);
    public PbWriter Writer = new();
    public bool Encoding; // an encode is running, so an encode inside it (from a hook) needs a writer of its own
    public StackReserve Stack; // for the current encode or decode
    public bool EnumAsName = true;
    public Int64Mode Int64 = Int64Mode.Number;
    public bool EncodeDefaults;
    public DefaultsMode Defaults = DefaultsMode.Auto;
    public bool DecodeDefaultArray, DecodeDefaultMessage, DecodeHooks, EncodeHooks;
    public int ArrayMetatableRef, MapMetatableRef; // registry references set by pb.defaults("*array" / "*map"), or 0

    public void PushName(IntPtr l, int nameRef) => module.PushName(l, nameRef);

    public PbModuleInstance.Coding BeginCoding(IntPtr l) => module.BeginCoding(l, this);

    public void EndCoding(PbModuleInstance.Coding outer) => module.EndCoding(outer, this);

    /// <summary>The state of the module whose function is running.</summary>
    public static PbState From(IntPtr l) => PbModuleInstance.From(l).Current;
}

/// <summary>
/// Everything one "pb" module instance holds: the names its states intern, and the state its
/// functions use now. A full userdata upvalue owns it through a GC handle that its <c>__gc</c> frees.
/// </summary>
internal sealed unsafe class PbModuleInstance
{
    /// <summary>The upvalue holding the instance userdata, the one holding the interned names table, and the module's private table.</summary>
    public static readonly int StateUpvalue = UpvalueIndex(2);
    public static readonly int NamesUpvalue = UpvalueIndex(3);
    public static readonly int PrivateUpvalue = UpvalueIndex(4);

    /// <summary>Index of the metatable of <c>pb.State</c> values in the private table.</summary>
    public const int StateMetatableSlot = 1;

    private readonly Dictionary<string, int> nameRefs = new(StringComparer.Ordinal);
    private IntPtr names; // the Lua state whose names table is being filled, only during a call
    private int namesIndex = NamesUpvalue; // where PushName finds the names table

    public PbState Current;

    public PbModuleInstance() => Current = new PbState(this);

    /// <summary>Pushes an interned name by its reference.</summary>
    public void PushName(IntPtr l, int nameRef) => lua_rawgeti(l, namesIndex, nameRef);

    /// <summary>
    /// Starts an encode or decode: pushes a copy of the names table, which names are then read from
    /// until <see cref="EndCoding"/> (Lua finds a stack slot quicker than an upvalue), and starts a new stack reserve.
    /// Returns what it replaced: the allocations of a decode can run finalizers that decode again.
    /// </summary>
    public Coding BeginCoding(IntPtr l, PbState s)
    {
        var outer = new Coding(namesIndex, s.Stack);
        s.Stack = new StackReserve();
        lua_pushvalue(l, NamesUpvalue);
        namesIndex = lua_gettop(l);
        return outer;
    }

    public void EndCoding(Coding outer, PbState s)
    {
        namesIndex = outer.NamesIndex;
        s.Stack = outer.Stack;
    }

    /// <summary>The coding state of an encode or decode further out, put back when an inner one ends.</summary>
    public readonly record struct Coding(int NamesIndex, StackReserve Stack);

    /// <summary>Loads descriptors into the current state; their names are interned into the names table of the calling closure.</summary>
    public void Load(IntPtr l, Google.Protobuf.Reflection.FileDescriptorSet set)
    {
        names = l;
        try { Current.Schema.Load(set); }
        finally { names = IntPtr.Zero; }
    }

    public int NameRef(string name)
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

    public static PbModuleInstance From(IntPtr l)
    {
        IntPtr handle = *(IntPtr*)lua_touserdata(l, StateUpvalue);
        return (PbModuleInstance)GCHandle.FromIntPtr(handle).Target!;
    }

    /// <summary>Pushes a new instance userdata whose metatable frees the instance when Lua collects it.</summary>
    public static void PushNew(IntPtr l) => PushHandle(l, new PbModuleInstance());

    /// <summary>Pushes a full userdata owning a GC handle to <paramref name="target"/>, freed by its <c>__gc</c>.</summary>
    public static void PushHandle(IntPtr l, object target)
    {
        var slot = (IntPtr*)lua_newuserdatauv(l, (nuint)sizeof(IntPtr), 0);
        *slot = GCHandle.ToIntPtr(GCHandle.Alloc(target));
        lua_createtable(l, 0, 1);
        PushHandleMetamethods(l);
        lua_setmetatable(l, -2);
    }

    /// <summary>Sets <c>__gc</c> (which frees the handle) in the table on the stack top.</summary>
    public static void PushHandleMetamethods(IntPtr l)
    {
        PushString(l, "__gc");
        lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&Collect, 0);
        lua_rawset(l, -3);
    }

    /// <summary>The target of a handle userdata at <paramref name="idx"/>, or null.</summary>
    public static object? HandleTarget(IntPtr l, int idx)
    {
        var slot = (IntPtr*)lua_touserdata(l, idx);
        return slot == null || *slot == IntPtr.Zero ? null : GCHandle.FromIntPtr(*slot).Target;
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
