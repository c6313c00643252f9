using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Unicode;
using static Scripting.Modules.ModuleSupport;
using static Scripting.Native.LuaNative;

namespace Scripting.Modules;

/// <summary>
/// Reads JSON text into Lua values without recursion: every open array or object sits on the Lua stack
/// and nesting is bounded by <see cref="MaxDepth"/>. The first <see cref="Buffered"/> entries of a
/// container wait on the stack above it, so that small tables are created at their final size
/// instead of growing (and rehashing) entry by entry. Recent short strings (keys above all) are kept in
/// <see cref="RecentSlots"/> stack slots below the containers, two for each value of a hash, and pushed from
/// there: pushing a short string looks it up in Lua's string table, which a large document fills with its
/// unique strings, so that such a lookup misses the processor's caches and costs more per byte the larger
/// the document.
/// </summary>
internal static unsafe class JsonDecoder
{
    public const int MaxDepth = 1000;
    private const int Buffered = 64;
    private const int RecentSlots = 128;          // a power of two
    private const int ShortStringMaxLength = 40;  // Lua's longest interned string

    [ThreadStatic] private static Level[]? levels;
    [ThreadStatic] private static byte[]? scratch;
    [ThreadStatic] private static RecentStrings? recent;

    private struct Level
    {
        public int Slot;      // stack index of the container (nil until its table is created)
        public int Pending;   // entries waiting on the stack above the slot
        public long Count;    // elements stored in the table, for arrays
        public bool IsObject;
        public bool Created;
        public bool MaybeRepeatedKey; // two waiting keys may be equal
        public ulong KeyBits;         // one bit of each waiting key's hash, to look for an equal hash only when set
        public KeyHashes Keys;        // the hashes of the waiting keys
    }

    [InlineArray(Buffered)]
    private struct KeyHashes
    {
        private uint first;
    }

