/*
 * Builds the C# source text that generated glue uses to test, read and push a value of a given
 * type on the Lua stack. For is the entry point: it tries the special types first, then byte
 * arrays, enums, a few named types, nullables, delegates and collections, and ends with plain
 * structs and objects. It calls itself for type arguments, items and delegate signatures, so one
 * part that cannot cross can rule out the whole type. GlueWriter treats a null result as a reason
 * to leave a member out, and otherwise pastes the strings into the functions it writes.
 */
using System.Globalization;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Scripting.Generators;

/// <summary>How a C# type crosses the Lua stack: the overload check, the reader and the pusher.</summary>
internal sealed class Conversion
{
    private const string Api = "global::Scripting.Binding.LuaApi";

    /// <summary>
    /// Composite format strings in which {0} stands for the stack index or the pushed expression.
    /// Any brace meant for the generated code must be doubled here, or string.Format fails or drops
    /// it.
    /// </summary>
    private readonly string _check, _read, _push;

    private Conversion(string check, string read, string push, int rank)
    {
        _check = check;
        _read = read;
        _push = push;
        Rank = rank;
    }

    /// <summary>Lower ranks are tried first among overloads with the same argument count.</summary>
    public int Rank { get; }

    /// <summary>
    /// AddGroup emits this test only when it must choose between candidates; a lone candidate goes
    /// straight to Read. The index is pasted as text and may be an expression such as "3 + i".
    /// Nullable templates use it twice, so it must have no side effects.
    /// </summary>
    public string Check(string index) => string.Format(CultureInfo.InvariantCulture, _check, index);
    public string Read(string index) => string.Format(CultureInfo.InvariantCulture, _read, index);
    /// <summary>
    /// Pass a simple operand such as "r" or "self.X": the decimal and enum templates put a cast
    /// directly before it, and a cast on "a + b" would bind to a alone.
    /// </summary>
    public string Push(string expr) => string.Format(CultureInfo.InvariantCulture, _push, expr);

    /// <summary>
    /// Check and read are expressions, while push is a whole statement ending in a semicolon. The
    /// doubled braces leave a literal {0} for the later Format call.
    /// </summary>
    private static Conversion Simple(string check, string read, string push, int rank = 1) =>
        new($"{Api}.{check}(L, {{0}})", $"{Api}.{read}(L, {{0}})", $"{Api}.{push}(L, {{0}});", rank);

