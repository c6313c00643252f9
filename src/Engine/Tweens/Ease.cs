namespace Engine;

/// <summary>The easing curves a tween can follow: how its progress from 0 to 1 maps to the share of the way from start to end.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// The easing functions, one pure function of t in [0, 1] per <see cref="Ease"/>, in one table. Every curve maps 0 to 0
/// and 1 to 1; back and elastic overshoot in between.
/// </summary>
public static class Easing
{
    /// <summary>The ease a tween has unless it is given one.</summary>
    public const Ease Default = Ease.OutQuad;

    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    private const float ElasticC4 = 2 * MathF.PI / 3;
    private const float ElasticC5 = 2 * MathF.PI / 4.5f;

    private static readonly Func<float, float>[] Table =
    [
        t => t,
        t => t * t, t => Out(t, 2), t => InOut(t, 2),
        t => t * t * t, t => Out(t, 3), t => InOut(t, 3),
        t => t * t * t * t, t => Out(t, 4), t => InOut(t, 4),
        t => t * t * t * t * t, t => Out(t, 5), t => InOut(t, 5),
        t => 1 - MathF.Cos(t * MathF.PI / 2), t => MathF.Sin(t * MathF.PI / 2), t => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        t => t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10),
        t => t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
        t => t <= 0 ? 0 : t >= 1 ? 1 : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
        t => 1 - MathF.Sqrt(1 - t * t),
        t => MathF.Sqrt(1 - (t - 1) * (t - 1)),
        t => t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - (2 * t - 2) * (2 * t - 2)) + 1) / 2,
        t => (BackC1 + 1) * t * t * t - BackC1 * t * t,
        t => 1 + (BackC1 + 1) * (t - 1) * (t - 1) * (t - 1) + BackC1 * (t - 1) * (t - 1),
        t => t < 0.5f
            ? 4 * t * t * ((BackC2 + 1) * 2 * t - BackC2) / 2
            : ((2 * t - 2) * (2 * t - 2) * ((BackC2 + 1) * (2 * t - 2) + BackC2) + 2) / 2,
        t => t <= 0 ? 0 : t >= 1 ? 1 : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((10 * t - 10.75f) * ElasticC4),
        t => t <= 0 ? 0 : t >= 1 ? 1 : MathF.Pow(2, -10 * t) * MathF.Sin((10 * t - 0.75f) * ElasticC4) + 1,
        t => t <= 0 ? 0 : t >= 1 ? 1 : t < 0.5f
            ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * ElasticC5)) / 2
            : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * ElasticC5) / 2 + 1,
        t => 1 - OutBounce(1 - t),
        OutBounce,
        t => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
    ];

    /// <summary>The share of the way at progress t (clamped to [0, 1]) along the curve.</summary>
    public static float Evaluate(Ease ease, float t) => Function(ease)(Math.Clamp(t, 0f, 1f));

    /// <summary>The curve's function of t in [0, 1]; linear for a value outside the enumeration.</summary>
    internal static Func<float, float> Function(Ease ease) => (uint)ease < (uint)Table.Length ? Table[(int)ease] : Table[0];

    private static float Out(float t, int power) => 1 - Pow(1 - t, power);

    private static float InOut(float t, int power) =>
        t < 0.5f ? Pow(2, power - 1) * Pow(t, power) : 1 - Pow(-2 * t + 2, power) / 2;

    private static float Pow(float x, int power)
    {
        float r = x;
        for (int i = 1; i < power; i++) r *= x;
        return r;
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
