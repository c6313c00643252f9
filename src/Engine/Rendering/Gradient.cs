namespace Engine;

/// <summary>A colour at a time of a gradient (0..1).</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An opacity at a time of a gradient (0..1).</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>Colours along 0..1, blended linearly between keys; colour and opacity keys are separate. Without keys it is opaque white.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [];
    private GradientAlphaKey[] _alphaKeys = [];

    public GradientColorKey[] ColorKeys { get => _colorKeys; set => _colorKeys = [.. (value ?? []).OrderBy(k => k.Time)]; }

    public GradientAlphaKey[] AlphaKeys { get => _alphaKeys; set => _alphaKeys = [.. (value ?? []).OrderBy(k => k.Time)]; }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    /// <summary>The colour at time t (clamped to 0..1).</summary>
    public Color Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var c = new Color(1, 1, 1, 1);
        if (_colorKeys.Length > 0)
        {
            int i = 0;
            while (i < _colorKeys.Length - 1 && _colorKeys[i + 1].Time < t) i++;
            var a = _colorKeys[i];
            var b = i + 1 < _colorKeys.Length ? _colorKeys[i + 1] : a;
            float f = t <= a.Time || b.Time <= a.Time ? 0 : (t - a.Time) / (b.Time - a.Time);
            c = Color.Lerp(a.Color, b.Color, f);
        }
        float alpha = 1;
        if (_alphaKeys.Length > 0)
        {
            int i = 0;
            while (i < _alphaKeys.Length - 1 && _alphaKeys[i + 1].Time < t) i++;
            var a = _alphaKeys[i];
            var b = i + 1 < _alphaKeys.Length ? _alphaKeys[i + 1] : a;
            float f = t <= a.Time || b.Time <= a.Time ? 0 : (t - a.Time) / (b.Time - a.Time);
            alpha = a.Alpha + (b.Alpha - a.Alpha) * f;
        }
        return new Color(c.R, c.G, c.B, alpha);
    }
}
