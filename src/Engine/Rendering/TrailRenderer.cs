using System.Numerics;

namespace Engine;

/// <summary>
/// Leaves a band behind its moving object: a point is added where the object is whenever it has moved
/// <see cref="MinVertexDistance"/> since the last, and each point lives <see cref="Time"/> seconds. Width and
/// colour run from the newest point (start) to the oldest (end).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, double Born)> _points = new();

    /// <summary>Seconds each point lives.</summary>
    public float Time { get; set; } = 5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no points are added; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; } = 0f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = new(1, 1, 1, 1);

    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    public Gradient? ColorGradient { get; set; }

    public int PositionCount => _points.Count;

    /// <summary>A point, oldest first.</summary>
    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Removes every point, so no band is drawn from where the object was.</summary>
    public void Clear() => _points.Clear();

    /// <summary>The colour at a fraction (0..1) of the way from the newest point to the oldest.</summary>
    public Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);

    public float WidthAt(float t) => (StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier;

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, default);
            foreach (var p in _points) b.Encapsulate(p.Position);
            return b;
        }
    }

    internal override bool HasGeometry => _points.Count >= 1;

    /// <summary>Drops the points that have lived out their time and adds the object's position; the render step calls it once a frame.</summary>
    internal void Advance(double now)
    {
        int dead = 0;
        while (dead < _points.Count && now - _points[dead].Born >= Time) dead++;
        if (dead > 0) _points.RemoveRange(0, dead);
        if (!Emitting) return;
        var position = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, position) >= MinVertexDistance) _points.Add((position, now));
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Rendering.State.Trails.Remove(this);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Rendering.State.Trails.Add(this);
    }
}
