using System.Numerics;
using Engine;
using Engine.UI;
using Scripting;

/// <summary>
/// A regular or irregular polygon, filled or as an outline, each vertex at its own share of the radius (half the
/// smaller side of the rectangle). The mesh is one quad per side (plus one of no area that starts at the centre).
/// </summary>
[ScriptExport]
public class PolyganImage : MeshGraphic
{
    public const string SideMismatchMessage = "PolyganImage_DrawPolygon_顶点边数不符";

    /// <summary>The sprite drawn over the polygon, or none for plain colour.</summary>
    public Sprite? sprite;

    public bool fill = true;

    /// <summary>Outline width, kept within 0 and half of <see cref="size"/> each frame.</summary>
    public float thickness = 5;

    public int sides = 3;

    /// <summary>True forces the rotation to 270 (the first vertex up) each frame.</summary>
    public bool rotAdapt;

    /// <summary>Degrees; the first vertex lies at rotation + 180.</summary>
    public float rotation;

    /// <summary>Each vertex's share of the radius: sides + 1 entries, the last repeating the first.</summary>
    public float[] VerticesDistances = new float[3];

    /// <summary>The smaller of the rectangle's width and height, updated each frame.</summary>
    public float size;

    public override Sprite? MainSprite => sprite;

    protected override void Start() => SetVerticesDirty();

    protected override void Update()
    {
        if (RectTransform is { } rt)
        {
            var r = CanvasLayout.GetLocalRect(rt);
            size = r.Width > r.Height ? r.Height : r.Width;
        }
        thickness = Math.Clamp(thickness, 0, size * 0.5f);
        if (rotAdapt && rotation != 270) rotation = 270;
    }

    /// <summary>A regular polygon of _sides sides (at least 3).</summary>
    public void DrawPolygon(int _sides)
    {
        if (!CheckSides(_sides)) return;
        sides = _sides;
        VerticesDistances = new float[_sides + 1];
        for (int i = 0; i < _sides; i++) VerticesDistances[i] = 1;
        SetVerticesDirty();
    }

    /// <summary>One distance per side; a count that differs from <see cref="sides"/> is logged and changes nothing.</summary>
    public void DrawPolygon(float[] _VerticesDistances)
    {
        ArgumentNullException.ThrowIfNull(_VerticesDistances);
        if (_VerticesDistances.Length != sides)
        {
            XDebug.LogWarning(SideMismatchMessage);
            return;
        }
        var distances = new float[sides + 1];
        Array.Copy(_VerticesDistances, distances, sides);
        distances[sides] = _VerticesDistances[0];
        VerticesDistances = distances;
        SetVerticesDirty();
    }

    public void DrawPolygon(int _sides, float[] _VerticesDistances)
    {
        if (!CheckSides(_sides)) return;
        sides = _sides;
        DrawPolygon(_VerticesDistances);
    }

    public void DrawPolygon(int _sides, float[] _VerticesDistances, float _rotation)
    {
        if (!CheckSides(_sides)) return;
        sides = _sides;
        var before = VerticesDistances;
        DrawPolygon(_VerticesDistances);
        if (!ReferenceEquals(before, VerticesDistances)) rotation = _rotation;
    }

    private bool CheckSides(int count)
    {
        if (count >= 3) return true;
        XDebug.LogError($"PolyganImage.DrawPolygon on '{SceneObject.Name}': a polygon needs at least 3 sides, not {count}; the polygon is unchanged.");
        return false;
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        int n = sides, count = n + 1;
        if (n <= 0) return;
        if (VerticesDistances is null || VerticesDistances.Length != count)
        {
            VerticesDistances = new float[count];
            for (int i = 0; i < n; i++) VerticesDistances[i] = 1;
        }
        VerticesDistances[n] = VerticesDistances[0];
        float step = 360f / n;
        float px = Pivot.X;
        var prevOuter = Vector2.Zero;
        var prevInner = Vector2.Zero;
        var color = Color;
        for (int i = 0; i < count; i++)
        {
            float d = VerticesDistances[i];
            float outer = -px * size * d;
            float inner = thickness - px * size * d;
            float a = (step * i + rotation) * 0.017453292f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            var p1 = new Vector2(outer * c, outer * s);
            var p2 = fill ? Vector2.Zero : new Vector2(inner * c, inner * s);
            var p3 = fill ? Vector2.Zero : prevInner;
            mesh.AddUIVertexQuad(
                new UIVertex(new Vector3(prevOuter, 0), color, new Vector2(0, 1)),
                new UIVertex(new Vector3(p1, 0), color, new Vector2(1, 1)),
                new UIVertex(new Vector3(p2, 0), color, new Vector2(1, 0)),
                new UIVertex(new Vector3(p3, 0), color, new Vector2(0, 0)));
            prevOuter = p1;
            prevInner = p2;
        }
    }
}
