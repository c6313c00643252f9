namespace XMiniMap;

/// <summary>The minimap's drawing front: in <see cref="RenderMode.UI"/> it places the markers on the panel.</summary>
public class MapRender(RenderMode mode)
{
    public RenderMode mode = mode;

    /// <summary>Draws every point in list order.</summary>
    public void Draw(List<MapPoint> points)
    {
        if (mode != RenderMode.UI) return;
        var panel = MinimapUI.Instance;
        for (int i = 0; i < points.Count; i++) panel.SetPoint(points[i]);
    }
}
