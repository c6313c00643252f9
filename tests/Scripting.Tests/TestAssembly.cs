// Test classes run in parallel; the collection below runs alone afterwards.

/// <summary>
/// Tests that use Lua environments, whose registry is process-wide, or the exported test types, which keep static
/// state that several tests read and write: one at a time, and alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LuaEnvironmentsCollection
{
    public const string Name = "Lua environments";
}
