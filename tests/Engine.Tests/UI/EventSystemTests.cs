/*
 * Tests how the event system turns pointer samples, wheel and keys into handler calls on scene
 * objects. Some tests hand a list of samples straight to Process, which handles them in order with
 * no frame between; others queue input on the fixture's Pointer and play it through PlayInput.
 * Recorder components log each event as a short string, so a test compares whole sequences,
 * including what must not arrive. The last test adds a backend that lays out canvases, because
 * pointer hits then depend on what was last drawn.
 */
using System.Numerics;
using Engine.UI;
using static System.FormattableString;

namespace Engine.Tests.UI;

/// <summary>Pointers with ids, capture, drop, scroll, selection, ray-cast filters and rotation, the event trigger.</summary>
[Collection(RunContextCollection.Name)]
public sealed class EventSystemTests : UIFixture
{
    /// <summary>Records each event its object receives as "kind" or "kind:pointer id".</summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
        IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
        IEndDragHandler, IDropHandler, IScrollHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler,
        ISubmitHandler, ICancelHandler, IMoveHandler
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Invariant formatting keeps the text, such as the minus sign in enter:-1, independent of
        /// the machine's culture.
        /// </summary>
        private void Add(string kind, PointerEventData e) => Events.Add(Invariant($"{kind}:{e.PointerId}"));

