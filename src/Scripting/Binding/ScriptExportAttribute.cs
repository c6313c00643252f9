namespace Scripting;

/// <summary>
/// Marks a class, struct or enum whose public members scripts may use as <c>CS.&lt;namespace&gt;.&lt;Type&gt;</c>.
/// The binding is generated at compile time; members keep their C# names.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class ScriptExportAttribute : Attribute
{
}

/// <summary>Keeps a public member of an exported type out of the scripts' view.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor | AttributeTargets.Event)]
public sealed class ScriptHiddenAttribute : Attribute
{
}

/// <summary>
/// Exposes a type of a referenced assembly (for example an engine type) to scripts,
/// as if it carried <see cref="ScriptExportAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptExportTypeAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;

    /// <summary>Names of members kept out of the scripts' view, as <see cref="ScriptHiddenAttribute"/> does on a type of our own.</summary>
    public string[] Hidden { get; set; } = [];
}