    /// <summary>Null when the type cannot cross (pointers, ref structs, open generics).</summary>
    public static Conversion? For(ITypeSymbol type)
    {
        if (type.IsRefLikeType || type.TypeKind is TypeKind.Pointer or TypeKind.FunctionPointer or TypeKind.TypeParameter
            or TypeKind.Error or TypeKind.Dynamic)
            return null;
        // Covers nested arguments too: a List of pointer-like or open types is refused here,
        // before any template is built.
        if (type is INamedTypeSymbol { IsGenericType: true } g && g.TypeArguments.Any(a => For(a) is null)) return null;

        string name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return Simple("IsBoolean", "ToBoolean", "PushBoolean");
            case SpecialType.System_SByte: return Integer("ToSByte");
            case SpecialType.System_Byte: return Integer("ToByte");
            case SpecialType.System_Int16: return Integer("ToInt16");
            case SpecialType.System_UInt16: return Integer("ToUInt16");
            case SpecialType.System_Int32: return Integer("ToInt32");
            case SpecialType.System_UInt32: return Integer("ToUInt32");
            case SpecialType.System_Int64: return Integer("ToInt64");
            // A char crosses as an integer, not as a one-character string.
            case SpecialType.System_Char: return Integer("ToChar");
            case SpecialType.System_UInt64:
                // Lua integers are signed, so the bits are reinterpreted: ulong.MaxValue is pushed
                // as -1.
                return new($"{Api}.IsIntegral(L, {{0}})", $"{Api}.ToUInt64(L, {{0}})", $"{Api}.PushInteger(L, unchecked((long){{0}}));", 1);
            // Rank 2 puts floating types behind integers. With overloads on long and double, 5 is
            // taken by the long form, and 5.5 fails IsIntegral and reaches the double form.
            case SpecialType.System_Single: return Simple("IsNumber", "ToSingle", "PushNumber", 2);
            case SpecialType.System_Double: return Simple("IsNumber", "ToDouble", "PushNumber", 2);
            case SpecialType.System_Decimal:
                // C# has no implicit conversion from decimal to double, so the push needs the
                // cast.
                return new($"{Api}.IsNumber(L, {{0}})", $"{Api}.ToDecimal(L, {{0}})", $"{Api}.PushNumber(L, (double){{0}});", 2);
            case SpecialType.System_String: return Simple("IsString", "ToString", "PushString");
            // The check "true" is left out of the emitted condition, so this matches anything.
            // Ranks are summed over parameters: (object, int) scores 10 and is tried after
            // (double, double), which scores 4.
            case SpecialType.System_Object: return new("true", $"{Api}.ToAny(L, {{0}})", $"{Api}.PushAny(L, {{0}});", 9);
            // Callers look at ReturnsVoid before asking for a result's conversion, so null here
            // does not rule out void methods.
            case SpecialType.System_Void: return null;
        }
        // Must come before Collection, which would otherwise take byte[] as a table of numbers.
        if (type is IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Byte })
            return Simple("IsString", "ToBytes", "PushBytes");
        if (type.TypeKind == TypeKind.Enum)
            return new($"{Api}.IsIntegral(L, {{0}})", $"(({name})global::Scripting.Binding.LuaEnum.ToChecked<{name}>(L, {{0}}))",
                $"{Api}.PushInteger(L, (long){{0}});", 1);
        switch (FullName(type))
        {
            case "System.Type": return Simple("IsClass", "ToType", "PushAny");
            case "Scripting.LuaTable": return Simple("IsTable", "ToTable", "PushAny");
            case "Scripting.ScriptFunction": return Simple("IsFunction", "ToFunction", "PushAny");
        }
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
        {
            // Passing "{0}" as the index keeps the placeholder alive for the outer template: int?
            // checks IsNil(L, {0}) || IsIntegral(L, {0}). This must precede the struct case, since
            // Nullable is itself a value type.
            var inner = For(nullable.TypeArguments[0]);
            if (inner is null) return null;
            return new($"({Api}.IsNil(L, {{0}}) || {inner.Check("{0}")})",
                $"({Api}.IsNil(L, {{0}}) ? ({name})null : {inner.Read("{0}")})", $"{Api}.PushAny(L, {{0}});", inner.Rank);
        }
        if (type.TypeKind == TypeKind.Delegate) return Delegate((INamedTypeSymbol)type, name);
        // Null means only "not handled as a collection": HashSet<int> or int[,] goes on to the
        // plain object form below.
        if (Collection(type, name) is { } collection) return collection;
        if (type.IsValueType)
            return new($"{Api}.IsValue<{name}>(L, {{0}})", $"{Api}.ToStruct<{name}>(L, {{0}})", $"{Api}.PushAny(L, {{0}});", 1);
        return new($"{Api}.IsObject<{name}>(L, {{0}})", $"{Api}.ToObject<{name}>(L, {{0}})", $"{Api}.PushAny(L, {{0}});", 1);
    }

    /// <summary>The plain C# object form, for a params array whose items could themselves be tables.</summary>
    public static Conversion Object(ITypeSymbol type)
    {
        // Matches the last case of For but skips the collection reader, so a lone table fails this
        // check and reaches the expanded params form.
        string name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        return new($"{Api}.IsObject<{name}>(L, {{0}})", $"{Api}.ToObject<{name}>(L, {{0}})", $"{Api}.PushAny(L, {{0}});", 1);
    }

    /// <summary>
    /// Arrays, lists and dictionaries take a Lua table (copied item by item through the items' own conversion)
    /// or the C# collection itself; they go back to Lua as the collection's view. Ranked after plain objects and
    /// tables, so an overload taking the table itself wins.
    /// </summary>
    private static Conversion? Collection(ITypeSymbol type, string name)
    {
        const string Collections = "global::Scripting.Binding.LuaCollections";
        // Ends up inside a quoted literal within a format string, so it must contain no quote or
        // single brace.
        string typeName = Reference.TypeName(type);
        if (type is IArrayTypeSymbol { Rank: 1 } array)
        {
            var item = For(array.ElementType);
            if (item is null) return null;
            return new($"{Collections}.IsCollection<{name}>(L, {{0}})",
                $"{Collections}.ToArray<{Display(array.ElementType)}>(L, {{0}}, {ItemReader(item)}, \"{typeName}\")", $"{Api}.PushAny(L, {{0}});", 3);
        }
        if (type is not INamedTypeSymbol { IsGenericType: true } named) return null;
        var args = named.TypeArguments;
        // Compares the open definition, so List<int> matches "List`1". A class derived from
        // List<int> does not match and crosses as an object.
        switch (FullName(named.OriginalDefinition))
        {
            case "System.Collections.Generic.List`1":
            case "System.Collections.Generic.IList`1":
            case "System.Collections.Generic.IReadOnlyList`1":
            case "System.Collections.Generic.ICollection`1":
            case "System.Collections.Generic.IReadOnlyCollection`1":
            case "System.Collections.Generic.IEnumerable`1":
                var item = For(args[0]);
                if (item is null) return null;
                return new($"{Collections}.IsCollection<{name}>(L, {{0}})",
                    $"{Collections}.ToList<{name}, {Display(args[0])}>(L, {{0}}, {ItemReader(item)}, \"{typeName}\")", $"{Api}.PushAny(L, {{0}});", 3);
            case "System.Collections.Generic.Dictionary`2":
            case "System.Collections.Generic.IDictionary`2":
            case "System.Collections.Generic.IReadOnlyDictionary`2":
                var key = For(args[0]);
                var value = For(args[1]);
                if (key is null || value is null) return null;
                return new($"{Collections}.IsCollection<{name}>(L, {{0}})",
                    $"{Collections}.ToDictionary<{name}, {Display(args[0])}, {Display(args[1])}>(L, {{0}}, {ItemReader(key)}, {ItemReader(value)}, \"{typeName}\")",
                    $"{Api}.PushAny(L, {{0}});", 3);
            default:
                return null;
        }
    }

    private static string Display(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>A static lambda reading one item at stack slot k (a format string itself, so its braces are doubled).</summary>
    private static string ItemReader(Conversion item) =>
        "static (L, k) => " + item.Read("k").Replace("{", "{{").Replace("}", "}}");

    /// <summary>Namespace-qualified metadata name, without nullable annotations.</summary>
    public static string FullName(ITypeSymbol type) =>
        type.ContainingNamespace is { IsGlobalNamespace: false } ns ? ns.ToDisplayString() + "." + type.MetadataName : type.MetadataName;

    /// <summary>
    /// Integer widths share one check and rank, so overloads differing only in width are tried in
    /// the order they were collected.
    /// </summary>
    private static Conversion Integer(string reader) => Simple("IsIntegral", reader, "PushInteger");

    /// <summary>A Lua function becomes a delegate whose body calls it through a typed wrapper.</summary>
    private static Conversion? Delegate(INamedTypeSymbol type, string name)
    {
        var invoke = type.DelegateInvokeMethod;
        // Arguments are packed into an object array for the call, so a ref or out parameter would
        // have no way back.
        if (invoke is null || invoke.ReturnsByRef || invoke.Parameters.Any(p => p.RefKind != RefKind.None || For(p.Type) is null))
            return null;
        bool isVoid = invoke.ReturnsVoid;
        if (!isVoid && For(invoke.ReturnType) is null) return null;
        var ps = invoke.Parameters.Select((_, i) => "p" + i).ToArray();
        // Braces are doubled because this text becomes part of a read template; Format turns them
        // into single ones.
        string args = ps.Length == 0 ? "" : "new object[] {{ " + string.Join(", ", ps) + " }}";
        string body = isVoid
            ? "{{ f.Call(" + args + "); }}"
            : "f.Invoke<" + invoke.ReturnType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat) + ">(" + args + ")";
        string lambda = "(" + string.Join(", ", ps) + ") => " + body;
        // For Func<int, string> the inner lambda becomes (p0) => f.Invoke<string>(new object[] {
        // p0 }). The outer lambda is static, so the function arrives as f and is not captured.
        return new($"{Api}.IsFunction(L, {{0}})",
            $"{Api}.ToDelegate<{name}>(L, {{0}}, static f => new {name}({lambda}))",
            $"{Api}.PushAny(L, {{0}});", 1);
    }
}
