using System.Numerics;
using Engine;
using Engine.UI;
using Scripting;

/// <summary>
/// Placed on a UI canvas object: scales the canvas from a design resolution to the screen, once, when it is created.
/// A screen relatively wider than the design matches the height and lets the height control the width; any other
/// matches the width and lets the width control the height. A later change of the screen is not followed.
/// </summary>
[ScriptExport]
public class UIAdapter : Behaviour
{
    public static readonly Vector2 DefaultResolution = new(1334, 750);

    /// <summary>The design resolution in pixels; (0, 0) stands for 1334 × 750.</summary>
    public Vector2 target_resolution;

    /// <summary>The canvas on this object, whose scaler settings the adapter sets.</summary>
    public Canvas? _canvas_scaler;

    public AspectRatioFitter? _aspect_ratio_fitter;

    /// <summary>Design width / design height.</summary>
    public float _target_screen_ratio;

    public SceneObject? _myGameObj;

    protected override void Awake()
    {
        _myGameObj = SceneObject;
        Initial_Variable();
        Initial_Component();
        Set_Adapt();
    }

    public virtual void Initial_Variable()
    {
        if (target_resolution == Vector2.Zero)
        {
            target_resolution = DefaultResolution;
        }
        else if (!(target_resolution.X > 0 && target_resolution.Y > 0))
        {
            XDebug.LogWarning($"UIAdapter on '{SceneObject.Name}': the design resolution {target_resolution.X} x {target_resolution.Y} has no positive width and height; it adapts to {DefaultResolution.X} x {DefaultResolution.Y} instead. Set target_resolution to the size the screens were designed for.");
            target_resolution = DefaultResolution;
        }
        _target_screen_ratio = target_resolution.X / target_resolution.Y;
    }

    public virtual void Initial_Component()
    {
        _canvas_scaler ??= GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        _aspect_ratio_fitter ??= GetComponent<AspectRatioFitter>() ?? SceneObject.AddComponent<AspectRatioFitter>();
    }

    public virtual void Set_Adapt()
    {
        bool wider = _target_screen_ratio < (float)Screen.Width / Screen.Height;
        if (EngineObject.IsAlive(_canvas_scaler))
        {
            _canvas_scaler!.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            _canvas_scaler.ReferenceResolution = target_resolution;
            _canvas_scaler.MatchWidthOrHeight = wider ? 1 : 0;
        }
        if (EngineObject.IsAlive(_aspect_ratio_fitter))
        {
            _aspect_ratio_fitter!.AspectRatio = _target_screen_ratio;
            _aspect_ratio_fitter.AspectMode = wider ? AspectMode.HeightControlsWidth : AspectMode.WidthControlsHeight;
        }
    }
}
