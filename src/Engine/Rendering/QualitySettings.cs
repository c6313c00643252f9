namespace Engine;

/// <summary>
/// The engine's quality levels, lowest first, and the one selected for the run. Each level names how much the game may
/// spend on looks; components that can be cheaper read <see cref="GetQualityLevel"/> and decide for themselves.
/// </summary>
public static class QualitySettings
{
    /// <summary>The levels' names, by index.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];

    /// <summary>The level a run starts at ("Good").</summary>
    public const int DefaultLevel = 3;

    private static QualityState S => RunContext.Current.GetOrCreate(static () => new QualityState());

    public static int GetQualityLevel() => S.Level;

    /// <summary>Selects the level of that index; an index outside the levels is refused and the level kept.</summary>
    public static void SetQualityLevel(int index)
    {
        if (index < 0 || index >= Names.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There is no quality level {index}: the levels are 0 to {Names.Count - 1} ({string.Join(", ", Names)}); the level stays {S.Level}.");
        S.Level = index;
    }

    private sealed class QualityState
    {
        public int Level = DefaultLevel;
    }
}
