using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public void SetLocalPosition(float x, float y, float z) => LocalPosition = new Vector3(x, y, z);

    public void SetLocalScale(float x, float y, float z) => LocalScale = new Vector3(x, y, z);
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => _parent;

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>Local-to-world matrix.</summary>
    public Matrix4x4 LocalToWorld => WorldMatrix(0);

    /// <summary>
    /// Levels above which the world matrix is taken by a loop up the parents instead of a call per level: a hierarchy
    /// of any depth fits the stack, and the common shallow case keeps the calls, which it runs fastest.
    /// </summary>
    private const int CallLevels = 16;

    private Matrix4x4 WorldMatrix(int level)
    {
        var local = LocalMatrix;
        if (_parent is null) return local;
        if (level < CallLevels) return local * _parent.WorldMatrix(level + 1);
        for (var p = _parent; p is not null; p = p._parent) local *= p.LocalMatrix;
        return local;
    }

    private Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.LocalToWorld);
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            // A product applies its right-hand factor first: the local turn, then each parent's.
            var q = LocalRotation;
            for (var p = _parent; p is not null; p = p._parent) q = p.LocalRotation * q;
            return q;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>
    /// Puts this transform under parent (null: the scene root). With worldPositionStays the world position is kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to itself or a descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        var go = SceneObject;
        if (_parent is null) go.Scene.RemoveRoot(go);
        else _parent.RemoveChild(this);
        _parent = parent;
        if (parent is null)
        {
            go.Scene.AddRoot(go);
        }
        else
        {
            parent._children.Add(this);
            if (parent.SceneObject.Scene != go.Scene) go.SetSceneOfTree(parent.SceneObject.Scene);
        }
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        go.RefreshActive();
    }

    internal void DetachFromParent()
    {
        _parent?.RemoveChild(this);
        _parent = null;
    }

    private void RemoveChild(Transform child)
    {
        // Searched from the end: a parent's children are destroyed last first, so each is found at once.
        int i = _children.LastIndexOf(child);
        if (i >= 0) _children.RemoveAt(i);
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.Scene.RootIndex(SceneObject);

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }
}

/// <summary>
/// A transform for UI: a rectangle placed relative to its parent's rectangle by anchors, pivot,
/// anchored position and size delta (all in canvas units, y pointing up).
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Sets both anchors, as fractions of the parent's rectangle.</summary>
    public void SetAnchors(float minX, float minY, float maxX, float maxY)
    {
        AnchorMin = new Vector2(minX, minY);
        AnchorMax = new Vector2(maxX, maxY);
    }

    public void SetPivot(float x, float y) => Pivot = new Vector2(x, y);

    public void SetAnchoredPosition(float x, float y) => AnchoredPosition = new Vector2(x, y);

    public void SetSizeDelta(float width, float height) => SizeDelta = new Vector2(width, height);

    /// <summary>The rectangle in the parent's space, given the parent's rectangle.</summary>
    public Rect ComputeRect(Rect parentRect)
    {
        var min = new Vector2(parentRect.X + parentRect.Width * AnchorMin.X, parentRect.Y + parentRect.Height * AnchorMin.Y);
        var max = new Vector2(parentRect.X + parentRect.Width * AnchorMax.X, parentRect.Y + parentRect.Height * AnchorMax.Y);
        var size = max - min + SizeDelta;
        var anchorRef = min + (max - min) * Pivot;
        var origin = anchorRef + AnchoredPosition - size * Pivot;
        var scale = new Vector2(LocalScale.X, LocalScale.Y);
        var pivotPoint = origin + size * Pivot;
        var scaledSize = size * scale;
        var scaledOrigin = pivotPoint - scaledSize * Pivot;
        return new Rect(scaledOrigin.X, scaledOrigin.Y, scaledSize.X, scaledSize.Y);
    }
}

/// <summary>An axis-aligned rectangle; y points up.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
