/*
 * Generates glue that lets Lua read C# collections in place. While GlueWriter adds members, Note
 * and NoteCollection record the collection types of values going to Lua; GlueWriter.Write then
 * passes the recorded types to ForCollection, which makes a separate writer for a view, and
 * EmitCollection fills it with function bodies and reference lines. KindOf decides what counts as
 * a collection, and its result picks how a loop advances: by position for lists and arrays, by a
 * C# enumerator for the rest.
 */
using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Scripting.Generators;

/// <summary>
/// Read-only views of the closed C# collections that exported members hand to scripts: Count (Length for
/// arrays) and #, indexing (0-based for lists and arrays, by key for dictionaries), ContainsKey, and pairs.
/// </summary>
internal sealed partial class GlueWriter
{
    private const string Collections = "global::Scripting.Binding.LuaCollections";

    private enum CollectionKind { None, List, Array, Dictionary, Sequence }

    /// <summary>
    /// The comparer ignores nullable annotations, so List&lt;string&gt; and List&lt;string?&gt;
    /// share one entry. Write reads the set after the members are added, so a type noted later
    /// would get no view.
    /// </summary>
    private readonly HashSet<ITypeSymbol> _collections = new(SymbolEqualityComparer.Default);

    /// <summary>Namespace-qualified, without nullable annotations: one view, and one name, per collection type.</summary>
    private static readonly SymbolDisplayFormat ViewName = SymbolDisplayFormat.CSharpErrorMessageFormat
        .RemoveMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    /// <summary>
    /// Matches these exact types, not their subclasses: a class derived from List&lt;T&gt; is None.
    /// item is set for kinds other than None and key for Dictionary alone, which the callers'
    /// null-forgiving operators rely on.
    /// </summary>
    private static CollectionKind KindOf(ITypeSymbol type, out ITypeSymbol? key, out ITypeSymbol? item)
    {
        key = item = null;
        if (type is IArrayTypeSymbol { Rank: 1 } array)
        {
            if (array.ElementType.SpecialType == SpecialType.System_Byte) return CollectionKind.None; // a Lua string
            item = array.ElementType;
            return CollectionKind.Array;
        }
        if (type is not INamedTypeSymbol { IsGenericType: true } named) return CollectionKind.None;
        var args = named.TypeArguments;
        switch (Conversion.FullName(named.OriginalDefinition))
        {
            case "System.Collections.Generic.List`1":
            case "System.Collections.Generic.IList`1":
            case "System.Collections.Generic.IReadOnlyList`1":
                item = args[0];
                return CollectionKind.List;
            case "System.Collections.Generic.Dictionary`2":
            case "System.Collections.Generic.SortedDictionary`2":
            case "System.Collections.Generic.IDictionary`2":
            case "System.Collections.Generic.IReadOnlyDictionary`2":
                key = args[0];
                item = args[1];
                return CollectionKind.Dictionary;
            case "System.Collections.Generic.Stack`1":
            case "System.Collections.Generic.Queue`1":
            case "System.Collections.Generic.HashSet`1":
            case "System.Collections.Generic.IReadOnlyCollection`1":
                item = args[0];
                return CollectionKind.Sequence;
            default:
                return CollectionKind.None;
        }
    }

    /// <summary>Collection types handed to scripts get a view, and so do collections inside them.</summary>
    private void NoteCollection(ITypeSymbol type)
    {
        // A type already in the set ends the recursion. Dictionary<string, List<int>> records
        // itself, then List<int>; string and int are None and stop there.
        if (KindOf(type, out var key, out var item) == CollectionKind.None || !_collections.Add(type)) return;
        if (key is not null) NoteCollection(key);
        if (item is not null) NoteCollection(item);
    }

    private void Note(ITypeSymbol type)
    {
        NoteDelegate(type);
        NoteCollection(type);
    }

