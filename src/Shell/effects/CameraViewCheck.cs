using System.Numerics;
using Engine;

/// <summary>
/// Tells the scripts each frame whether an object is on screen: the object is an axis-aligned box of the given size
/// centred on its position, and it counts as visible when one of the box's corners lands inside the camera's
/// viewport and not every corner lies behind the camera. The box's edges are drawn as red debug lines.
/// </summary>
public class CameraViewCheck : Behaviour
{
    private Transform? _target;
    private Camera? _camera;
    private bool _objectView = true;

    // Public so that scene files can set them; the scripts read only objectView.
    [Scripting.ScriptHidden] public float _targetSize_width = 1f;
    [Scripting.ScriptHidden] public float _targetSize_height = 1f;
    [Scripting.ScriptHidden] public float _targetSize_depth = 1f;

    // Corners 01..08 in world space and in viewport space, in the order of the corner table.
    private readonly Vector3[] _vectors = new Vector3[8];
    private readonly Vector3[] _viewPos = new Vector3[8];

    // The twelve edges as pairs of corner indices: 01→02, 02→04, 03→01, 04→03, 05→06, 06→08, 07→05, 08→07, 01→05, 02→06, 03→07, 04→08.
    private static readonly (int From, int To)[] Edges =
        [(0, 1), (1, 3), (2, 0), (3, 2), (4, 5), (5, 7), (6, 4), (7, 6), (0, 4), (1, 5), (2, 6), (3, 7)];

    public bool objectView => _objectView;

    internal ReadOnlySpan<Vector3> Corners => _vectors;

    internal ReadOnlySpan<Vector3> ViewportCorners => _viewPos;

    protected override void Start()
    {
        _target = Transform;
        _camera = Camera.Main;
    }

    protected override void Update()
    {
        if (_target is null || !EngineObject.IsAlive(_camera)) return;
        var p = _target.Position;
        float w = _targetSize_width / 2, h = _targetSize_height / 2, d = _targetSize_depth / 2;
        _vectors[0] = new Vector3(p.X - w, p.Y + h, p.Z - d);
        _vectors[1] = new Vector3(p.X + w, p.Y + h, p.Z - d);
        _vectors[2] = new Vector3(p.X - w, p.Y - h, p.Z - d);
        _vectors[3] = new Vector3(p.X + w, p.Y - h, p.Z - d);
        _vectors[4] = new Vector3(p.X - w, p.Y + h, p.Z + d);
        _vectors[5] = new Vector3(p.X + w, p.Y + h, p.Z + d);
        _vectors[6] = new Vector3(p.X - w, p.Y - h, p.Z + d);
        _vectors[7] = new Vector3(p.X + w, p.Y - h, p.Z + d);
        for (int i = 0; i < 8; i++) _viewPos[i] = _camera!.WorldToViewportPoint(_vectors[i]);
        BoundsDrawRay();
        _objectView = AnyCornerInView() && !AllCornersBehind();
    }

    private void BoundsDrawRay()
    {
        foreach (var (from, to) in Edges) DebugDraw.Line(_vectors[from], _vectors[to], Color.Red);
    }

    private bool AnyCornerInView()
    {
        foreach (var v in _viewPos)
            if (v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1) return true;
        return false;
    }

    private bool AllCornersBehind()
    {
        foreach (var v in _viewPos)
            if (v.Z >= 0) return false;
        return true;
    }
}
