using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Plays an entrance animation on a UI element each time it is enabled (a scale pop, a colour pulse or an
/// anchored-position slide); in <see cref="TransitionType.Scale"/> mode without <see cref="AutoScale"/> it shrinks the
/// element while it is pressed and restores it on release or deselect. Durations are in seconds of game time.
/// </summary>
[Scripting.ScriptExport]
public class TweenExtend : Behaviour, IPointerDownHandler, IPointerUpHandler, IDeselectHandler
{
    public TransitionType PressTransitionType = TransitionType.Scale;

    /// <summary>The element animated; none means this component's own object.</summary>
    public SceneObject? TargetObj;

    public RectTransform? _myRectTrans;

    /// <summary>In <see cref="TransitionType.Scale"/> mode: play the scale pop on enable instead of press feedback.</summary>
    public bool AutoScale;

    public Ease ScaleEase = Ease.Linear;

    /// <summary>Normal (released) uniform scale.</summary>
    public float TransitionScale_Up = 1f;

    /// <summary>Pressed uniform scale, and the end of the scale pop.</summary>
    public float TransitionScale_Down = 0.8f;

    /// <summary>Seconds the scale pop and each press tween take.</summary>
    public float TransitionDuration = 0.3f;

    /// <summary>The colour tween repeats forever, alternating direction.</summary>
    public bool ColLoop;

    public float ColDuration = 0.5f;
    public Ease ColEase = Ease.Linear;
    public Color BeginCol = Color.White;
    public Color EndCol = Color.White;

    /// <summary>The slide repeats forever, alternating direction.</summary>
    public bool AnchorLoop;

    public float AnchorDuration = 0.5f;
    public Ease AnchorEase = Ease.Linear;
    public Vector2 BeginAnchorPos;
    public Vector2 EndAnchorPos;

    public Graphic[]? _graphics;

    /// <summary>The rectangle transform of <see cref="TargetObj"/> (or of this object), looked up on first use.</summary>
    public RectTransform? MyRectTrans => _myRectTrans ??= TargetObject.RectTransform;

    /// <summary>Every graphic on <see cref="MyRectTrans"/>'s object and its active descendants, in hierarchy order; looked up on first use.</summary>
    public Graphic[] Graphics => _graphics ??= FindGraphics();

    private SceneObject TargetObject => TargetObj ?? SceneObject;

    // Activeness is read from the objects' own switches up to the target, not their hierarchy flags: when the target is
    // switched on with its children, this runs in its enable step, before the children's flags are brought up to date.
    private Graphic[] FindGraphics()
    {
        if (MyRectTrans is not { } rt) return [];
        var top = rt.SceneObject;
        var found = new List<Graphic>();
        foreach (var g in top.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (ActiveUpTo(g.SceneObject, top)) found.Add(g);
        return [.. found];
    }

    private static bool ActiveUpTo(SceneObject go, SceneObject top)
    {
        for (var t = go.Transform; ; t = t.Parent!)
        {
            if (!t.SceneObject.ActiveSelf) return false;
            if (t.SceneObject == top) return true;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        switch (PressTransitionType)
        {
            case TransitionType.Scale when AutoScale:
                var target = TargetObject.Transform;
                target.LocalScale = Vector3.One * TransitionScale_Up;
                Tweens.Scale(target, TransitionScale_Down, TransitionDuration).SetEase(ScaleEase);
                break;
            case TransitionType.AnchorPos when MyRectTrans is { } rt:
                Tweens.Kill(rt);
                rt.AnchoredPosition = BeginAnchorPos;
                var slide = Tweens.AnchoredPosition(rt, EndAnchorPos, AnchorDuration).SetEase(AnchorEase);
                if (AnchorLoop) slide.SetLoops(-1, LoopType.Yoyo);
                break;
            case TransitionType.Color:
                foreach (var graphic in Graphics)
                {
                    Tweens.Kill(graphic);
                    graphic.Color = BeginCol;
                    var pulse = Tweens.Color(graphic, EndCol, ColDuration).SetEase(ColEase);
                    if (ColLoop) pulse.SetLoops(-1, LoopType.Yoyo);
                }
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData) => TransitionIn();

    public virtual void OnPointerUp(PointerEventData eventData) => TransitionOut();

    /// <summary>The element stopped being the event system's selected object.</summary>
    public virtual void OnDeselect(BaseEventData eventData) => TransitionOut();

    /// <summary>Press feedback: tweens the target's uniform scale to <see cref="TransitionScale_Down"/>.</summary>
    public virtual void TransitionIn() => Press(TransitionScale_Down);

    /// <summary>Release feedback: tweens the target's uniform scale back to <see cref="TransitionScale_Up"/>.</summary>
    public virtual void TransitionOut() => Press(TransitionScale_Up);

    // Press tweens use the library's default ease and leave a running press tween alone.
    private void Press(float scale)
    {
        if (PressTransitionType != TransitionType.Scale || AutoScale) return;
        Tweens.Scale(TargetObject.Transform, scale, TransitionDuration);
    }
}
