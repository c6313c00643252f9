using Engine;
using Scripting;

namespace Wraper;

/// <summary>Lets the scripts put an effect's particle systems and sprites in front of or behind other drawings.</summary>
[ScriptExport]
public class EffectInterface : Behaviour
{
    public ParticleSystem[] particles = [];

    public SpriteRenderer[] sprites = [];

    /// <summary>Sets the sorting order of every particle system's renderer (the renderer on its object) and every sprite renderer.</summary>
    public void setOrder(int order)
    {
        foreach (var r in Renderers()) r.SortingOrder = order;
    }

    /// <summary>
    /// Puts the same renderers on the sorting layer of that id, the layer's place back to front among the defined
    /// layers; an id of no defined layer is refused with a warning and the renderers stay where they are.
    /// </summary>
    public void setLayer(int layer)
    {
        var layers = SortingLayer.Layers;
        if (layer < 0 || layer >= layers.Count)
        {
            XDebug.LogWarning($"EffectInterface on '{SceneObject.Name}': there is no sorting layer {layer}; the layers are 0 to {layers.Count - 1} ({string.Join(", ", layers)}). The renderers keep their layer.");
            return;
        }
        foreach (var r in Renderers()) r.SortingLayerName = layers[layer];
    }

    private IEnumerable<Renderer> Renderers()
    {
        foreach (var p in particles)
            if (IsAlive(p) && p.GetComponent<Renderer>() is { IsDestroyed: false } r) yield return r;
        foreach (var s in sprites)
            if (IsAlive(s)) yield return s;
    }
}
