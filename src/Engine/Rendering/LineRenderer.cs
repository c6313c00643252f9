using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a band through its points, turned to face the camera: its width runs from <see cref="StartWidth"/>
/// to <see cref="EndWidth"/> and its colour along <see cref="ColorGradient"/> (from <see cref="StartColor"/>
/// to <see cref="EndColor"/> when none is set), both times <see cref="WidthMultiplier"/> for the width.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];
    private int _count;

    /// <summary>The number of points; growing it adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = default;
            _count = value;
        }
    }

    /// <summary>Points are world positions; when false they are in the object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; } = 1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = new(1, 1, 1, 1);

    public Color EndColor { get; set; } = new(1, 1, 1, 1);

    public Gradient? ColorGradient { get; set; }

    /// <summary>Throws <see cref="ArgumentOutOfRangeException"/> for an index outside 0..<see cref="PositionCount"/> − 1.</summary>
    public void SetPosition(int index, Vector3 position) => _positions[CheckIndex(index)] = position;

    public Vector3 GetPosition(int index) => _positions[CheckIndex(index)];

    /// <summary>Makes the points these, in order.</summary>
    public void SetPositions(Vector3[] positions) => SetPositions(positions.AsSpan());

    /// <summary>Makes the points these, in order.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The points, in world space.</summary>
    public void GetWorldPositions(List<Vector3> into)
    {
        into.Clear();
        var m = Transform.LocalToWorld;
        for (int i = 0; i < _count; i++) into.Add(UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m));
    }

    /// <summary>The colour at a fraction (0..1) of the way along the line.</summary>
    public Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);

    public float WidthAt(float t) => (StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier;

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, default);
            var m = Transform.LocalToWorld;
            Vector3 At(int i) => UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
            var b = new Bounds(At(0), default);
            for (int i = 1; i < _count; i++) b.Encapsulate(At(i));
            return b;
        }
    }

    internal override bool HasGeometry => _count >= 2;

    private int CheckIndex(int index) => index >= 0 && index < _count ? index
        : throw new ArgumentOutOfRangeException(nameof(index), $"The line '{SceneObject.Name}' has {_count} points; there is no point {index}. Set PositionCount first.");
}
