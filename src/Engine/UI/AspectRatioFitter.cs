using System.Numerics;

namespace Engine.UI;

public enum AspectMode
{
    /// <summary>The rectangle is left as it is.</summary>
    None,
    /// <summary>The height follows the width.</summary>
    WidthControlsHeight,
    /// <summary>The width follows the height.</summary>
    HeightControlsWidth,
    /// <summary>The largest rectangle of the ratio inside the parent, centred.</summary>
    FitInParent,
    /// <summary>The smallest rectangle of the ratio covering the parent, centred.</summary>
    EnvelopeParent,
}

/// <summary>Keeps its rectangle at a width-to-height ratio, each frame and when enabled.</summary>
public sealed class AspectRatioFitter : Behaviour
{
    private float _ratio = 1;

    public AspectMode AspectMode { get; set; } = AspectMode.None;

    /// <summary>Width divided by height; values of 0 or below, or not a number, are refused.</summary>
    public float AspectRatio
    {
        get => _ratio;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "An aspect ratio is a width divided by a height, above 0; the ratio is unchanged.");
            _ratio = value;
        }
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void Update() => Apply();

    /// <summary>Sizes the rectangle to the ratio now.</summary>
    public void Apply()
    {
        if (AspectMode == AspectMode.None || SceneObject.RectTransform is not { } rt) return;
        var parent = rt.Parent is RectTransform p ? CanvasLayout.GetLocalRect(p).Size : new Vector2(Screen.Width, Screen.Height) / CanvasScale(rt);
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
            {
                float span = (rt.AnchorMax.Y - rt.AnchorMin.Y) * parent.Y;
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, CanvasLayout.GetLocalRect(rt).Width / _ratio - span);
                break;
            }
            case AspectMode.HeightControlsWidth:
            {
                float span = (rt.AnchorMax.X - rt.AnchorMin.X) * parent.X;
                rt.SizeDelta = new Vector2(CanvasLayout.GetLocalRect(rt).Height * _ratio - span, rt.SizeDelta.Y);
                break;
            }
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                bool wider = parent.Y > 0 && parent.X / parent.Y > _ratio;
                bool byHeight = AspectMode == AspectMode.FitInParent ? wider : !wider;
                var size = byHeight ? new Vector2(parent.Y * _ratio, parent.Y) : new Vector2(parent.X, parent.X / _ratio);
                rt.SetAnchors(0, 0, 1, 1);
                rt.SetPivot(0.5f, 0.5f);
                rt.AnchoredPosition = Vector2.Zero;
                rt.SizeDelta = size - parent;
                break;
            }
        }
    }

    private static float CanvasScale(RectTransform rt) => rt.SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1;
}
