using System.ComponentModel;
using System.Globalization;
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// What the generated views of C# collections call, and the conversions of Lua tables to C# collections.
/// A list or array reads with C#'s 0-based index; <c>pairs</c> walks a collection with the collection itself
/// as the iterator function (its <c>__call</c>), so a list is walked with no allocation and any other
/// collection with one enumerator. A table handed to a collection parameter, field or property is copied
/// into a new C# collection at that moment; reading the member back gives that collection's view.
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

    // ---------- Lua tables to C# collections ----------

    /// <summary>nil, a table, or a C# object of type <typeparamref name="TCollection"/>: what a collection parameter takes.</summary>
    public static bool IsCollection<TCollection>(IntPtr l, int i) where TCollection : class =>
        LuaNative.lua_type(l, i) == LuaNative.TTable || LuaApi.IsObject<TCollection>(l, i);

    /// <summary>
    /// An array from a Lua sequence (items 1 to #t, copied), or the array itself when a script passes one back,
    /// or a copy of another C# collection of the items; nil gives null.
    /// </summary>
    public static T[]? ToArray<T>(IntPtr l, int i, Func<IntPtr, int, T> read, string typeName)
    {
        if (LuaNative.lua_type(l, i) != LuaNative.TTable) return FromObject<T[], T>(l, i, typeName, static e => e.ToArray());
        i = LuaNative.lua_absindex(l, i);
        var items = new T[Length(l, i, typeName)];
        for (int k = 0; k < items.Length; k++) items[k] = Item(l, i, k + 1, read, typeName);
        return items;
    }

    /// <summary>
    /// A list from a Lua sequence, or the collection itself when a script passes back one of the type asked for,
    /// or a list copied from another C# collection of the items; nil gives null.
    /// </summary>
    public static TList? ToList<TList, T>(IntPtr l, int i, Func<IntPtr, int, T> read, string typeName) where TList : class
    {
        if (LuaNative.lua_type(l, i) != LuaNative.TTable) return FromObject<TList, T>(l, i, typeName, static e => new List<T>(e));
        i = LuaNative.lua_absindex(l, i);
        int n = Length(l, i, typeName);
        var items = new List<T>(n);
        for (int k = 1; k <= n; k++) items.Add(Item(l, i, k, read, typeName));
        return (TList)(object)items;
    }

    /// <summary>A dictionary from a Lua table's pairs, or the C# dictionary a script passes back; nil gives null.</summary>
    public static TDictionary? ToDictionary<TDictionary, TKey, TValue>(IntPtr l, int i, Func<IntPtr, int, TKey> readKey,
        Func<IntPtr, int, TValue> readValue, string typeName) where TDictionary : class where TKey : notnull
    {
        if (LuaNative.lua_type(l, i) != LuaNative.TTable)
            return FromObject<TDictionary, KeyValuePair<TKey, TValue>>(l, i, typeName, static e => new Dictionary<TKey, TValue>(e));
        i = LuaNative.lua_absindex(l, i);
        var items = new Dictionary<TKey, TValue>();
        LuaNative.lua_checkstack(l, 3);
        LuaNative.lua_pushnil(l);
        while (LuaNative.lua_next(l, i) != 0)
        {
            int top = LuaNative.lua_gettop(l);
            TKey key;
            try { key = readKey(l, top - 1); }
            catch (Exception e) when (e is LuaArgumentException or InvalidOperationException)
            {
                throw BadItem(l, i, typeName, "key " + LuaValues.Describe(l, top - 1), e);
            }
            try { items[key] = readValue(l, top); }
            catch (Exception e) when (e is LuaArgumentException or InvalidOperationException)
            {
                throw BadItem(l, i, typeName, "the value at key " + LuaValues.Describe(l, top - 1), e);
            }
            LuaNative.Pop(l, 1);
        }
        return (TDictionary)(object)items;
    }

    /// <summary>nil, the object itself when it is a <typeparamref name="TCollection"/>, or a copy of another collection of the items.</summary>
    private static TCollection? FromObject<TCollection, T>(IntPtr l, int i, string typeName, Func<IEnumerable<T>, object> copy)
        where TCollection : class
    {
        if (LuaApi.IsNil(l, i)) return null;
        return LuaApi.ObjectAt(l, i) switch
        {
            TCollection same => same,
            IEnumerable<T> other => (TCollection)copy(other),
            DestroyedObject d => throw new InvalidOperationException($"{d.Type.Name} was destroyed"),
            _ => throw LuaValues.Expected(l, i, typeName + " or table"),
        };
    }

    private static int Length(IntPtr l, int table, string typeName)
    {
        ulong n = LuaNative.lua_rawlen(l, table);
        if (n > (ulong)Array.MaxLength)
            throw new LuaArgumentException($"bad argument #{table} ({typeName} expected, got a table of {n} items)");
        LuaNative.lua_checkstack(l, 2);
        return (int)n;
    }

    /// <summary>Item <paramref name="k"/> (1-based, as the script wrote it) of the table at <paramref name="table"/>.</summary>
    private static T Item<T>(IntPtr l, int table, int k, Func<IntPtr, int, T> read, string typeName)
    {
        LuaNative.lua_rawgeti(l, table, k);
        try { return read(l, LuaNative.lua_gettop(l)); }
        catch (Exception e) when (e is LuaArgumentException or InvalidOperationException)
        {
            throw BadItem(l, table, typeName, "item " + k.ToString(CultureInfo.InvariantCulture), e);
        }
        finally { LuaNative.Pop(l, 1); }
    }

    /// <summary>The argument's error naming the first bad item and what was wrong with it.</summary>
    private static LuaArgumentException BadItem(IntPtr l, int table, string typeName, string item, Exception inner)
    {
        string why = inner.Message;
        if (why.StartsWith("bad argument #", StringComparison.Ordinal) && why.IndexOf('(') is > 0 and var open && why.EndsWith(')'))
            why = why[(open + 1)..^1];
        return new LuaArgumentException($"bad argument #{table} ({typeName} expected; {item} of the table: {why})");
    }
}
