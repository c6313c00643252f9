using System.Numerics;
using Engine;
using Kov;

namespace XMiniMap;

/// <summary>
/// The minimap of the scene: keeps a point per marker from the scripts' refresh records, converts world positions to
/// panel positions and has the panel draw them; zooms and pans the panel to focus on a world position.
/// </summary>
public class Minimap : Singleton<Minimap>
{
    public Vector3 MapOffset;
    public float ScaleBar = 1;
    public RenderMode Mode;
    public Vector3 MapRotEuler;

    private MapLogic? _logic;
    private MapRender? _render;

    /// <summary>The model, made on first use from the stored centre, scale and rotation.</summary>
    public MapLogic Logic => _logic ??= new MapLogic(new Map(ScaleBar, MapOffset, MapRotEuler));

    public MapRender Render => _render ??= new MapRender(Mode);

    public void SetParams(Vector3 mapCenter, float scaleWorldToMap, Vector3 uiRotEuler)
    {
        MapOffset = mapCenter;
        ScaleBar = scaleWorldToMap;
        MapRotEuler = uiRotEuler;
    }

    /// <summary>Applies the records in order, draws every point, then drops the deleted ones.</summary>
    public void Fresh(IReadOnlyList<MapMailData?>? datas)
    {
        if (datas is null || datas.Count == 0)
        {
            XDebug.LogError("需要更新的地图数据为空");
            return;
        }
        var logic = Logic;
        logic.mapData!.ratio_coordinate = ScaleBar;
        for (int i = 0; i < datas.Count; i++)
            if (datas[i] is { } data) logic.Apply(data);
        Render.Draw(logic.pointsData);
        logic.RemoveDeleted();
    }

    /// <summary>Zooms the panel by times and pans it so that the world position ends at the container's pivot.</summary>
    public void FocusOn(Vector3 pos, float times)
    {
        var p = Logic.mapData!.PosTransform(pos);
        MinimapUI.Instance.SetFocus(new Vector3(p.X, p.Z, 0), times);
    }

    public void CancleFocus() => MinimapUI.Instance.SetFocus(Vector3.Zero, 1);

    /// <summary>Forgets every point, the model and the drawing front, and destroys this object; the markers stay.</summary>
    public void Dispose()
    {
        _logic?.Clear();
        _logic = null;
        _render = null;
        Destroy(SceneObject);
    }
}