    /// <summary>The view of one collection type; null when its items cannot cross.</summary>
    private static GlueWriter? ForCollection(ITypeSymbol type, out CollectionKind kind)
    {
        kind = KindOf(type, out var key, out var item);
        if (kind == CollectionKind.None || Conversion.For(item!) is null || (key is not null && Conversion.For(key) is null)) return null;
        // The set of listed types can be empty because DefinitionSection returns before using it
        // when the type is a collection.
        return new GlueWriter(type, type.ToDisplayString(ViewName), new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default));
    }

    private string EmitCollection(string glueClass, CollectionKind kind)
    {
        KindOf(_type, out var keyType, out var itemType);
        var item = Conversion.For(itemType!)!;
        // The types KindOf accepts are arrays, classes and interfaces, so self is a reference and
        // needs no write-back as a struct does.
        string self = $"var self = {Api}.GetSelf<{_typeName}>(L); ";
        string count = kind == CollectionKind.Array ? "Length" : "Count";
        string itemName = itemType!.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

        AddFunction(count, LuaMemberKind.Getter, 1, 1, self + $"{Api}.PushInteger(L, self.{count}); return 1;");
        AddFunction("__len", LuaMemberKind.Metamethod, 1, 1, self + $"{Api}.PushInteger(L, self.{count}); return 1;");
        _reference.Add($"- `{_path}.{count} → int`, `#c`");
        switch (kind)
        {
            case CollectionKind.List:
            case CollectionKind.Array:
                AddFunction("this[]", LuaMemberKind.IndexGetter, 2, 1,
                    self + $"int i = {Collections}.Index(L, self.{count}, \"{_path}\"); " + item.Push("self[i]") + " return 1;");
                // Lua's for loop calls its iterator with a state and the last control value. The
                // collection is its own iterator through __call, hence three arguments there:
                // itself, the state and the last index. An index is enough to continue from, so no
                // enumerator is passed.
                AddFunction("__pairs", LuaMemberKind.Metamethod, 1, 3, $"return {Collections}.Pairs(L, null);");
                // The size is read afresh at each step, so Next works with the current one even if
                // the loop body changes the list.
                AddFunction("__call", LuaMemberKind.Metamethod, 3, 2,
                    self + $"int i = {Collections}.Next(L, self.{count}); if (i < 0) return {Collections}.End(L);\n"
                    + $"{Api}.PushInteger(L, i); " + item.Push("self[i]") + " return 2;");
                _reference.Add($"- `{_path}[index: int] → {Reference.TypeName(itemType)}` (0-based)");
                _reference.Add($"- `pairs({_path}) → index: int, item: {Reference.TypeName(itemType)}`");
                break;
            case CollectionKind.Dictionary:
                var key = Conversion.For(keyType!)!;
                string keyName = keyType!.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                // The cast to this interface boxes the struct enumerator that Dictionary returns,
                // so Lua holds one object that successive steps advance. __call must ask ToObject
                // for the same type.
                string pair = $"global::System.Collections.Generic.IEnumerator<global::System.Collections.Generic.KeyValuePair<{keyName}, {itemName}>>";
                // A key of the wrong Lua type throws, whereas a well-typed key that is absent
                // gives nil. item.Push must yield exactly one statement here, because it stands
                // unbraced between if and else.
                AddFunction("this[]", LuaMemberKind.IndexGetter, 2, 1,
                    self + $"if (!({key.Check("2")})) throw {Collections}.NoMember(L, \"{_path}\");\n"
                    + $"if (self.TryGetValue({key.Read("2")}, out var v)) {item.Push("v")} else {Api}.PushNil(L); return 1;");
                AddFunction("ContainsKey", LuaMemberKind.Method, 2, 1,
                    self + $"{Api}.PushBoolean(L, self.ContainsKey({key.Read("2")})); return 1;");
                AddFunction("__pairs", LuaMemberKind.Metamethod, 1, 3,
                    self + $"return {Collections}.Pairs(L, ({pair})self.GetEnumerator());");
                // Argument 2 is the enumerator that __pairs handed over. Adding a key during the
                // loop makes Dictionary's MoveNext throw, which the try block written by
                // AddFunction turns into Fail.
                AddFunction("__call", LuaMemberKind.Metamethod, 3, 2,
                    $"var e = {Api}.ToObject<{pair}>(L, 2); if (e is null || !e.MoveNext()) return {Collections}.End(L);\n"
                    + $"var kv = e.Current; {key.Push("kv.Key")} {item.Push("kv.Value")} return 2;");
                _reference.Add($"- `{_path}[key: {Reference.TypeName(keyType)}] → {Reference.TypeName(itemType)}` (nil for a missing key)");
                _reference.Add($"- `{_path}:ContainsKey(key: {Reference.TypeName(keyType)}) → bool`");
                _reference.Add($"- `pairs({_path}) → key: {Reference.TypeName(keyType)}, value: {Reference.TypeName(itemType)}`");
                break;
            default:
                string items = $"global::System.Collections.Generic.IEnumerator<{itemName}>";
                AddFunction("__pairs", LuaMemberKind.Metamethod, 1, 3,
                    self + $"return {Collections}.Pairs(L, ({items})self.GetEnumerator());");
                // These types are not read by index, so the enumerator supplies the items and Next
                // merely numbers them; int.MaxValue leaves the end of the loop to MoveNext.
                AddFunction("__call", LuaMemberKind.Metamethod, 3, 2,
                    $"var e = {Api}.ToObject<{items}>(L, 2); int i = {Collections}.Next(L, int.MaxValue);\n"
                    + $"if (e is null || i < 0 || !e.MoveNext()) return {Collections}.End(L);\n"
                    + $"{Api}.PushInteger(L, i); " + item.Push("e.Current") + " return 2;");
                _reference.Add($"- `pairs({_path}) → position: int, item: {Reference.TypeName(itemType)}` (in C#'s order, from 0)");
                break;
        }
        return Source(glueClass, "null");
    }
}
