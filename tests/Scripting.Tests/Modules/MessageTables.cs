/*
 * Turns protobuf messages into the Lua tables the module is expected to accept and return, and
 * draws random messages to feed such comparisons. Push walks a message's fields in number order
 * and hands each value to PushValue, which calls Push again for nested messages, so the two
 * recurse together over one Lua stack. RandomEverything builds its message from the small
 * generators below it, which share the caller's Random, so a fixed seed and an unchanged order of
 * draws give the same message.
 */
using System.Collections;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;
using Scripting.Tests.Modules.Schema;

namespace Scripting.Tests.Modules;

/// <summary>
/// Builds, from Google.Protobuf messages and their descriptors, the Lua table a script would write
/// for the same message, which is also what <c>pb.decode</c> returns with the module's default options:
/// enums as names, 64-bit values as integers, absent proto3 scalars as zero values, absent proto3 lists and
/// maps as empty tables, and a oneof's name holding the name of its set field.
/// </summary>
internal static class MessageTables
{
    public static byte[] DescriptorSet { get; } = new FileDescriptorSet
    {
        File = { EverythingReflection.Descriptor.ToProto(), LegacyReflection.Descriptor.ToProto() },
    }.ToByteArray();

    /// <summary>
    /// Leaves the serialized descriptors in the Lua global schema, so a chunk can load them again
    /// after it switches to a fresh type set.
    /// </summary>
    public static void LoadSchema(this LuaTestState state)
    {
        state.SetBytes("schema", DescriptorSet);
        state.Run("assert(pb.load(schema))");
    }

    /// <summary>Sets a global to the table for <paramref name="message"/>.</summary>
    public static void SetMessage(this LuaTestState state, string global, IMessage message)
    {
        Push(state.Lua, message);
        state.Lua.SetGlobal(global);
    }

    /// <summary>
    /// Leaves exactly one new table on the stack. Each field either continues before pushing
    /// anything or ends with one value on top, which the final SetField pops into the table at -2.
    /// </summary>
    public static void Push(Lua lua, IMessage message)
    {
        bool proto3 = message.Descriptor.File.ToProto().Syntax == "proto3";
        lua.NewTable();
        foreach (var field in message.Descriptor.Fields.InFieldNumberOrder())
        {
            object value = field.Accessor.GetValue(message);
            if (field.IsMap)
            {
                var map = (IDictionary)value;
                // A proto2 list or map with no entries is left out of the table; a proto3 one goes
                // in as an empty table.
                if (map.Count == 0 && !proto3)
                    continue;
                lua.NewTable();
                foreach (DictionaryEntry entry in map)
                {
                    // Map entries are messages with the key as field 1 and the value as field 2.
                    // Passing those descriptors lets PushValue find the enum type of an enum
                    // value.
                    PushValue(lua, field.MessageType.FindFieldByNumber(1), entry.Key);
                    PushValue(lua, field.MessageType.FindFieldByNumber(2), entry.Value!);
                    lua.RawSet(-3);
                }
            }
            else if (field.IsRepeated)
            {
                var list = (IList)value;
                if (list.Count == 0 && !proto3)
                    continue;
                lua.NewTable();
                for (int i = 0; i < list.Count; i++)
                {
                    PushValue(lua, field, list[i]!);
                    // Lua arrays start at 1, so list item 0 goes to index 1.
                    lua.RawSetInteger(-2, i + 1);
                }
            }
            else
            {
                // Skips unset submessages, optional fields and oneof members, so their null or
                // default value never reaches PushValue. Fields without presence go on and are
                // written with their zero value.
                if (field.HasPresence && !field.Accessor.HasValue(message))
                    continue;
                // RealContainingOneof is null for the synthetic oneof behind a proto3 optional
                // field, so such a field adds no extra key.
                if (field.RealContainingOneof is { } oneof)
                {
                    lua.PushString(field.Name);
                    lua.SetField(-2, oneof.Name);
                }
                PushValue(lua, field, value);
            }
            lua.SetField(-2, field.Name);
        }
    }

