namespace Engine;

/// <summary>Runs frames without a window, each advancing a fixed frame time, so that tests step exactly.</summary>
public sealed class HeadlessRunner(float frameTime = 1f / 30f)
{
    public float FrameTime { get; } = frameTime;

    /// <summary>Runs one frame.</summary>
    public void Step() => World.Step(FrameTime);

    /// <summary>Runs frames until count have run or the application asked to quit; returns the frames run.</summary>
    public int Run(int count)
    {
        int i = 0;
        for (; i < count && !Application.QuitRequested; i++) Step();
        return i;
    }

    /// <summary>Runs frames until the condition holds or maxFrames have run; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
