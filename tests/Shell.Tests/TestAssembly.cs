// Test classes run in parallel, except those in the collections below and the other non-parallel collections.

/// <summary>
/// Tests that use the current run (the engine's world and services, the shell's per-run state, the Lua
/// environment) or the host's process-wide log and build settings: one at a time, each in a run of its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunContextCollection
{
    public const string Name = "Run context";
}
