using System.ComponentModel;
using System.Globalization;
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// What the generated views of C# collections call. A list or array reads with C#'s 0-based index;
/// <c>pairs</c> walks a collection with the collection itself as the iterator function (its
/// <c>__call</c>), so a list is walked with no allocation and any other collection with one enumerator.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class LuaCollections
{
    /// <summary>The index at argument 2, checked against <paramref name="count"/>.</summary>
    public static int Index(IntPtr l, int count, string collection)
    {
        if (!LuaApi.IsIntegral(l, 2)) throw NoMember(l, collection);
        long i = LuaApi.ToInt64(l, 2);
        if ((ulong)i >= (ulong)count)
            throw new LuaArgumentException($"index {i.ToString(CultureInfo.InvariantCulture)} is out of range for {collection} of {count.ToString(CultureInfo.InvariantCulture)} items (indices run from 0 to Count - 1)");
        return (int)i;
    }

    /// <summary>A key of the wrong type: the script most likely meant a member that is not there.</summary>
    public static Exception NoMember(IntPtr l, string collection)
    {
        string key = LuaNative.lua_type(l, 2) == LuaNative.TString ? "'" + LuaValues.ToText(l, 2) + "'" : "of type " + LuaValues.TypeName(l, 2);
        return new LuaArgumentException($"{collection} has no member {key}");
    }

    /// <summary><c>__pairs</c>: the collection as iterator function, <paramref name="state"/> (an enumerator or nil) and no key.</summary>
    public static int Pairs(IntPtr l, object? state)
    {
        LuaNative.lua_pushvalue(l, 1);
        LuaApi.PushAny(l, state);
        LuaNative.lua_pushnil(l);
        return 3;
    }

    /// <summary>The 0-based position after the control value at argument 3 (nil before the first), or -1 past <paramref name="count"/>.</summary>
    public static int Next(IntPtr l, int count)
    {
        long next = LuaApi.IsNil(l, 3) ? 0 : LuaApi.ToInt64(l, 3) + 1;
        return next < count ? (int)next : -1;
    }

    /// <summary>Ends a <c>pairs</c> loop.</summary>
    public static int End(IntPtr l)
    {
        LuaNative.lua_pushnil(l);
        return 1;
    }
}
