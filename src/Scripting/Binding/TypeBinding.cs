namespace Scripting.Binding;

/// <summary>What a generated glue function is to the scripts.</summary>
public enum LuaMemberKind
{
    Method = 0,
    Getter = 1,
    Setter = 2,
    StaticMethod = 3,
    StaticGetter = 4,
    StaticSetter = 5,
    Constructor = 6,
    Metamethod = 7,
    IndexGetter = 8,
    IndexSetter = 9,
}

/// <summary>
/// One generated glue function: a C function pointer taking the Lua state and returning its result count,
/// or a failure marker (see <see cref="LuaApi.Fail"/>).
/// </summary>
/// <param name="Arity">Lua arguments the function takes (self or the class table included); -1 when it varies.</param>
/// <param name="Results">Lua results of a successful call.</param>
public readonly record struct LuaMember(string Name, LuaMemberKind Kind, IntPtr Function, int Arity, int Results);

/// <summary>The generated binding of one exported type.</summary>
/// <param name="Path">Dotted name scripts use after <c>CS.</c>: namespace, enclosing types, type name.</param>
/// <param name="EnumValues">Named values of an enum, null for other types.</param>
public sealed class TypeBinding(Type type, string path, LuaMember[] members, KeyValuePair<string, long>[]? enumValues = null)
{
    public Type Type { get; } = type;
    public string Path { get; } = path;
    public IReadOnlyList<LuaMember> Members { get; } = members;
    public IReadOnlyList<KeyValuePair<string, long>>? EnumValues { get; } = enumValues;
}
