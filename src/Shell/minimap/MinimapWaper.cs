using System.Numerics;
using Engine;
using Scripting;

namespace XMiniMap;

/// <summary>The scripts' entry to the minimap of the scene.</summary>
[ScriptExport]
public static class MinimapWaper
{
    /// <summary>Stores the centre, world-to-panel scale and rotation; a model already made keeps its centre and rotation.</summary>
    public static void SetParams(Vector3 MapCenter, float Scale_WorldToMap, Vector3 UIRotEuler) =>
        Minimap.Instance.SetParams(MapCenter, Scale_WorldToMap, UIRotEuler);

    /// <summary>Applies a sequence of records (created, moved, shown, hidden, deleted markers) and redraws the markers.</summary>
    public static void Fresh(MapMailData?[]? datas) => Minimap.Instance.Fresh(datas);

    /// <summary>Zooms the panel by times onto the world position over a second.</summary>
    public static void FocusOn(Vector3 pos, float times) => Minimap.Instance.FocusOn(pos, times);

    /// <summary>Animates the panel back to the origin at zoom 1.</summary>
    public static void CancleFocus() => Minimap.Instance.CancleFocus();

    /// <summary>Forgets every point and destroys the minimap object; the markers stay.</summary>
    public static void Dispose() => Minimap.Instance.Dispose();

    public static void SetMinimapUIRect(Transform rTran) => MinimapUI.Instance.addNodeTrans = rTran;
}
