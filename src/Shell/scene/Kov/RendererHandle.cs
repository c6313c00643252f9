using Engine;
using Scripting;

namespace Kov;

/// <summary>Sets its renderer's sorting layer and order: at start from the scene's settings, later from the scripts.</summary>
[ScriptExport]
public class RendererHandle : Behaviour
{
    public int order;

    public string layerName = "";

    public Renderer? render;

    protected override void Start()
    {
        render = GetComponent<Renderer>();
        setLayer(order, layerName);
    }

    public void setLayer(int order, string layerName)
    {
        if (render is null) return;
        render.SortingLayerName = layerName;
        render.SortingOrder = order;
    }
}
