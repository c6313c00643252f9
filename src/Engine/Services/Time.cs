using System.Diagnostics;

namespace Engine;

/// <summary>Frame time. Updated by the world at the start of each frame.</summary>
public static class Time
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    /// <summary>Scaled seconds the current frame covers.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds the current frame covers.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier from real to game time; 0 pauses game time.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the first frame, at the start of the current frame.</summary>
    public static double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since start-up, read from the wall clock.</summary>
    public static float RealtimeSinceStartup => (float)Clock.Elapsed.TotalSeconds;

    /// <summary>Number of frames begun; the first frame is frame 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Seconds of game time per fixed step.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Upper bound on fixed steps in one frame, so that a long stall does not spiral.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    internal static void BeginFrame(float realDeltaTime)
    {
        FrameCount++;
        UnscaledDeltaTime = realDeltaTime;
        DeltaTime = realDeltaTime * TimeScale;
        TimeSinceStart += DeltaTime;
    }

    internal static void Reset()
    {
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        TimeScale = 1f;
        TimeSinceStart = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
    }
}
