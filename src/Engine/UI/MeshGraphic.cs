using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A graphic that builds its own mesh. The mesh is rebuilt before it is next read when it was marked dirty with
/// <see cref="SetVerticesDirty"/>, when its colour changed, or when the graphic's rectangle changed size (which also raises
/// <see cref="OnRectSizeChanged"/>). Positions are local to the rectangle, around its pivot, in its own units.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    private readonly MeshBuilder _mesh = new();
    private bool _dirty = true;
    private Vector2 _size = new(float.NaN);
    private Color _builtColor;

    /// <summary>The texture drawn over the mesh by its texture coordinates, or null for plain colour.</summary>
    public virtual Sprite? MainSprite => null;

    /// <summary>True when the next read of the mesh rebuilds it.</summary>
    public bool IsMeshDirty => _dirty;

    /// <summary>Asks for a rebuild of the mesh before it is next read.</summary>
    public void SetVerticesDirty() => _dirty = true;

    /// <summary>The mesh for the rectangle as it is laid out now, rebuilt first if needed.</summary>
    public MeshBuilder Mesh => GetMesh(RectTransform is { } rt ? CanvasLayout.GetLocalRect(rt).Size : Vector2.Zero);

    /// <summary>The mesh for a rectangle of the size given (own units, as this frame's layout placed it), rebuilt first if needed.</summary>
    public MeshBuilder GetMesh(Vector2 size)
    {
        if (size != _size)
        {
            bool resized = !float.IsNaN(_size.X);
            _size = size;
            _dirty = true;
            if (resized) OnRectSizeChanged();
        }
        if (_dirty || Color != _builtColor)
        {
            _dirty = false;
            _builtColor = Color;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
        }
        return _mesh;
    }

    /// <summary>The size of the rectangle the mesh is built for, in its own units.</summary>
    protected Vector2 Size => float.IsNaN(_size.X) ? Vector2.Zero : _size;

    /// <summary>The rectangle's pivot, as fractions of its size.</summary>
    protected Vector2 Pivot => RectTransform?.Pivot ?? new Vector2(0.5f);

    /// <summary>Fills the cleared mesh for a rectangle of <see cref="Size"/>.</summary>
    protected abstract void OnPopulateMesh(MeshBuilder mesh);

    /// <summary>The rectangle changed size since the mesh was last built.</summary>
    protected virtual void OnRectSizeChanged() { }

    /// <summary>The plain rectangle of the graphic in its colour.</summary>
    protected void AddPlainRect(MeshBuilder mesh)
    {
        var size = Size;
        var pivot = Pivot;
        mesh.AddRect(-pivot.X * size.X, -pivot.Y * size.Y, (1 - pivot.X) * size.X, (1 - pivot.Y) * size.Y, Color);
    }
}
