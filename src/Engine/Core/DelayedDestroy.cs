namespace Engine;

/// <summary>Destroys an object once game time reaches a moment; see <see cref="EngineObject.Destroy(EngineObject?, float)"/>.</summary>
internal sealed class DelayedDestroy(EngineObject target, double at) : IFramePolled
{
    public bool Poll()
    {
        if (target.IsDestroyed) return true;
        if (Time.TimeSinceStart < at) return false;
        EngineObject.Destroy(target);
        return true;
    }
}
