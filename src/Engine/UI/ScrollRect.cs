using System.Numerics;

namespace Engine.UI;

/// <summary>What a scroll area does when its content is pulled past the viewport's edges.</summary>
public enum ScrollMovementType
{
    /// <summary>The content goes anywhere.</summary>
    Unrestricted,
    /// <summary>The content stretches past the edges while dragged and springs back.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll area: a viewport (its own rectangle unless another is set) showing part of a content rectangle that the
/// pointer drags along the enabled axes. After a drag the content keeps its speed and slows down (inertia), and
/// content pulled past the viewport's edges springs back (elasticity). While a tween moves the content, the tween
/// leads and the scroll area's own movement stops. Positions are in the units of the content's parent.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _hasPrevious;

    /// <summary>The rectangle that moves; normally a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible rectangle; null uses the scroll area's own.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes, roughly, to spring back into the viewport.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>True keeps the content moving after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of its speed the moving content keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units moved per step of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    /// <summary>Speed of the content, units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True between the begin and the end of a drag.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Raised with the normalised position whenever the content moved in a frame or by a drag.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>Raised at the begin of a drag, after the scroll area took it.</summary>
    public event Action<PointerEventData>? DragBegan;

    /// <summary>Raised on every drag movement, after the content moved.</summary>
    public event Action<PointerEventData>? Dragged;

    /// <summary>Raised at the end of a drag.</summary>
    public event Action<PointerEventData>? DragEnded;

    /// <summary>The viewport's rectangle.</summary>
    public RectTransform? ViewRect => Viewport ?? SceneObject.RectTransform;

    /// <summary>
    /// Where the viewport lies over the content, 0 to 1 on each axis: (0, 0) shows the content's left and bottom
    /// edges, (1, 1) its right and top. An axis on which the content is no larger than the viewport reads 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }

    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Stops the content's inertia.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        IsDragging = true;
        _pointerStart = eventData.PressPosition;
        _contentStart = Content.AnchoredPosition;
        DragBegan?.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        var units = CanvasLayout.GetParentUnitScale(Content);
        var target = _contentStart + Divide(eventData.Position - _pointerStart, units);
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            // Pulled past an edge, the content follows the pointer less the further it goes (elastic) or not at all (clamped).
            var offset = Offset(target - Content.AnchoredPosition);
            target += offset;
            if (MovementType == ScrollMovementType.Elastic)
            {
                var view = ViewSize(units);
                target.X -= RubberDelta(offset.X, view.X);
                target.Y -= RubberDelta(offset.Y, view.Y);
            }
        }
        SetContentPosition(target);
        Dragged?.Invoke(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsDragging) return;
        IsDragging = false;
        DragEnded?.Invoke(eventData);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        var delta = eventData.ScrollDelta;
        // Wheel up moves the content down to show what is above; a one-axis area takes either wheel.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta = new Vector2(0, delta.X);
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta = new Vector2(delta.Y, 0);
        var target = Content.AnchoredPosition + new Vector2(delta.X, -delta.Y) * ScrollSensitivity;
        if (MovementType == ScrollMovementType.Clamped) target += Offset(target - Content.AnchoredPosition);
        SetContentPosition(target);
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
        _hasPrevious = false;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Time.UnscaledDeltaTime;
        if (Tweens.IsTweening(Content))
        {
            Velocity = Vector2.Zero;
            _hasPrevious = false;
            return;
        }
        var position = Content.AnchoredPosition;
        if (!IsDragging && dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = velocity[axis];
                if (MovementType == ScrollMovementType.Elastic && offset[axis] != 0)
                {
                    position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    position[axis] += v * dt;
                }
                else
                {
                    v = 0;
                }
                velocity[axis] = v;
            }
            Velocity = velocity;
            if (MovementType == ScrollMovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        else if (IsDragging && Inertia && dt > 0 && _hasPrevious)
        {
            var frameVelocity = (position - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, frameVelocity, MathF.Min(1, dt * 10));
        }
        if (_hasPrevious && Content.AnchoredPosition != _previousPosition) ValueChanged?.Invoke(NormalizedPosition);
        _previousPosition = Content.AnchoredPosition;
        _hasPrevious = true;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        Content.AnchoredPosition = position;
    }

    /// <summary>How far the content, moved by delta, would have to move back to stay within the viewport, per enabled axis.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        if (!Bounds(out var view, out var content)) return Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            // A content smaller than the viewport keeps to the viewport's left or top edge.
            float contentSize = max[axis] - min[axis], viewSize = view.Max[axis] - view.Min[axis];
            if (contentSize <= viewSize)
            {
                offset[axis] = axis == 0 ? view.Min.X - min.X : view.Max.Y - max.Y;
                continue;
            }
            if (min[axis] > view.Min[axis]) offset[axis] = view.Min[axis] - min[axis];
            else if (max[axis] < view.Max[axis]) offset[axis] = view.Max[axis] - max[axis];
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var content)) return 0;
        float hidden = content.Size[axis] - view.Size[axis];
        return hidden <= 0 ? 0 : (view.Min[axis] - content.Min[axis]) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || float.IsNaN(value) || !Bounds(out var view, out var content)) return;
        float hidden = content.Size[axis] - view.Size[axis];
        if (hidden <= 0) return;
        float move = (view.Min[axis] - hidden * value) - content.Min[axis];
        var p = Content.AnchoredPosition;
        p[axis] += move;
        Content.AnchoredPosition = p;
    }

    /// <summary>The viewport and the content, in the units of the content's parent; false without both.</summary>
    private bool Bounds(out Box view, out Box content)
    {
        view = content = default;
        if (Content is null || ViewRect is not { } viewRect) return false;
        var units = CanvasLayout.GetParentUnitScale(Content);
        if (units.X == 0 || units.Y == 0) return false;
        view = Box.Of(CanvasLayout.GetScreenRect(viewRect), units);
        content = Box.Of(CanvasLayout.GetScreenRect(Content), units);
        return true;
    }

    private Vector2 ViewSize(Vector2 units) =>
        ViewRect is { } v ? Divide(CanvasLayout.GetScreenRect(v).Size, units) : Vector2.One;

    private static Vector2 Divide(Vector2 a, Vector2 b) => new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y);

    /// <summary>The stretch of content pulled overStretch past an edge of a viewport viewSize long.</summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        overStretch == 0 || viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>A critically damped spring from current towards target reaching it in about smoothTime.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;

        public static Box Of(Rect screen, Vector2 units) =>
            new(new Vector2(screen.X, screen.Y) / units, new Vector2(screen.XMax, screen.YMax) / units);
    }
}
