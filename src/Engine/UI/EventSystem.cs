using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sends pointer events to the UI. Each frame it finds the front-most raycast-target graphic under the mouse
/// and sends enter, exit, down, up, click and drag events to handler components on the hit object or its
/// nearest ancestor that has one. The first enabled canvas creates one if the scene has none.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private readonly PointerEventData[] _pointers =
        [new(PointerButton.Left), new(PointerButton.Right), new(PointerButton.Middle)];
    private readonly List<UIElement> _elements = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _hoveredNext = new();

    /// <summary>The event system that processes the pointer, or null.</summary>
    public static EventSystem? Current { get => RunContext.Current.UI.EventSystem; private set => RunContext.Current.UI.EventSystem = value; }

    /// <summary>Screen pixels the pointer must move with a button held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds between two clicks that still count as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The front-most raycast-target graphic under the screen position, or null.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        CanvasLayout.Collect(_elements);
        return TopHit(screenPosition);
    }

    /// <summary>Fills hits with every raycast-target graphic under the screen position, front to back.</summary>
    public void RaycastAll(Vector2 screenPosition, List<Graphic> hits)
    {
        hits.Clear();
        CanvasLayout.Collect(_elements);
        for (int i = _elements.Count - 1; i >= 0; i--)
            if (IsHit(_elements[i], screenPosition)) hits.Add(_elements[i].Graphic);
    }

    /// <summary>True when the mouse is over a raycast-target graphic.</summary>
    public bool IsPointerOverUI() => Raycast(Input.MousePosition) is not null;

    internal static void EnsureExists()
    {
        if (Current is { IsDestroyed: false }) return;
        var go = new SceneObject(nameof(EventSystem));
        DontDestroyOnLoad(go);
        go.AddComponent<EventSystem>();
    }

    protected internal override void OnEnable()
    {
        if (Current is null || Current.IsDestroyed || !Current.IsActiveAndEnabled) Current = this;
    }

    protected internal override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    protected internal override void Update()
    {
        if (Current != this) return;
        var position = Input.MousePosition;
        var hit = Raycast(position)?.SceneObject;
        foreach (var p in _pointers)
        {
            p.Delta = position - p.Position;
            p.Position = position;
            p.HoveredObject = hit;
        }
        UpdateHover(hit, _pointers[0]);
        for (int b = 0; b < _pointers.Length; b++)
        {
            var p = _pointers[b];
            if (Input.GetMouseButtonDown(b)) Press(p, hit);
            if (Input.GetMouseButton(b)) Drag(p);
            if (Input.GetMouseButtonUp(b)) Release(p, hit);
        }
    }

    private Graphic? TopHit(Vector2 position)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
            if (IsHit(_elements[i], position)) return _elements[i].Graphic;
        return null;
    }

    private static bool IsHit(in UIElement e, Vector2 position) =>
        e.Graphic.RaycastTarget && !e.Graphic.IsDestroyed && e.ScreenRect.Contains(position);

    /// <summary>Exits the objects the pointer left (innermost first) and enters the ones it came over (outermost first).</summary>
    private void UpdateHover(SceneObject? hit, PointerEventData data)
    {
        _hoveredNext.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _hoveredNext.Add(t.SceneObject);
        foreach (var go in _hovered)
            if (!_hoveredNext.Contains(go) && EngineObject.IsAlive(go))
                Send<IPointerExitHandler>(go, data, static (h, d) => h.OnPointerExit(d));
        for (int i = _hoveredNext.Count - 1; i >= 0; i--)
            if (!_hovered.Contains(_hoveredNext[i]))
                Send<IPointerEnterHandler>(_hoveredNext[i], data, static (h, d) => h.OnPointerEnter(d));
        _hovered.Clear();
        _hovered.AddRange(_hoveredNext);
    }

    private void Press(PointerEventData p, SceneObject? hit)
    {
        p.PressPosition = p.Position;
        p.EligibleForClick = true;
        p.IsDragging = false;
        p.Delta = Vector2.Zero;
        var pressed = SendUpwards<IPointerDownHandler>(hit, p, static (h, d) => h.OnPointerDown(d))
                      ?? FindHandler<IPointerClickHandler>(hit);
        float now = Time.RealtimeSinceStartup;
        p.ClickCount = pressed is not null && pressed == p.LastPressedObject && now - p.ClickTime < MultiClickTime
            ? p.ClickCount + 1
            : 1;
        p.ClickTime = now;
        p.PressedObject = pressed;
        p.LastPressedObject = pressed;
        p.DraggedObject = FindHandler<IDragHandler>(hit);
    }

    private void Drag(PointerEventData p)
    {
        if (!EngineObject.IsAlive(p.DraggedObject)) return;
        if (!p.IsDragging && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
        {
            p.IsDragging = true;
            p.EligibleForClick = false;
            Send<IBeginDragHandler>(p.DraggedObject!, p, static (h, d) => h.OnBeginDrag(d));
        }
        else if (p.IsDragging && p.Delta != Vector2.Zero)
        {
            Send<IDragHandler>(p.DraggedObject!, p, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(PointerEventData p, SceneObject? hit)
    {
        var pressed = p.PressedObject;
        if (EngineObject.IsAlive(pressed))
        {
            Send<IPointerUpHandler>(pressed!, p, static (h, d) => h.OnPointerUp(d));
            if (p.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == pressed)
                Send<IPointerClickHandler>(pressed!, p, static (h, d) => h.OnPointerClick(d));
        }
        if (p.IsDragging && EngineObject.IsAlive(p.DraggedObject))
            Send<IEndDragHandler>(p.DraggedObject!, p, static (h, d) => h.OnEndDrag(d));
        p.PressedObject = null;
        p.DraggedObject = null;
        p.IsDragging = false;
        p.EligibleForClick = false;
    }

    /// <summary>The object or nearest ancestor with an enabled handler of the kind, or null.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    private static SceneObject? SendUpwards<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) Send(target, data, call);
        return target;
    }

    private static bool HasHandler<T>(SceneObject go) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of the kind on the object; an error in one is reported and the others still run.</summary>
    private static void Send<T>(SceneObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i])) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                World.ErrorReporter(e);
            }
        }
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
