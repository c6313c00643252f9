using System.Numerics;
using Engine;
using Engine.UI;
using Scripting;

/// <summary>
/// A veil over its rectangle with a rectangular hole over a target element: touches inside the target pass through
/// to it, all others are blocked. Without a target the veil covers everything and blocks every touch. The hole is
/// measured when the target is set; the touches follow where the target is now.
/// </summary>
[ScriptExport]
public class HoleMask : MeshGraphic, IRaycastFilter
{
    private const float Tolerance = 0.00001f;

    private RectTransform? _target;
    private Vector3 _targetMin;
    private Vector3 _targetMax;
    private bool _canRefresh = true;
    private Transform? _cacheTrans;

    /// <summary>The lower-left corner of the hole in the mask's rectangle (around its pivot); zero with the upper corner when there is no hole.</summary>
    public Vector3 HoleMin => _targetMin;

    public Vector3 HoleMax => _targetMax;

    public RectTransform? Target => _target;

    protected override void Awake() => _cacheTrans = Transform;

    /// <summary>Leaves the target uncovered (none: covers everything).</summary>
    public void SetTarget(RectTransform? target)
    {
        _canRefresh = true;
        _target = target;
        RefreshView();
    }

    private void RefreshView()
    {
        if (!_canRefresh) return;
        _canRefresh = false;
        if (!EngineObject.IsAlive(_target) || (_cacheTrans ?? Transform) is not RectTransform own)
        {
            _targetMin = _targetMax = Vector3.Zero;
            SetVerticesDirty();
            return;
        }
        // The target's corners in the mask's own units, around its pivot.
        var targetRect = CanvasLayout.GetScreenRect(_target!);
        var pivot = CanvasLayout.GetScreenPivot(own);
        var units = CanvasLayout.GetUnitScale(own);
        var min = (new Vector2(targetRect.X, targetRect.Y) - pivot) / units;
        var max = (new Vector2(targetRect.XMax, targetRect.YMax) - pivot) / units;
        SetHole(new Vector3(min, 0), new Vector3(max, 0));
    }

    private void SetHole(Vector3 min, Vector3 max)
    {
        if (Vector3.Distance(min, _targetMin) < Tolerance && Vector3.Distance(max, _targetMax) < Tolerance) return;
        _targetMin = min;
        _targetMax = max;
        SetVerticesDirty();
    }

    /// <summary>The outer rectangle's corners 0 to 3, the hole's 4 to 7 (top-left, top-right, bottom-right, bottom-left), and the frame of 8 triangles between them.</summary>
    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        if (_targetMin == Vector3.Zero && _targetMax == Vector3.Zero)
        {
            AddPlainRect(mesh);
            return;
        }
        var size = Size;
        var pivot = Pivot;
        float w = size.X, h = size.Y;
        var color = Color;
        void Add(float x, float y) => mesh.AddVert(new Vector3(x, y, 0), color, Vector2.Zero);
        Add(-pivot.X * w, (1 - pivot.Y) * h);
        Add((1 - pivot.X) * w, (1 - pivot.Y) * h);
        Add((1 - pivot.X) * w, -pivot.Y * h);
        Add(-pivot.X * w, -pivot.Y * h);
        Add(_targetMin.X, _targetMax.Y);
        Add(_targetMax.X, _targetMax.Y);
        Add(_targetMax.X, _targetMin.Y);
        Add(_targetMin.X, _targetMin.Y);
        mesh.AddTriangle(4, 0, 1);
        mesh.AddTriangle(4, 1, 5);
        mesh.AddTriangle(5, 1, 2);
        mesh.AddTriangle(5, 2, 6);
        mesh.AddTriangle(6, 2, 3);
        mesh.AddTriangle(6, 3, 7);
        mesh.AddTriangle(7, 3, 0);
        mesh.AddTriangle(7, 0, 4);
    }

    /// <summary>True (the mask takes the touch) unless the point is inside the target's rectangle as it is now.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPosition)
    {
        if (!EngineObject.IsAlive(_target)) return true;
        return !CanvasLayout.GetScreenRect(_target!).Contains(screenPosition);
    }
}
