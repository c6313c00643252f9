using System.Numerics;
using Engine;
using Scripting;

namespace Kov;

/// <summary>Scrolls its renderer's main texture along x, a full turn every 300 ÷ <see cref="Speed"/> seconds, keeping the y offset it started with.</summary>
[ScriptExport]
public class ParallaxOffset : Behaviour
{
    public float Speed;

    /// <summary>The texture's x offset, from 0 up to 1.</summary>
    public float _position;

    public float yOffset;

    /// <summary>A scene setting this component does not read.</summary>
    public bool isLevel = true;

    private Material? _material;

    /// <summary>The one started last in this run, or null.</summary>
    public static ParallaxOffset? CurrentParallaxOffset => RunContext.Current.Get<ParallaxOffset>();

    protected override void Start()
    {
        RunContext.Current.Set(this);
        _material = GetComponent<Renderer>()?.Material;
        yOffset = _material?.MainTextureOffset.Y ?? 0;
    }

    protected override void Update()
    {
        _position += Speed / 300 * Time.DeltaTime;
        if (_position > 1) _position -= 1;
        if (_material is not null) _material.MainTextureOffset = new Vector2(_position, yOffset);
    }
}