    /// <summary>
    /// Pushes exactly one Lua value, chosen by the runtime type of the boxed value; the descriptor
    /// matters only for enums.
    /// </summary>
    private static void PushValue(Lua lua, FieldDescriptor field, object value)
    {
        switch (value)
        {
            case IMessage m: Push(lua, m); break;
            // A boxed C# enum does not match int, and the guard also sends a plain int from an
            // enum field to the default case.
            case int n when field.FieldType != FieldType.Enum: lua.PushInteger(n); break;
            case uint n: lua.PushInteger(n); break;
            case long n: lua.PushInteger(n); break;
            // Keeps the 64 bits and changes only the sign: 18446744073709551615 becomes -1, as Lua
            // integers are signed.
            case ulong n: lua.PushInteger((long)n); break;
            case float f: lua.PushNumber(f); break;
            case double d: lua.PushNumber(d); break;
            case bool b: lua.PushBoolean(b); break;
            case string s: lua.PushBuffer(Encoding.UTF8.GetBytes(s)); break;
            case ByteString b: lua.PushBuffer(b.ToByteArray()); break;
            default:
                // A number the enum does not define has no name, so it is pushed as an integer.
                int number = Convert.ToInt32(value);
                var named = field.EnumType.FindValueByNumber(number);
                if (named != null)
                    lua.PushString(named.Name);
                else
                    lua.PushInteger(number);
                break;
        }
    }

    /// <summary>
    /// Follows the Child chain until a level has map entries or Child is null.
    /// </summary>
    public static bool HasMapEntries(Everything m) =>
        m.Counts.Count + m.ById.Count + m.Flags.Count + m.MapColors.Count > 0 || (m.Child != null && HasMapEntries(m.Child));

    /// <summary>
    /// Only depths 0 to 2 may get a child, so a chain holds at most four messages.
    /// </summary>
    public static Everything RandomEverything(Random rng, int depth = 0)
    {
        var m = new Everything();
        if (Chance(rng)) m.Scalars = RandomScalars(rng);
        if (Chance(rng)) m.Inner = RandomInner(rng);
        for (int i = Count(rng); i > 0; i--) m.Inners.Add(RandomInner(rng));
        for (int i = Count(rng); i > 0; i--) m.PackedI32.Add(Int32(rng));
        for (int i = Count(rng); i > 0; i--) m.PackedS64.Add(Int64(rng));
        for (int i = Count(rng); i > 0; i--) m.PackedDb.Add(Double(rng));
        for (int i = Count(rng); i > 0; i--) m.PackedB.Add(rng.Next(2) == 0);
        for (int i = Count(rng); i > 0; i--) m.Colors.Add(Color(rng));
        for (int i = Count(rng); i > 0; i--) m.Names.Add(Text(rng));
        for (int i = Count(rng); i > 0; i--) m.Blobs.Add(Blob(rng));
        for (int i = Count(rng); i > 0; i--) m.UnpackedI32.Add(Int32(rng));
        // The cast keeps the low 32 bits: -1 becomes 4294967295 and long.MinValue becomes 0.
        for (int i = Count(rng); i > 0; i--) m.PackedF32.Add((uint)Int64(rng));
        for (int i = Count(rng); i > 0; i--) m.PackedU64.Add((ulong)Int64(rng));
        if (rng.Next(4) == 0)
        {
            // The indexer overwrites a repeated key where Add would throw. Flags can draw five
            // times yet has only two possible keys.
            for (int i = Count(rng); i > 0; i--) m.Counts[Text(rng)] = Int32(rng);
            for (int i = Count(rng); i > 0; i--) m.ById[Int64(rng)] = RandomInner(rng);
            for (int i = Count(rng); i > 0; i--) m.Flags[rng.Next(2) == 0] = Text(rng);
            for (int i = Count(rng); i > 0; i--) m.MapColors[(uint)Int32(rng)] = Color(rng);
        }
        switch (rng.Next(4))
        {
            case 1: m.ChoiceInt = Int32(rng); break;
            case 2: m.ChoiceStr = Text(rng); break;
            case 3: m.ChoiceMsg = RandomInner(rng); break;
        }
        // An explicit zero or empty string still counts as present, unlike a field never assigned,
        // so both cases are drawn.
        if (Chance(rng)) m.OptI32 = rng.Next(3) == 0 ? 0 : Int32(rng);
        if (Chance(rng)) m.OptStr = rng.Next(3) == 0 ? "" : Text(rng);
        if (depth < 3 && rng.Next(3) == 0) m.Child = RandomEverything(rng, depth + 1);
        return m;
    }

