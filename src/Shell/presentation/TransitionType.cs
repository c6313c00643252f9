/// <summary>The animation a <see cref="TweenExtend"/> plays.</summary>
[Scripting.ScriptExport]
public enum TransitionType
{
    /// <summary>A scale pop on enable with <see cref="TweenExtend.AutoScale"/>; otherwise press feedback.</summary>
    Scale = 0,

    /// <summary>A colour tween of every graphic under the target.</summary>
    Color = 10,

    /// <summary>A slide of the target's anchored position.</summary>
    AnchorPos = 20,
}
