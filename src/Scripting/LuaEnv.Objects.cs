using Scripting.Binding;
using Scripting.Native;

namespace Scripting;

/// <summary>C# objects as Lua userdata: one userdata per object while Lua holds it, and the class tables.</summary>
public sealed unsafe partial class LuaEnv
{
    // the weak cache of userdata by object id; the binding script's metatables, their builder and class ids
    private readonly int _cacheRef, _metasRef, _metaOfRef, _classIdsRef;
    private readonly Dictionary<Type, int> _bindingIds = new();

    internal readonly ObjectTable Objects = new();
    internal readonly DelegateCache Delegates = new();

    /// <summary>Pushes an object as its userdata: the same userdata for as long as Lua holds it.</summary>
    internal void PushObject(IntPtr l, object obj)
    {
        if (Objects.TryGetId(obj, out int cached))
        {
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _cacheRef);
            if (LuaNative.lua_rawgeti(l, -1, cached) == LuaNative.TUserdata)
            {
                LuaNative.Remove(l, -2);
                return;
            }
            LuaNative.Pop(l, 2);
        }
        PushMetatable(l, BindingIdFor(obj.GetType()));
        var handle = (ObjectHandle*)LuaNative.lua_newuserdatauv(l, (nuint)sizeof(ObjectHandle), 0);
        int id = Objects.Add(obj);
        *handle = new ObjectHandle(id);
        LuaNative.lua_rotate(l, -2, 1);
        LuaNative.lua_setmetatable(l, -2);
        if (obj.GetType().IsValueType) return;
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _cacheRef);
        LuaNative.lua_pushvalue(l, -2);
        LuaNative.lua_rawseti(l, -2, id);
        LuaNative.Pop(l, 1);
    }

    /// <summary>The exported type whose class table is at <paramref name="index"/>, or null.</summary>
    internal Type? ClassTableType(IntPtr l, int index)
    {
        if (LuaNative.lua_type(l, index) != LuaNative.TTable) return null;
        index = LuaNative.lua_absindex(l, index);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _classIdsRef);
        LuaNative.lua_pushvalue(l, index);
        LuaNative.lua_rawget(l, -2);
        int isNum;
        long id = LuaNative.lua_tointegerx(l, -1, &isNum);
        LuaNative.Pop(l, 2);
        return isNum != 0 ? ScriptRegistry.Get((int)id).Type : null;
    }

    /// <summary>Pushes the metatable of userdata for objects of binding <paramref name="bindingId"/>.</summary>
    private void PushMetatable(IntPtr l, int bindingId)
    {
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _metasRef);
        if (LuaNative.lua_rawgeti(l, -1, bindingId) == LuaNative.TTable)
        {
            LuaNative.Remove(l, -2);
            return;
        }
        LuaNative.Pop(l, 2);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _metaOfRef);
        LuaNative.lua_pushinteger(l, bindingId);
        if (LuaNative.PCall(l, 1, 1, 0) == 0) return;
        string message = LuaValues.ToText(l, -1) ?? "could not build the binding";
        LuaNative.Pop(l, 1);
        throw new InvalidOperationException(message);
    }

    private int BindingIdFor(Type type)
    {
        if (_bindingIds.TryGetValue(type, out int id)) return id;
        id = ScriptRegistry.FindForType(type);
        if (id < 0 && typeof(Delegate).IsAssignableFrom(type)) id = -2; // a delegate type no binding has seen
        _bindingIds[type] = id;
        return id;
    }
}
