using System.Numerics;

namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel.</summary>
    ConstantPixelSize,
    /// <summary>Canvas units scale so that the reference resolution fits the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the picture of every camera, after their post-processing.</summary>
    ScreenSpaceOverlay,
    /// <summary>Into the picture of <see cref="Canvas.WorldCamera"/>, before its post-processing, so its effects apply to the UI too.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI drawn over the screen. Its rectangle covers the whole screen; graphics below it draw in
/// hierarchy order (later siblings in front), and canvases draw by <see cref="SortingOrder"/>, higher in front.
/// Canvas units have y pointing up, origin at the bottom-left corner of the screen.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static List<Canvas> EnabledCanvases => RunContext.Current.UI.EnabledCanvases;
    private float _match;

    /// <summary>Canvases with a higher order draw in front and receive the pointer first.</summary>
    public int SortingOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public CanvasRenderMode RenderMode { get; set; }

    /// <summary>The camera that draws a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas; without one, the canvas is an overlay.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>The camera that draws this canvas into its picture, or null when it is drawn over all of them.</summary>
    internal Camera? DrawnBy => RenderMode == CanvasRenderMode.ScreenSpaceCamera && WorldCamera is { IsActiveAndEnabled: true } camera ? camera : null;

    /// <summary>The screen size, in pixels, the UI was laid out for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(Screen.DefaultWidth, Screen.DefaultHeight);

    /// <summary>With a screen of another shape: 0 scales by width, 1 by height, in between a blend of both.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
            // Blend in log space so that halving one side and doubling the other balance out.
            float logW = MathF.Log2(Screen.Width / ReferenceResolution.X);
            float logH = MathF.Log2(Screen.Height / ReferenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * _match);
        }
    }

    /// <summary>The canvas rectangle in canvas units: the screen divided by the scale factor.</summary>
    public Rect CanvasRect
    {
        get
        {
            float s = ScaleFactor;
            return new Rect(0, 0, Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>True when no enabled canvas sits above this one; nested canvases draw as part of their root.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    internal static IReadOnlyList<Canvas> AllEnabled => EnabledCanvases;

    protected internal override void OnEnable()
    {
        EnabledCanvases.Add(this);
        EventSystem.EnsureExists();
    }

    protected internal override void OnDisable() => EnabledCanvases.Remove(this);
}
