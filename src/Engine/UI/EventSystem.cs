using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// Sends pointer and selection events to the UI. Every finger and the mouse is a pointer with an id (the mouse is
/// <see cref="MousePointerId"/>, with one record per button). Each pointer event is ray-cast against the raycast-target
/// graphics, front-most first, and the events go to handler components on the hit object or its nearest ancestor
/// that has one. A press captures its target: up, click and drag events go to the objects that took the press until
/// the pointer goes up. The first enabled canvas creates an event system if the scene has none.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The pointer id of the mouse; touches use their finger id.</summary>
    public const int MousePointerId = -1;

    private readonly List<PointerEventData> _pointers = new();
    private readonly List<UIElement> _elements = new();
    // The layout the frame's events hit-test against: the last drawn one, or _elements.
    private List<UIElement> _layout;
    private readonly List<SceneObject> _hoveredNext = new();
    private readonly BaseEventData _selectionData;
    private readonly AxisEventData _moveData;
    private bool _selecting;
    private int _targetsFrame = -1;

    public EventSystem()
    {
        _layout = _elements;
        _selectionData = new BaseEventData(this);
        _moveData = new AxisEventData(this);
        for (int b = 0; b < Input.MouseButtonCount; b++)
            _pointers.Add(new PointerEventData(this) { PointerId = MousePointerId, Button = (PointerButton)b });
    }

    /// <summary>The event system that processes the pointers, or null.</summary>
    public static EventSystem? Current { get => RunContext.Current.UI.EventSystem; private set => RunContext.Current.UI.EventSystem = value; }

    /// <summary>Screen pixels a pointer must move while down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds between two clicks that still count as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The selected object, which receives update-selected each frame and submit, cancel and move from the keys; or null.</summary>
    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>
    /// Makes go the selected object (null: none): the previous one receives deselect, then go receives select, both
    /// with eventData (or a record of the event system's own). A selection made from inside a select or deselect
    /// handler is ignored.
    /// </summary>
    public void SetSelected(SceneObject? go, BaseEventData? eventData = null)
    {
        if (_selecting) return;
        if (!EngineObject.IsAlive(go)) go = null;
        if (go == CurrentSelected) return;
        var data = eventData ?? _selectionData;
        _selecting = true;
        try
        {
            var previous = CurrentSelected;
            if (EngineObject.IsAlive(previous))
                Send<IDeselectHandler, BaseEventData>(previous!, data, static (h, d) => h.OnDeselect(d));
            CurrentSelected = go;
            if (go is not null) Send<ISelectHandler, BaseEventData>(go, data, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>The front-most raycast-target graphic under the screen position, or null.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        CollectTargets();
        return TopHit(screenPosition).Graphic;
    }

    /// <summary>Fills hits with every raycast-target graphic under the screen position, front to back.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> hits)
    {
        hits.Clear();
        CollectTargets();
        var layout = CollectionsMarshal.AsSpan(_layout);
        for (int i = layout.Length - 1; i >= 0; i--)
            if (IsHit(layout[i], screenPosition))
                hits.Add(new RaycastResult(layout[i].Graphic, screenPosition, hits.Count));
    }

    /// <summary>True when the mouse is over a raycast-target graphic.</summary>
    public bool IsPointerOverUI() => Raycast(Input.MousePosition) is not null;

    /// <summary>
    /// Sends a click with the record to every enabled click handler on the target itself (no ancestors).
    /// Returns false, sending nothing, when the target has none.
    /// </summary>
    public static bool SendClick(SceneObject target, PointerEventData eventData)
    {
        if (!HasHandler<IPointerClickHandler>(target)) return false;
        Send<IPointerClickHandler, PointerEventData>(target, eventData, static (h, d) => h.OnPointerClick(d));
        return true;
    }

    /// <summary>
    /// Handles a frame's pointer events in arrival order, hit-testing them against the layout the last frame drew,
    /// which is what the player pointed at (a graphic destroyed or switched off since is not hit). When no frame
    /// drew canvases, a layout is taken at the frame's first call with events; a later call in the same frame
    /// reuses the layout.
    /// </summary>
    public void Process(ReadOnlySpan<PointerSample> samples)
    {
        if (samples.IsEmpty) return;
        if (_targetsFrame != Time.FrameCount)
        {
            if (CanvasLayout.DrawnLayout is { } drawn) UseLayout(drawn);
            else CollectTargets();
        }
        foreach (var sample in samples) Dispatch(sample);
    }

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
        Process(Input.PointerSamples);
        Scroll(Input.MouseScrollDelta);
        UpdateSelection();
    }

    private void Dispatch(in PointerSample sample)
    {
        var hit = TopHit(sample.Position);
        bool isMouse = sample.PointerId == MousePointerId;
        var p = Record(sample.PointerId, isMouse ? sample.Button : 0);
        if (isMouse)
        {
            // One position for all the mouse's buttons; the left button's record carries the hover.
            for (int b = 0; b < Input.MouseButtonCount; b++) MoveTo(_pointers[b], sample.Position, hit);
            UpdateHover(_pointers[0], hit.SceneObject);
            if (sample.Action == PointerAction.Move)
                for (int b = 0; b < Input.MouseButtonCount; b++) Drag(_pointers[b]);
        }
        else
        {
            MoveTo(p, sample.Position, hit);
            // A finger is over something only while it touches the screen.
            if (p.IsDown || sample.Action == PointerAction.Down) UpdateHover(p, hit.SceneObject);
            if (sample.Action == PointerAction.Move) Drag(p);
        }
        if (sample.Action == PointerAction.Down && !p.IsDown) Press(p, hit);
        else if (sample.Action == PointerAction.Up && p.IsDown)
        {
            Release(p, hit);
            if (!isMouse) UpdateHover(p, null);
        }
    }

    private PointerEventData Record(int pointerId, int button)
    {
        if ((uint)button >= Input.MouseButtonCount) button = 0;
        foreach (var p in _pointers)
            if (p.PointerId == pointerId && (int)p.Button == button) return p;
        var made = new PointerEventData(this) { PointerId = pointerId, Button = (PointerButton)button };
        _pointers.Add(made);
        return made;
    }

    private static void MoveTo(PointerEventData p, Vector2 position, RaycastResult hit)
    {
        p.Delta = position - p.Position;
        p.Position = position;
        p.CurrentRaycast = hit;
    }

    private void Press(PointerEventData p, RaycastResult hit)
    {
        var go = hit.SceneObject;
        p.IsDown = true;
        p.PressPosition = p.Position;
        p.PressRaycast = hit;
        p.EligibleForClick = true;
        p.IsDragging = false;
        p.Delta = Vector2.Zero;
        // Pressing anything but the selected object (or a child of it) clears the selection.
        if (FindHandler<ISelectHandler>(go) != CurrentSelected) SetSelected(null, p);
        var pressed = SendUpwards<IPointerDownHandler>(go, p, static (h, d) => h.OnPointerDown(d))
                      ?? FindHandler<IPointerClickHandler>(go);
        float now = Time.RealtimeSinceStartup;
        p.ClickCount = pressed is not null && pressed == p.LastPressedObject && now - p.ClickTime < MultiClickTime
            ? p.ClickCount + 1
            : 1;
        p.ClickTime = now;
        p.PressedObject = pressed;
        p.LastPressedObject = pressed;
        p.DraggedObject = FindHandler<IDragHandler>(go);
        if (p.DraggedObject is not null)
            Send<IInitializePotentialDragHandler, PointerEventData>(p.DraggedObject, p, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(PointerEventData p)
    {
        if (!p.IsDown || !EngineObject.IsAlive(p.DraggedObject)) return;
        if (!p.IsDragging && (!p.UseDragThreshold || Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold))
        {
            p.IsDragging = true;
            p.EligibleForClick = false;
            Send<IBeginDragHandler, PointerEventData>(p.DraggedObject!, p, static (h, d) => h.OnBeginDrag(d));
        }
        if (p.IsDragging && p.Delta != Vector2.Zero && EngineObject.IsAlive(p.DraggedObject))
            Send<IDragHandler, PointerEventData>(p.DraggedObject!, p, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData p, RaycastResult hit)
    {
        var go = hit.SceneObject;
        var pressed = p.PressedObject;
        if (EngineObject.IsAlive(pressed))
        {
            Send<IPointerUpHandler, PointerEventData>(pressed!, p, static (h, d) => h.OnPointerUp(d));
            if (p.EligibleForClick && FindHandler<IPointerClickHandler>(go) == pressed)
                Send<IPointerClickHandler, PointerEventData>(pressed!, p, static (h, d) => h.OnPointerClick(d));
        }
        if (p.IsDragging)
        {
            SendUpwards<IDropHandler>(go, p, static (h, d) => h.OnDrop(d));
            if (EngineObject.IsAlive(p.DraggedObject))
                Send<IEndDragHandler, PointerEventData>(p.DraggedObject!, p, static (h, d) => h.OnEndDrag(d));
        }
        p.IsDown = false;
        p.PressedObject = null;
        p.DraggedObject = null;
        p.IsDragging = false;
        p.EligibleForClick = false;
    }

    /// <summary>Exits the objects the pointer left (innermost first) and enters the ones it came over (outermost first).</summary>
    private void UpdateHover(PointerEventData p, SceneObject? hit)
    {
        _hoveredNext.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _hoveredNext.Add(t.SceneObject);
        var hovered = p.Hovered;
        p.EnteredObject = hit;
        foreach (var go in hovered)
            if (!_hoveredNext.Contains(go) && EngineObject.IsAlive(go))
                Send<IPointerExitHandler, PointerEventData>(go, p, static (h, d) => h.OnPointerExit(d));
        for (int i = _hoveredNext.Count - 1; i >= 0; i--)
            if (!hovered.Contains(_hoveredNext[i]))
                Send<IPointerEnterHandler, PointerEventData>(_hoveredNext[i], p, static (h, d) => h.OnPointerEnter(d));
        hovered.Clear();
        hovered.AddRange(_hoveredNext);
    }

    private void Scroll(Vector2 amount)
    {
        if (amount == Vector2.Zero) return;
        var mouse = _pointers[0];
        mouse.ScrollDelta = amount;
        SendUpwards<IScrollHandler>(mouse.CurrentRaycast.SceneObject, mouse, static (h, d) => h.OnScroll(d));
        mouse.ScrollDelta = Vector2.Zero;
    }

    /// <summary>Update-selected to the selected object, then submit (Return), cancel (Escape) and move (arrow keys).</summary>
    private void UpdateSelection()
    {
        if (!EngineObject.IsAlive(CurrentSelected))
        {
            CurrentSelected = null;
            return;
        }
        var go = CurrentSelected!;
        Send<IUpdateSelectedHandler, BaseEventData>(go, _selectionData, static (h, d) => h.OnUpdateSelected(d));
        if (Input.GetKeyDown(KeyCode.Return)) Send<ISubmitHandler, BaseEventData>(go, _selectionData, static (h, d) => h.OnSubmit(d));
        if (Input.GetKeyDown(KeyCode.Escape)) Send<ICancelHandler, BaseEventData>(go, _selectionData, static (h, d) => h.OnCancel(d));
        var direction = Input.GetKeyDown(KeyCode.LeftArrow) ? MoveDirection.Left
            : Input.GetKeyDown(KeyCode.RightArrow) ? MoveDirection.Right
            : Input.GetKeyDown(KeyCode.UpArrow) ? MoveDirection.Up
            : Input.GetKeyDown(KeyCode.DownArrow) ? MoveDirection.Down
            : MoveDirection.None;
        if (direction == MoveDirection.None) return;
        _moveData.MoveDirection = direction;
        Send<IMoveHandler, AxisEventData>(go, _moveData, static (h, d) => h.OnMove(d));
    }

    private void CollectTargets()
    {
        CanvasLayout.Collect(_elements);
        UseLayout(_elements);
    }

    private void UseLayout(List<UIElement> layout)
    {
        _targetsFrame = Time.FrameCount;
        _layout = layout;
    }

    private RaycastResult TopHit(Vector2 position)
    {
        var layout = CollectionsMarshal.AsSpan(_layout);
        for (int i = layout.Length - 1; i >= 0; i--)
            if (IsHit(layout[i], position)) return new RaycastResult(layout[i].Graphic, position, 0);
        return new RaycastResult(null, position, 0);
    }

    /// <summary>
    /// Whether the element is a live raycast target under the position: in its bounds as drawn first (all that most
    /// elements need), then in its unrotated rectangle, its clip and its filters.
    /// </summary>
    private static bool IsHit(in UIElement e, Vector2 position)
    {
        if (e.StencilRole == StencilRole.Pop || !CanvasLayout.Bounds(e.ScreenRect, e.LayoutToScreen).Contains(position)) return false;
        var g = e.Graphic;
        if (!g.RaycastTarget || !g.IsActiveAndEnabled) return false;
        var local = e.LayoutToScreen.IsIdentity || !Matrix3x2.Invert(e.LayoutToScreen, out var toLayout) ? position : Vector2.Transform(position, toLayout);
        return e.ScreenRect.Contains(local) && (e.ClipRect is not { } clip || clip.Contains(position)) && PassesFilters(g, position);
    }

    /// <summary>False when a ray-cast filter on the graphic's object or an ancestor rejects the position.</summary>
    private static bool PassesFilters(Graphic graphic, Vector2 position)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IRaycastFilter filter && IsLive(components[i]) && !filter.IsRaycastLocationValid(position))
                    return false;
        }
        return true;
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
    private static void Send<T, TData>(SceneObject go, TData data, Action<T, TData> call) where T : class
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