    /// <summary>
    /// Pushes the decoded value and returns 1, or pushes nil and a message with the byte offset and returns 2:
    /// RapidJSON's message for the fault, as "Invalid value. (3)".
    /// </summary>
    public static int Decode(IntPtr l, ReadOnlySpan<byte> json, int nullIdx, int objectMtIdx, int arrayMtIdx)
    {
        int baseTop = lua_gettop(l);
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth });
        // A finalizer run by an allocation below may decode too: it finds no levels here and takes its own.
        Level[] open = levels ?? new Level[64];
        levels = null;
        recent ??= new RecentStrings();
        int results;
        try
        {
            results = Read(l, ref reader, json.Length, baseTop, ref open, nullIdx, objectMtIdx, arrayMtIdx);
        }
        catch (JsonException e)
        {
            results = Fail(l, baseTop, ReaderMessage(e), Offset(json, e));
        }
        catch (InvalidOperationException e)
        {
            results = Fail(l, baseTop, e.Message, reader.TokenStartIndex);
        }
        finally
        {
            levels = open;
        }
        if (results == 2 && JsonSyntax.FindError(json) is { } fault)
        {
            Pop(l, 1);
            PushString(l, $"{fault.Message} ({fault.Offset})");
        }
        return results;
    }

    /// <summary>
    /// The decoding loop, apart from <see cref="Decode"/>'s exception handlers: the runtime calls Lua
    /// directly only from code outside a protected region, and through a stub from inside one.
    /// </summary>
    private static int Read(IntPtr l, ref Utf8JsonReader reader, int length, int baseTop, ref Level[] open,
        int nullIdx, int objectMtIdx, int arrayMtIdx)
    {
        int depth = 0;
        var stack = new StackReserve();
        if (!stack.Ensure(l, RecentSlots + 1))
            return Fail(l, baseTop, "the Lua stack is full", 0);
        lua_settop(l, baseTop + RecentSlots);
        var strings = new RecentStrings.Scope(recent!, baseTop + 1);
        if (!reader.Read())
            return Fail(l, baseTop, "the text holds no JSON value", 0);
        while (true)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    bool isObject = reader.TokenType == JsonTokenType.StartObject;
                    if (!stack.Ensure(l, 2 * Buffered + 8))
                        return Fail(l, baseTop, "nested too deep", reader.TokenStartIndex);
                    lua_pushnil(l);
                    if (depth == open.Length)
                        Array.Resize(ref open, depth * 2);
                    ref Level level = ref open[depth++];
                    level.Slot = lua_gettop(l);
                    level.Pending = 0;
                    level.Count = 0;
                    level.IsObject = isObject;
                    level.Created = false;
                    level.MaybeRepeatedKey = false;
                    level.KeyBits = 0; // Keys holds hashes for the first Pending entries only
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    depth--;
                    if (!open[depth].Created)
                        CreateTable(l, ref open[depth], open[depth].Pending, objectMtIdx, arrayMtIdx);
                    Store(l, open, depth, objectMtIdx, arrayMtIdx);
                    break;
                case JsonTokenType.PropertyName:
                    if (!PushText(l, ref reader, ref strings, out uint hash))
                        return Fail(l, baseTop, "a key is not valid UTF-8", reader.TokenStartIndex);
                    NoteKey(ref open[depth - 1], hash);
                    break;
                case JsonTokenType.String:
                    if (!PushText(l, ref reader, ref strings, out _))
                        return Fail(l, baseTop, "a string is not valid UTF-8", reader.TokenStartIndex);
                    Store(l, open, depth, objectMtIdx, arrayMtIdx);
                    break;
                case JsonTokenType.Number:
                    if (reader.TryGetInt64(out long integer))
                        lua_pushinteger(l, integer);
                    else if (reader.TryGetDouble(out double number) && double.IsFinite(number))
                        lua_pushnumber(l, number);
                    else
                        return Fail(l, baseTop, "a number is too large", reader.TokenStartIndex);
                    Store(l, open, depth, objectMtIdx, arrayMtIdx);
                    break;
                case JsonTokenType.True:
                case JsonTokenType.False:
                    lua_pushboolean(l, reader.TokenType == JsonTokenType.True ? 1 : 0);
                    Store(l, open, depth, objectMtIdx, arrayMtIdx);
                    break;
                case JsonTokenType.Null:
                    lua_pushvalue(l, nullIdx);
                    Store(l, open, depth, objectMtIdx, arrayMtIdx);
                    break;
            }
            if (depth == 0)
                break;
            if (!reader.Read())
                return Fail(l, baseTop, "the text ends inside an array or object", length);
        }
        // Anything but white space after the value is an error.
        if (reader.Read())
            return Fail(l, baseTop, "unexpected text after the JSON value", reader.TokenStartIndex);
        Replace(l, baseTop + 1);
        lua_settop(l, baseTop + 1);
        return 1;
    }

    /// <summary>Notes the hash of a key that waits for its object's table: a key may repeat one with an equal hash.</summary>
    private static void NoteKey(ref Level level, uint hash)
    {
        if (level.Created)
            return;
        ulong bit = 1UL << (int)(hash & 63);
        if ((level.KeyBits & bit) != 0 && ((ReadOnlySpan<uint>)level.Keys)[..level.Pending].Contains(hash))
            level.MaybeRepeatedKey = true;
        level.KeyBits |= bit;
        level.Keys[level.Pending] = hash;
    }

    /// <summary>Moves the value on top of the stack (after its key, in objects) into the open container, if any.</summary>
    private static void Store(IntPtr l, Level[] open, int depth, int objectMtIdx, int arrayMtIdx)
    {
        if (depth == 0)
            return;
        ref Level parent = ref open[depth - 1];
        if (!parent.Created)
        {
            if (++parent.Pending == Buffered)
                CreateTable(l, ref parent, 2 * Buffered, objectMtIdx, arrayMtIdx);
        }
        else if (parent.IsObject)
            lua_rawset(l, parent.Slot); // stack: ..., key, value
        else
            lua_rawseti(l, parent.Slot, ++parent.Count);
    }

    /// <summary>Creates the container's table in its slot and moves the entries waiting above it in.</summary>
    private static void CreateTable(IntPtr l, ref Level level, int size, int objectMtIdx, int arrayMtIdx)
    {
        int slot = level.Slot;
        lua_createtable(l, level.IsObject ? 0 : size, level.IsObject ? size : 0);
        lua_pushvalue(l, level.IsObject ? objectMtIdx : arrayMtIdx);
        lua_setmetatable(l, -2);
        Replace(l, slot);
        if (level.IsObject && !level.MaybeRepeatedKey)
        {
            for (int i = 0; i < level.Pending; i++)
                lua_rawset(l, slot); // pops the last waiting key and value
        }
        else if (level.IsObject)
        {
            // In order, so that of two equal keys the later one wins.
            for (int i = 0; i < level.Pending; i++)
            {
                lua_pushvalue(l, slot + 1 + 2 * i);
                lua_pushvalue(l, slot + 2 + 2 * i);
                lua_rawset(l, slot);
            }
            lua_settop(l, slot);
        }
        else
        {
            for (int i = level.Pending; i >= 1; i--)
                lua_rawseti(l, slot, i); // pops the top element, which is element i
            level.Count = level.Pending;
        }
        level.Pending = 0;
        level.Created = true;
    }

    /// <summary>Pushes the token's text and gives its hash (0 for a long string): equal texts have equal hashes.</summary>
    private static bool PushText(IntPtr l, ref Utf8JsonReader reader, ref RecentStrings.Scope strings, out uint hash)
    {
        ReadOnlySpan<byte> text = reader.ValueSpan; // the reader runs over one span, never a sequence
        bool valid = false;
        if (reader.ValueIsEscaped)
        {
            // Unescaped text is never longer than its escaped form; CopyString validates it.
            if (scratch is null || scratch.Length < text.Length)
                scratch = new byte[Math.Max(text.Length, 256)];
            text = scratch.AsSpan(0, reader.CopyString(scratch));
            valid = true;
        }
        if (text.Length > ShortStringMaxLength)
        {
            hash = 0; // long strings are not cached, and as keys they all count as possibly equal
            if (!valid && !Utf8.IsValid(text))
                return false;
            PushBytes(l, text);
            return true;
        }
        hash = RecentStrings.Hash(text);
        if (strings.TryPush(l, text, hash, out int entry))
            return true;
        if (!valid && !Utf8.IsValid(text))
            return false;
        // Before the push: a finalizer it runs may decode too, into the same scratch buffer.
        strings.Remember(text, entry);
        PushBytes(l, text);
        strings.Keep(l, entry);
        return true;
    }

    private static int Fail(IntPtr l, int baseTop, string message, long offset)
    {
        lua_settop(l, baseTop);
        lua_pushnil(l);
        PushString(l, $"{message} ({offset})");
        return 2;
    }

    /// <summary>The reader's message without its line and column suffix.</summary>
    private static string ReaderMessage(JsonException e)
    {
        string message = e.Message;
        int suffix = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return suffix > 0 ? message[..suffix] : message;
    }

    /// <summary>The reader reports line and byte in line; lines end at '\n'.</summary>
    private static long Offset(ReadOnlySpan<byte> json, JsonException e)
    {
        long line = e.LineNumber ?? 0;
        int lineStart = 0;
        for (long i = 0; i < line; i++)
        {
            int next = json[lineStart..].IndexOf((byte)'\n');
            if (next < 0)
                break;
            lineStart += next + 1;
        }
        return lineStart + (e.BytePositionInLine ?? 0);
    }

    /// <summary>
    /// The strings in the stack slots of the decode running on this thread: their bytes, and the decode they
    /// belong to, so that no decode (one run by a finalizer inside another included) reads another's slots.
    /// A string has two entries to be in, side by side, chosen by its hash; a new string takes the one of the
    /// pair that was not used last.
    /// </summary>
    private sealed class RecentStrings
    {
        private readonly byte[] bytes = new byte[RecentSlots * ShortStringMaxLength];
        private readonly int[] lengths = new int[RecentSlots];
        private readonly long[] owners = new long[RecentSlots];
        private readonly int[] lastUsed = new int[RecentSlots / 2];
        private long decodes;

        public static uint Hash(ReadOnlySpan<byte> text)
        {
            uint h = 2166136261;
            foreach (byte b in text)
                h = (h ^ b) * 16777619;
            return h ^ h >> 16;
        }

        public struct Scope(RecentStrings cache, int firstSlot)
        {
            private readonly long id = ++cache.decodes;

            /// <summary>Pushes the cached string equal to <paramref name="text"/>, if there is one, else names the entry for it.</summary>
            public readonly bool TryPush(IntPtr l, ReadOnlySpan<byte> text, uint hash, out int entry)
            {
                int pair = (int)(hash >> 14) & (RecentSlots / 2 - 1);
                entry = 2 * pair;
                if (!Holds(entry, text) && !Holds(++entry, text))
                {
                    entry = 2 * pair + (cache.lastUsed[pair] ^ 1);
                    return false;
                }
                cache.lastUsed[pair] = entry & 1;
                lua_pushvalue(l, firstSlot + entry);
                return true;
            }

            /// <summary>Makes entry <paramref name="i"/> stand for <paramref name="text"/>, whose string <see cref="Keep"/> then stores.</summary>
            public readonly void Remember(ReadOnlySpan<byte> text, int i)
            {
                text.CopyTo(cache.bytes.AsSpan(i * ShortStringMaxLength));
                cache.lengths[i] = text.Length;
                cache.owners[i] = id;
                cache.lastUsed[i / 2] = i & 1;
            }

            /// <summary>Stores the string on top of the stack in the slot of entry <paramref name="i"/>.</summary>
            public readonly void Keep(IntPtr l, int i) => lua_copy(l, -1, firstSlot + i);

            private readonly bool Holds(int i, ReadOnlySpan<byte> text) =>
                cache.owners[i] == id && cache.lengths[i] == text.Length
                && text.SequenceEqual(cache.bytes.AsSpan(i * ShortStringMaxLength, text.Length));
        }
    }
}
