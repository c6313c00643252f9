namespace Engine;

/// <summary>
/// Something a camera draws: with its materials, in the order of its sorting layer and order, then back to
/// front. A camera draws it when its object's layer is in the camera's culling mask.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _shared = [];
    private Material?[]? _instances;

    /// <summary>The first material, shared with whatever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set => SharedMaterials = [value];
    }

    public Material?[] SharedMaterials
    {
        get => _shared;
        set
        {
            _shared = value ?? [];
            _instances = null;
        }
    }

    /// <summary>The first material as this renderer's own copy, made on first use; setting it shares the given one.</summary>
    public Material? Material
    {
        get => Materials is { Length: > 0 } m ? m[0] : null;
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of its materials, made on first use.</summary>
    public Material?[] Materials
    {
        get
        {
            if (_instances is null)
            {
                _instances = new Material?[_shared.Length];
                for (int i = 0; i < _shared.Length; i++)
                    _instances[i] = _shared[i] is { } m ? new Material(m) { Name = m.Name + " (Instance)" } : null;
                _shared = (Material?[])_instances.Clone();
            }
            return _instances;
        }
        set => SharedMaterials = value;
    }

    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    /// <summary>The box around what it draws, in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True when a camera drew it in the last frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>False when there is nothing to draw (no sprite, no mesh, fewer than two points).</summary>
    internal abstract bool HasGeometry { get; }

    protected internal override void OnEnable() => Rendering.State.Renderers.Add(this);

    protected internal override void OnDisable()
    {
        Rendering.State.Renderers.Remove(this);
        IsVisible = false;
    }
}