    private static Scalars RandomScalars(Random rng)
    {
        var s = new Scalars();
        if (Chance(rng)) s.I32 = Int32(rng);
        if (Chance(rng)) s.I64 = Int64(rng);
        if (Chance(rng)) s.U32 = (uint)Int32(rng);
        if (Chance(rng)) s.U64 = (ulong)Int64(rng);
        if (Chance(rng)) s.S32 = Int32(rng);
        if (Chance(rng)) s.S64 = Int64(rng);
        if (Chance(rng)) s.F32 = (uint)Int32(rng);
        if (Chance(rng)) s.F64 = (ulong)Int64(rng);
        if (Chance(rng)) s.Sf32 = Int32(rng);
        if (Chance(rng)) s.Sf64 = Int64(rng);
        if (Chance(rng)) s.Fl = (float)Double(rng);
        if (Chance(rng)) s.Db = Double(rng);
        if (Chance(rng)) s.B = true;
        if (Chance(rng)) s.Str = Text(rng);
        if (Chance(rng)) s.By = Blob(rng);
        if (Chance(rng)) s.Color = Color(rng);
        return s;
    }

    private static Inner RandomInner(Random rng)
    {
        var inner = new Inner { Id = Int32(rng), Name = Chance(rng) ? Text(rng) : "" };
        for (int i = Count(rng); i > 0; i--) inner.Values.Add(Int32(rng));
        return inner;
    }

    private static bool Chance(Random rng) => rng.Next(2) == 0;
    /// <summary>
    /// Zero two times in three, otherwise 1 to 5, as the upper bound of Next is exclusive.
    /// </summary>
    private static int Count(Random rng) => rng.Next(3) == 0 ? rng.Next(1, 6) : 0;

    /// <summary>
    /// Half or more of the draws are boundary values. The range -300 to 299 crosses the step from
    /// one to two varint bytes at 128, and the last arm cannot give int.MaxValue, which has its own
    /// arm.
    /// </summary>
    private static int Int32(Random rng) => rng.Next(6) switch
    {
        0 => 0, 1 => -1, 2 => int.MinValue, 3 => int.MaxValue, 4 => rng.Next(-300, 300), _ => rng.Next(int.MinValue, int.MaxValue),
    };

    private static long Int64(Random rng) => rng.Next(6) switch
    {
        0 => 0, 1 => -1, 2 => long.MinValue, 3 => long.MaxValue, 4 => rng.Next(-300, 300), _ => rng.NextInt64(long.MinValue, long.MaxValue),
    };

    /// <summary>
    /// Cast to float in RandomScalars, -1e300 becomes negative infinity and 4.9e-324 becomes 0.
    /// </summary>
    private static double Double(Random rng) => rng.Next(5) switch
    {
        0 => 0.5, 1 => -1e300, 2 => 4.9e-324, 3 => rng.Next(-1000, 1000), _ => (rng.NextDouble() - 0.5) * Math.Pow(10, rng.Next(-30, 30)),
    };

    /// <summary>
    /// Inside this class the bare name Color finds this method, hence Schema.Color. The cast yields
    /// the raw number 7.
    /// </summary>
    private static Color Color(Random rng) => rng.Next(5) switch
    {
        0 => Schema.Color.None, 1 => Schema.Color.Red, 2 => Schema.Color.Green, 3 => Schema.Color.Blue, _ => (Color)7,
    };

    /// <summary>
    /// Covers one to four UTF-8 bytes per character, plus a NUL that would cut a string handled as
    /// NUL-terminated. Whole pieces are appended, so the emoji's surrogate pair is never split.
    /// </summary>
    private static readonly string[] Pieces = ["a", "Z", " ", "\0", "\n", "é", "中", "😀", "key"];

    private static string Text(Random rng)
    {
        var sb = new StringBuilder();
        for (int i = rng.Next(1, 6); i > 0; i--)
            sb.Append(Pieces[rng.Next(Pieces.Length)]);
        return sb.ToString();
    }

    private static ByteString Blob(Random rng)
    {
        var bytes = new byte[rng.Next(0, 8)];
        rng.NextBytes(bytes);
        return ByteString.CopyFrom(bytes);
    }
}
