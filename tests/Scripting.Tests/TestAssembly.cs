// Test classes run in parallel, except those in the collection below.

/// <summary>
/// Tests that use Lua environments, whose registry is process-wide, or the exported test types, which keep static
/// state that several tests read and write: one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LuaEnvironmentsCollection
{
    public const string Name = "Lua environments";
}
