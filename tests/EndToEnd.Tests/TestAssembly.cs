// Test classes run in parallel, except within the collections below; the non-parallel collections run alone afterwards.

/// <summary>
/// Tests that use the current run (the engine's world and services, the shell's per-run state, the Lua
/// environment) or the host's process-wide log and build settings: one at a time, each in a run of its own,
/// beside the classes outside it, which run the player, servers and tools out of this process's run and log.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RunContextCollection
{
    public const string Name = "Run context";
}

/// <summary>Tests that open windows on the one virtual display of the test run: one at a time, beside the other tests.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "Display";
}
