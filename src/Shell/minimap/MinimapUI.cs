using System.Numerics;
using Engine;
using Kov;

namespace XMiniMap;

/// <summary>The minimap's panel: places and turns the markers, and runs the focus animations of the marker container.</summary>
public class MinimapUI : Singleton<MinimapUI>
{
    private const float FocusSeconds = 1;

    /// <summary>The UI container holding the markers.</summary>
    public Transform? addNodeTrans;

    public Tween? tweenerPos;
    public Tween? tweenerScale;

    /// <summary>Shows or hides the point's marker and, on a UI element, anchors it at the panel position, turned by its heading.</summary>
    public void SetPoint(MapPoint point)
    {
        var marker = point.renderObj;
        if (marker is null || marker.IsDestroyed) return;
        switch (point.lastState)
        {
            case FreshState.InVisible or FreshState.Delete:
                marker.SetActive(false);
                return;
            case FreshState.Visible:
                marker.SetActive(true);
                break;
        }
        if (marker.RectTransform is not { } rect) return;
        rect.AnchoredPosition = new Vector2(point.convertPos.X, point.convertPos.Z);
        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -point.worldRot.Y * (MathF.PI / 180)); // Euler (0, 0, -heading)
    }

    /// <summary>Animates the container over a second to scale times and to the position that puts anchor at its pivot.</summary>
    public void SetFocus(Vector3 anchor, float times)
    {
        if (addNodeTrans is null || addNodeTrans.IsDestroyed)
        {
            XDebug.LogError("Minimap: there is no marker container to focus; call MinimapWaper.SetMinimapUIRect first.");
            return;
        }
        tweenerScale?.Kill();
        tweenerPos?.Kill();
        tweenerScale = Tweens.Scale(addNodeTrans, times, FocusSeconds);
        tweenerPos = Tweens.LocalPosition(addNodeTrans, -(anchor * times), FocusSeconds);
    }
}