        public void OnPointerEnter(PointerEventData e) => Add("enter", e);
        public void OnPointerExit(PointerEventData e) => Add("exit", e);
        public void OnPointerDown(PointerEventData e) => Add("down", e);
        public void OnPointerUp(PointerEventData e) => Add("up", e);
        public void OnPointerClick(PointerEventData e) => Add("click", e);
        public void OnInitializePotentialDrag(PointerEventData e) => Add("init-drag", e);
        public void OnBeginDrag(PointerEventData e) => Add("begin-drag", e);
        public void OnDrag(PointerEventData e) => Add("drag", e);
        public void OnEndDrag(PointerEventData e) => Add("end-drag", e);
        public void OnDrop(PointerEventData e) => Add("drop", e);
        public void OnScroll(PointerEventData e) => Events.Add(Invariant($"scroll:{e.ScrollDelta.Y}"));
        public void OnSelect(BaseEventData e) => Events.Add("select");
        public void OnDeselect(BaseEventData e) => Events.Add("deselect");
        public void OnUpdateSelected(BaseEventData e) => Events.Add("update-selected");
        public void OnSubmit(BaseEventData e) => Events.Add("submit");
        public void OnCancel(BaseEventData e) => Events.Add("cancel");
        public void OnMove(AxisEventData e) => Events.Add(Invariant($"move:{e.MoveDirection}"));
    }

    private sealed class LeftHalfOnly : Behaviour, IRaycastFilter
    {
        /// <summary>
        /// The limit is in screen pixels, so it means the left half only for an image spanning x
        /// from 0 to 100.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPosition) => screenPosition.X < 50;
    }

    private static PointerSample Down(int id, float x, float y) => new(id, PointerAction.Down, new Vector2(x, y), 0);
    private static PointerSample Move(int id, float x, float y) => new(id, PointerAction.Move, new Vector2(x, y), 0);
    private static PointerSample Up(int id, float x, float y) => new(id, PointerAction.Up, new Vector2(x, y), 0);

    [Fact]
    public void Two_fingers_press_two_objects_at_once_and_each_gets_its_own_events()
    {
        var canvas = NewCanvas();
        var a = NewImage("a", canvas, 0, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        var b = NewImage("b", canvas, 200, 0, 100, 100).SceneObject.AddComponent<Recorder>();

        // The presses overlap and finger 1 lifts first, so state kept for a single pointer would
        // mix up the two sequences.
        EventSystem.Current!.Process([Down(0, 10, 10), Down(1, 210, 10), Up(1, 210, 10), Up(0, 10, 10)]);

        // A finger enters on touching and exits on lifting; the mouse (id -1) is not involved.
        Assert.Equal(["enter:0", "down:0", "init-drag:0", "up:0", "click:0", "exit:0"], a.Events);
        Assert.Equal(["enter:1", "down:1", "init-drag:1", "up:1", "click:1", "exit:1"], b.Events);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click()
    {
        var canvas = NewCanvas();
        var a = NewImage("a", canvas, 0, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        var mouse = EventSystem.MousePointerId;

        EventSystem.Current!.Process([Move(mouse, 10, 10), Down(mouse, 10, 10), Up(mouse, 10, 10)]);

        // No exit is expected: unlike a lifted finger, the mouse still hovers over the object
        // after its button is released.
        Assert.Equal(["enter:-1", "down:-1", "init-drag:-1", "up:-1", "click:-1"], a.Events);
    }

    [Fact]
    public void A_drag_keeps_its_target_off_the_object_and_drops_on_what_is_under_the_finger()
    {
        var canvas = NewCanvas();
        var dragged = NewImage("dragged", canvas, 0, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        var slot = NewImage("slot", canvas, 400, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        PointerEventData? record = null;
        dragged.SceneObject.AddComponent<EventTrigger>().AddTrigger(EventTriggerType.EndDrag, e => record = (PointerEventData)e);

        // The first move leaves the object over empty space, passes the drag threshold and yields
        // both begin-drag and drag. The second enters the slot at 400 to 500, while drag still
        // goes to the pressed object. On release that object gets up and end-drag but no click,
        // and the slot gets the drop.
        EventSystem.Current!.Process([Down(3, 10, 10), Move(3, 250, 10), Move(3, 450, 10), Up(3, 450, 10)]);

        Assert.Equal(["enter:3", "down:3", "init-drag:3", "exit:3", "begin-drag:3", "drag:3", "drag:3", "up:3", "end-drag:3"],
            dragged.Events);
        Assert.Equal(["enter:3", "drop:3", "exit:3"], slot.Events);
        Assert.Equal(3, record!.PointerId);
        Assert.Equal(new Vector2(10, 10), record.PressPosition);
        Assert.Equal("dragged", record.PressRaycast.SceneObject!.Name);
        Assert.Equal("slot", record.CurrentRaycast.SceneObject!.Name);
        Assert.False(record.IsDragging); // the drag is over once end-drag has run
    }

    [Fact]
    public void Without_the_drag_threshold_the_first_movement_begins_the_drag()
    {
        var canvas = NewCanvas();
        var target = NewImage("target", canvas, 0, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        var trigger = target.SceneObject.AddComponent<EventTrigger>();
        // The handler changes the record during the press, before any movement is judged, so a
        // single pixel is then enough.
        trigger.AddTrigger(EventTriggerType.InitializePotentialDrag, e => ((PointerEventData)e).UseDragThreshold = false);

        EventSystem.Current!.Process([Down(0, 10, 10), Move(0, 11, 10), Up(0, 11, 10)]);

        // The finger is still over the target, so the drop lands on the dragged object itself.
        // Beginning the drag also rules out a click, although press and release hit the same
        // object.
        Assert.Equal(["enter:0", "down:0", "init-drag:0", "begin-drag:0", "drag:0", "up:0", "drop:0", "end-drag:0", "exit:0"], target.Events);
    }

    [Fact]
    public void Ray_casts_follow_rotation_and_ray_cast_filters()
    {
        var canvas = NewCanvas();
        // A 100x100 square centred on (200, 200), turned 45 degrees: a diamond reaching 70.7 pixels from the centre.
        var diamond = NewImage("diamond", canvas, 150, 150, 100, 100);
        // With the pivot in the middle, the anchored position is the centre and the turn goes
        // around it.
        diamond.RectTransform!.SetPivot(0.5f, 0.5f);
        diamond.RectTransform.SetAnchoredPosition(200, 200);
        diamond.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        // A child inherits the turn: its unrotated rectangle is the right half of the square.
        var child = NewRect("child", diamond, 50, 0, 50, 100).AddComponent<Image>();
        var system = EventSystem.Current!;

        // A point is inside the diamond when its x and y distances from the centre add up to less
        // than 70.7: here 0 + 65, at the corner 45 + 45 = 90. The child covers the half where the
        // two signed offsets add up to more than zero, so (220, 220) hits it and (180, 180) hits
        // its parent.
        Assert.Same(diamond, system.Raycast(At(200, 135))); // below the square's bottom edge, inside the diamond
        Assert.Null(system.Raycast(At(245, 245))); // the square's corner, outside the diamond
        Assert.Same(child, system.Raycast(At(220, 220))); // the right half, turned up to the upper right
        Assert.Same(child, system.Raycast(At(200, 265)));
        Assert.Same(diamond, system.Raycast(At(180, 180)));

        var filtered = NewImage("filtered", canvas, 0, 0, 100, 100);
        filtered.SceneObject.AddComponent<LeftHalfOnly>();
        Assert.Same(filtered, system.Raycast(At(20, 20)));
        Assert.Null(system.Raycast(At(80, 20)));
        // A disabled filter has no say, so the point it refused a moment ago hits again.
        filtered.GetComponent<LeftHalfOnly>()!.Enabled = false;
        Assert.Same(filtered, system.Raycast(At(80, 20)));
    }

    [Fact]
    public void Selection_sends_deselect_then_select_each_frame_update_and_the_keys_events()
    {
        var canvas = NewCanvas();
        var first = NewImage("first", canvas, 100, 100, 100, 100).SceneObject.AddComponent<Recorder>();
        var second = NewImage("second", canvas, 200, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        NewImage("empty", canvas, 400, 0, 100, 100);
        var system = EventSystem.Current!;

        system.SetSelected(first.SceneObject);
        Runner.Step();
        // Assigning the property is what selects; the record itself is not needed afterwards.
        _ = new BaseEventData { SelectedObject = second.SceneObject }; // scripts select through a record too
        Pointer.Key(KeyCode.Return, true).Key(KeyCode.Return, false).Key(KeyCode.Escape, true).Key(KeyCode.LeftArrow, true);
        PlayInput();

        // The second object gets four update-selected events, one for each of the four key
        // changes, and each comes before the event of its key. Releasing Return adds nothing
        // beyond the update, so submit is sent on the press only.
        Assert.Equal(["select", "update-selected", "deselect"], first.Events);
        Assert.Equal(["select", "update-selected", "submit", "update-selected", "update-selected", "cancel",
            "update-selected", "move:Left"], second.Events);
        Assert.Same(second.SceneObject, system.CurrentSelected);

        // Pressing what is not selected clears the selection.
        second.Events.Clear();
        // The point lies on the image named empty, which has no handlers: hitting some other
        // object is enough to deselect.
        Pointer.Click(At(450, 10));
        PlayInput();
        Assert.Null(system.CurrentSelected);
        // Only the last event is compared, since updates may still reach the object while the
        // click is being played.
        Assert.Equal("deselect", second.Events.Last());
    }

    [Fact]
    public void The_wheel_scrolls_the_object_under_the_mouse_or_its_nearest_ancestor_with_a_handler()
    {
        var canvas = NewCanvas();
        var list = NewImage("list", canvas, 0, 0, 300, 300).SceneObject.AddComponent<Recorder>();
        // The row covers the pointer but has no handler, so both the enter and the scroll have to
        // reach the list above it.
        NewImage("row", list, 0, 0, 300, 50);

        Pointer.MoveTo(At(10, 10)).Scroll(new Vector2(0, 2));
        PlayInput();

        Assert.Equal(["enter:-1", "scroll:2"], list.Events);
    }

    [Fact]
    public void An_event_trigger_runs_the_entries_of_each_event_type_in_order_and_survives_a_failing_one()
    {
        var errors = new List<Exception>();
        World.ErrorReporter = errors.Add;
        var canvas = NewCanvas();
        var trigger = NewImage("target", canvas, 0, 0, 100, 100).SceneObject.AddComponent<EventTrigger>();
        var calls = new List<string>();
        trigger.AddTrigger(EventTriggerType.PointerClick, _ => calls.Add("click 1"));
        // Added before the other entry for the same event, so that entry runs only if the failure
        // is caught per entry.
        trigger.AddTrigger(EventTriggerType.PointerDown, _ => throw new InvalidOperationException("entry failed"));
        trigger.AddTrigger(EventTriggerType.PointerDown, _ => calls.Add("down"));
        trigger.AddTrigger(EventTriggerType.PointerClick, _ => calls.Add("click 2"));

        Pointer.Click(At(10, 10));
        PlayInput();

        Assert.Equal(["down", "click 1", "click 2"], calls);
        Assert.Equal("entry failed", Assert.Single(errors).Message);
    }

    /// <summary>Draws nothing, but lays out the canvases as a drawing backend does.</summary>
    private sealed class LayingOutBackend : IRenderBackend
    {
        private readonly List<UIElement> _elements = new();
        public bool SupportsShaders => false;
        public bool SupportsFormat(RenderTextureFormat format) => true;
        public void BeginFrame() { }
        public void DrawCamera(Camera camera, RenderTexture? target, IReadOnlyList<Renderer> renderers, IReadOnlyList<Projector> projectors) { }
        public void Blit(Texture source, RenderTexture? destination, Material? material, int pass) { }
        /// <summary>
        /// Collecting the elements is called for its layout; the list only receives them and is not
        /// read.
        /// </summary>
        public void DrawCanvases(Camera? camera, RenderTexture? target) => CanvasLayout.CollectDrawnBy(camera, _elements);
        public void EndFrame() { }
        public void Release(RenderTexture texture) { }
    }

    [Fact]
    public void Pointer_events_hit_what_the_last_frame_drew_and_not_a_graphic_switched_off_since()
    {
        // Installed before the first frame, so that the layout under test comes from this
        // backend's canvas pass.
        World.Renderer = new LayingOutBackend();
        var canvas = NewCanvas();
        var moved = NewImage("moved", canvas, 0, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        var hidden = NewImage("hidden", canvas, 200, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        var beneath = NewImage("beneath", canvas, 400, 0, 100, 100);
        NewImage("cover", canvas, 400, 0, 100, 100).SceneObject.SetActive(false);
        var underCover = beneath.SceneObject.AddComponent<Recorder>();
        Runner.Step();

        // After the frame was drawn: one image moves, one is switched off, a cover over the third comes on.
        moved.SceneObject.RectTransform!.SetAnchoredPosition(600, 0);
        hidden.SceneObject.SetActive(false);
        // Child 3 is the cover, the fourth image created; adding an image before it would shift
        // the index.
        canvas.Transform.GetChild(3).SceneObject.SetActive(true);
        // No frame has run since the changes. The moved image is still hit at its old place and
        // the cover, not yet drawn, blocks nothing, but the switched-off image gets no events at
        // once.
        EventSystem.Current!.Process([Down(1, 10, 10), Up(1, 10, 10), Down(2, 210, 10), Up(2, 210, 10), Down(3, 410, 10), Up(3, 410, 10)]);

        Assert.Equal(["enter:1", "down:1", "init-drag:1", "up:1", "click:1", "exit:1"], moved.Events);
        Assert.Empty(hidden.Events);
        Assert.Equal(["enter:3", "down:3", "init-drag:3", "up:3", "click:3", "exit:3"], underCover.Events);

        // The next frame draws the change, and its events hit it.
        Runner.Step();
        moved.Events.Clear();
        // Pointer 1 presses the old place and pointer 4 the new one, so any event ending in :1
        // would show that the old layout was still in use.
        EventSystem.Current!.Process([Down(1, 10, 10), Up(1, 10, 10), Down(4, 610, 10), Up(4, 610, 10)]);
        Assert.Equal(["enter:4", "down:4", "init-drag:4", "up:4", "click:4", "exit:4"], moved.Events);
    }
}
