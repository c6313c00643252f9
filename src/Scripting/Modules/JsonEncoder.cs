/*
 * Turns a Lua value into UTF-8 JSON bytes in one reused buffer. Encode sets up the state of the
 * call, then WriteValue picks a form by Lua type and hands tables to WriteTable, which calls
 * WriteValue again for what the table holds. IsArray and MarkerOf choose between brackets and
 * braces, and FormatFloat spells floats. Buffer, writers, key list and path belong to the
 * instance, so Encode has to reset them before a walk. A value that has no JSON form ends the walk
 * with a JsonEncodeException.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using static Scripting.Modules.ModuleSupport;
using static Scripting.Native.LuaNative;

namespace Scripting.Modules;

/// <summary>Options of <c>rapidjson.encode</c>.</summary>
internal readonly record struct JsonEncodeOptions(bool Pretty, bool SortKeys, bool EmptyTableAsArray, int MaxDepth)
{
    public static readonly JsonEncodeOptions Default = new(false, false, false, 128);
}

/// <summary>The message of a value that cannot be written as JSON.</summary>
internal sealed class JsonEncodeException(string message) : Exception(message);

/// <summary>
/// Writes a Lua value as JSON text. Tables are walked with raw access only, so no metamethod runs;
/// strings go to the writer as the bytes Lua holds. One instance per thread is reused.
/// </summary>
internal sealed unsafe class JsonEncoder
{
    [ThreadStatic] private static JsonEncoder? cached;

    private readonly ArrayBufferWriter<byte> output = new(4096);
    private readonly Utf8JsonWriter compactWriter;
    private readonly Utf8JsonWriter prettyWriter;
    private readonly List<byte[]> sortedKeys = [];
    /// <summary>
    /// Stack indices of the tables being written, outermost first, with depth d at d - 1. Entries
    /// beyond the current depth are leftovers.
    /// </summary>
    private int[] path = new int[16];

    private IntPtr l;
    private Utf8JsonWriter writer = null!;
    private JsonEncodeOptions options;
    /// <summary>
    /// Read at every depth of the walk, so these must be absolute or pseudo-indices; a relative
    /// index would shift with each push.
    /// </summary>
    private int nullIdx, objectMtIdx, arrayMtIdx, typeKeyIdx;
    private StackReserve stack;

    private JsonEncoder()
    {
        // Relaxed escaping keeps text as UTF-8 instead of \u escapes; JSON needs no more.
        compactWriter = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true });
        prettyWriter = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true, Indented = true, IndentSize = 4 });
    }

    public static JsonEncoder ForThisThread() => cached ??= new JsonEncoder();

    /// <summary>
    /// Encodes the value at <paramref name="valueIdx"/>. <paramref name="nullIdx"/>, <paramref name="objectMtIdx"/>
    /// and <paramref name="arrayMtIdx"/> locate the module's null sentinel and marker metatables.
    /// The result is valid until the next call on this thread.
    /// </summary>
    public ReadOnlySpan<byte> Encode(IntPtr state, int valueIdx, JsonEncodeOptions encodeOptions, int nullSentinelIdx, int objectMetatableIdx, int arrayMetatableIdx)
    {
        l = state;
        options = encodeOptions;
        nullIdx = nullSentinelIdx;
        objectMtIdx = objectMetatableIdx;
        arrayMtIdx = arrayMetatableIdx;
        // An encode that threw may have left bytes here and open containers in the writer; the two
        // resets drop both.
        output.ResetWrittenCount();
        writer = options.Pretty ? prettyWriter : compactWriter;
        writer.Reset(output);
        stack = new StackReserve();
        int top = lua_gettop(l);
        try
        {
            // Pushed once per call, so that MarkerOf can copy the key from typeKeyIdx instead of
            // building the string for every table.
            PushString(l, "__jsontype");
            typeKeyIdx = lua_gettop(l);
            WriteValue(lua_absindex(l, valueIdx), 0);
            writer.Flush();
            return output.WrittenSpan;
        }
        finally
        {
            // Needed after an exception, when half-walked tables are still on the stack and their
            // keys in sortedKeys. The written bytes stay in the buffer, so the returned span is
            // unaffected.
            lua_settop(l, top);
            sortedKeys.Clear();
        }
    }

    /// <summary>
    /// Needs an absolute idx, since writing a table pushes values above it. The depth counts the
    /// tables around the value, 0 for the root.
    /// </summary>
    private void WriteValue(int idx, int depth)
    {
        switch (lua_type(l, idx))
        {
            case TNil:
                writer.WriteNullValue();
                break;
            case TBoolean:
                writer.WriteBooleanValue(lua_toboolean(l, idx) != 0);
                break;
            case TNumber:
                WriteNumber(idx);
                break;
            case TString:
                writer.WriteStringValue(CheckedUtf8(StringBytes(l, idx)));
                break;
            case TTable:
                WriteTable(idx, depth + 1);
                break;
            // The null sentinel is a function, recognised by identity; any other function ends in
            // the exception below.
            case TFunction when lua_rawequal(l, idx, nullIdx) != 0:
                writer.WriteNullValue();
                break;
            default:
                throw new JsonEncodeException($"cannot encode a {TypeName(l, idx)} as JSON");
        }
    }

    private void WriteNumber(int idx)
    {
        // Keeps Lua's number subtypes apart: the integer 1 is written as 1, the float 1.0 as 1.0.
        if (lua_isinteger(l, idx) != 0)
        {
            writer.WriteNumberValue(lua_tointegerx(l, idx, null));
            return;
        }
        double d = lua_tonumberx(l, idx, null);
        if (!double.IsFinite(d))
            throw new JsonEncodeException($"cannot encode {d} as JSON: NaN and infinities have no JSON form");
        Span<byte> text = stackalloc byte[32];
        writer.WriteRawValue(text[..FormatFloat(d, text)], skipInputValidation: true);
    }

    /// <summary>
    /// Writes a float as RapidJSON does, so that it reads back as a float: the shortest digits that
    /// read back to the same double, always with a fraction or an exponent ("1.0", "-0.0",
    /// "100000000000000000000.0", "0.001", "1e-7", "2.3456789012e76"). Returns the length.
    /// </summary>
    internal static int FormatFloat(double d, Span<byte> output)
    {
        int n = 0;
        // IsNegative also sees the sign of -0.0, which a test for d < 0 would miss.
        if (double.IsNegative(d))
        {
            output[n++] = (byte)'-';
            d = -d;
        }
        if (d == 0)
        {
            "0.0"u8.CopyTo(output[n..]);
            return n + 3;
        }
        // "R" gives the shortest round-trip digits, as "1.2345E-07" or "123.45": collect them as
        // an integer of `length` digits times 10^k.
        Span<byte> shortest = stackalloc byte[32];
        d.TryFormat(shortest, out int written, "R", System.Globalization.CultureInfo.InvariantCulture);
        shortest = shortest[..written];
        Span<byte> digits = stackalloc byte[24];
        int length = 0, pointAt = -1, k = 0, i = 0;
        // For 123.45 this collects 12345 with pointAt 3, and k becomes 3 - 5 = -2. For 0.001 two
        // zeros after the point bring k to -2, and the single digit then makes it -3.
        for (; i < shortest.Length && shortest[i] != 'E'; i++)
        {
            if (shortest[i] == '.')
                pointAt = length;
            else if (length > 0 || shortest[i] != '0')
                digits[length++] = shortest[i];
            else if (pointAt >= 0)
                k--; // a zero between the point and the first digit
        }
        if (pointAt >= 0)
            k -= length - pointAt;
        if (i < shortest.Length)
            k += int.Parse(shortest[(i + 1)..], provider: System.Globalization.CultureInfo.InvariantCulture);
        // Moves trailing zeros into the exponent: 1200 becomes 12 with k = 2, while kk stays 4.
        // The first digit is not zero, so the loop ends there at the latest.
        while (digits[length - 1] == '0')
        {
            length--;
            k++;
        }
        int kk = length + k; // where the decimal point goes, counted from the first digit
        // Whole numbers of up to 21 digits: 1E+20 has k = 20 and kk = 21, so 20 zeros and ".0"
        // follow the 1. 1E+21 has kk = 22 and takes the exponent form.
        if (k >= 0 && kk <= 21)
        {
            digits[..length].CopyTo(output[n..]);
            n += length;
            output.Slice(n, k).Fill((byte)'0');
            n += k;
            ".0"u8.CopyTo(output[n..]);
            return n + 2;
        }
        if (kk > 0 && kk <= 21)
        {
            digits[..kk].CopyTo(output[n..]);
            n += kk;
            output[n++] = (byte)'.';
            digits[kk..length].CopyTo(output[n..]);
            return n + length - kk;
        }
        // 0.001 has kk = -2, so two zeros go between "0." and the 1. 0.000001 with kk = -5 still
        // fits here; 1E-07 has kk = -6 and becomes 1e-7 below.
        if (kk > -6 && kk <= 0)
        {
            "0."u8.CopyTo(output[n..]);
            n += 2;
            output.Slice(n, -kk).Fill((byte)'0');
            n += -kk;
            digits[..length].CopyTo(output[n..]);
            return n + length;
        }
        output[n++] = digits[0];
        if (length > 1)
        {
            output[n++] = (byte)'.';
            digits[1..length].CopyTo(output[n..]);
            n += length - 1;
        }
        output[n++] = (byte)'e';
        (kk - 1).TryFormat(output[n..], out int exponentLength, default, System.Globalization.CultureInfo.InvariantCulture);
        return n + exponentLength;
    }

    private void WriteTable(int idx, int depth)
    {
        // A cycle is not looked for at each level: the walk goes round it until one of these
        // guards fails, and only then does IsOnPath search the ancestors to choose the message.
        // Four slots are enough, as one level holds at most two values above its table.
        if (depth > options.MaxDepth || !RuntimeHelpers.TryEnsureSufficientExecutionStack() || !stack.Ensure(l, 4))
            throw new JsonEncodeException(IsOnPath(idx, depth) ? "cannot encode a table that contains itself (reference cycle)" : "nested too depth");
        if (depth > path.Length)
            Array.Resize(ref path, path.Length * 2);
        path[depth - 1] = idx;

        if (IsArray(idx, out long length))
        {
            writer.WriteStartArray();
            // Reads only slots 1 to length, so {1, 2, a = 3} gives [1,2]; a hole is read as nil
            // and written as null.
            for (long i = 1; i <= length; i++)
            {
                lua_rawgeti(l, idx, i);
                WriteValue(lua_gettop(l), depth);
                Pop(l, 1);
            }
            writer.WriteEndArray();
        }
        else if (options.SortKeys)
        {
            WriteSortedObject(idx, depth);
        }
        else
        {
            writer.WriteStartObject();
            lua_pushnil(l);
            while (lua_next(l, idx) != 0)
            {
                // Other keys are skipped. The type test must come first, because lua_tolstring
                // would turn a numeric key into a string in place and confuse lua_next.
                if (lua_type(l, -2) == TString)
                {
                    writer.WritePropertyName(CheckedUtf8(StringBytes(l, -2)));
                    WriteValue(lua_gettop(l), depth);
                }
                Pop(l, 1);
            }
            writer.WriteEndObject();
        }
    }

    private void WriteSortedObject(int idx, int depth)
    {
        // The key list is shared by nested objects: if the parent holds two keys, this segment
        // starts at 2. Each level removes its own keys, so Count is right again after every
        // WriteValue.
        int first = sortedKeys.Count;
        lua_pushnil(l);
        while (lua_next(l, idx) != 0)
        {
            if (lua_type(l, -2) == TString)
                sortedKeys.Add(StringBytes(l, -2).ToArray());
            Pop(l, 1);
        }
        sortedKeys.Sort(first, sortedKeys.Count - first, ByteOrder.Instance);
        writer.WriteStartObject();
        for (int i = first; i < sortedKeys.Count; i++)
        {
            byte[] key = sortedKeys[i];
            writer.WritePropertyName(CheckedUtf8(key));
            PushBytes(l, key);
            lua_rawget(l, idx);
            WriteValue(lua_gettop(l), depth);
            Pop(l, 1);
        }
        writer.WriteEndObject();
        sortedKeys.RemoveRange(first, sortedKeys.Count - first);
    }

    /// <summary>A marker metatable decides; otherwise a table with a length is an array.</summary>
    private bool IsArray(int idx, out long length)
    {
        length = (long)lua_rawlen(l, idx);
        // A marker wins over the contents: {1, 2} marked as object gives {}, since integer keys
        // are skipped, and {a = 1} marked as array gives [].
        if (lua_getmetatable(l, idx) != 0)
        {
            int marker = MarkerOf(lua_gettop(l));
            Pop(l, 1);
            if (marker != 0)
                return marker > 0;
        }
        if (length > 0)
            return true;
        if (!options.EmptyTableAsArray)
            return false;
        // Length 0 does not mean empty, as {a = 1} shows, so look for a first entry. Without one
        // lua_next has popped the nil; otherwise a key and a value remain to be popped.
        lua_pushnil(l);
        if (lua_next(l, idx) == 0)
            return true;
        Pop(l, 2);
        return false;
    }

    /// <summary>1 for an array marker, -1 for an object marker, 0 for neither.</summary>
    private int MarkerOf(int metatableIdx)
    {
        if (lua_rawequal(l, metatableIdx, arrayMtIdx) != 0)
            return 1;
        if (lua_rawequal(l, metatableIdx, objectMtIdx) != 0)
            return -1;
        // The lookup replaces the pushed key with the field's value, so one Pop balances the
        // stack.
        lua_pushvalue(l, typeKeyIdx);
        int marker = 0;
        if (lua_rawget(l, metatableIdx) == TString)
        {
            var kind = StringBytes(l, -1);
            marker = kind.SequenceEqual("array"u8) ? 1 : kind.SequenceEqual("object"u8) ? -1 : 0;
        }
        Pop(l, 1);
        return marker;
    }

    private bool IsOnPath(int idx, int depth)
    {
        int levels = Math.Min(depth - 1, path.Length);
        for (int i = 0; i < levels; i++)
            if (lua_rawequal(l, path[i], idx) != 0)
                return true;
        return false;
    }

    private static ReadOnlySpan<byte> CheckedUtf8(ReadOnlySpan<byte> text)
    {
        if (!System.Text.Unicode.Utf8.IsValid(text))
            throw new JsonEncodeException("cannot encode a string that is not valid UTF-8 as JSON");
        return text;
    }

    private sealed class ByteOrder : IComparer<byte[]>
    {
        public static readonly ByteOrder Instance = new();
        /// <summary>
        /// Compares unsigned bytes, so "Z" sorts before "a", and a key before a longer one that
        /// starts with it.
        /// </summary>
        public int Compare(byte[]? x, byte[]? y) => x.AsSpan().SequenceCompareTo(y);
    }
}
