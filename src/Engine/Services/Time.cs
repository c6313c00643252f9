using System.Diagnostics;

namespace Engine;

/// <summary>Frame time. Updated by the world at the start of each frame.</summary>
public static class Time
{
    private static TimeState S => RunContext.Current.Time;

    /// <summary>Scaled seconds the current frame covers.</summary>
    public static float DeltaTime => S.DeltaTime;

    /// <summary>Real seconds the current frame covers.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Multiplier from real to game time, a finite number of 0 or more; 0 pauses game time.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = ValueChecks.Check(value, float.IsFinite(value) && value >= 0, "Time.TimeScale", "a finite number of 0 or more");
    }

    /// <summary>Scaled seconds since the first frame, at the start of the current frame.</summary>
    public static double TimeSinceStart => S.TimeSinceStart;

    /// <summary>Real seconds since the run started, read from the wall clock.</summary>
    public static float RealtimeSinceStartup => (float)Stopwatch.GetElapsedTime(S.StartTimestamp).TotalSeconds;

    /// <summary>Number of frames begun; the first frame is frame 1.</summary>
    public static int FrameCount => S.FrameCount;

    /// <summary>Seconds of game time per fixed step, a positive finite number.</summary>
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = ValueChecks.Check(value, float.IsFinite(value) && value > 0, "Time.FixedDeltaTime", "a positive finite number of seconds");
    }

    /// <summary>Upper bound on fixed steps in one frame, so that a long stall does not spiral: 1 or more, 8 unless set.</summary>
    public static int MaxFixedStepsPerFrame
    {
        get => S.MaxFixedStepsPerFrame;
        set => S.MaxFixedStepsPerFrame = (int)ValueChecks.Check(value, value >= 1, "Time.MaxFixedStepsPerFrame", "a whole number of 1 or more");
    }

    internal static void BeginFrame(float realDeltaTime)
    {
        var s = S;
        s.FrameCount++;
        s.UnscaledDeltaTime = realDeltaTime;
        s.DeltaTime = realDeltaTime * s.TimeScale;
        s.TimeSinceStart += s.DeltaTime;
    }
}

/// <summary>The frame clock of a run.</summary>
internal sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public double TimeSinceStart;
    public int FrameCount;
    public float FixedDeltaTime = 0.02f;
    public int MaxFixedStepsPerFrame = 8;
    public readonly long StartTimestamp = Stopwatch.GetTimestamp();
}
