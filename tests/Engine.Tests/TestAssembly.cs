// Test classes run in parallel; the non-parallel collections, the one below among them, run alone afterwards.

/// <summary>
/// Tests that use the current run (the engine's world and services, the shell's per-run state, the Lua
/// environment) or the host's process-wide log and build settings: one at a time, each in a run of its own, and
/// alone, since the classes that run in parallel may still write to the log.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunContextCollection
{
    public const string Name = "Run context";
}
