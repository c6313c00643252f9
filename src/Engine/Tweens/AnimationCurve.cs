namespace Engine;

/// <summary>A point of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on its two sides.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A value over time given by keyframes, each segment a cubic Hermite spline between two keys and their tangents.
/// Before the first key and after the last the curve holds the end values.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <summary>A curve through the keys, sorted by time.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0 : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>The curve's value at a time; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;
        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * span * a.OutTangent
             + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * span * b.InTangent;
    }
}
