/*
 * Checks mouse input from the queued gesture to the handlers: clicks on buttons, front-most
 * targets, enter and exit, drags, click counts and failing listeners. A test lays out images,
 * queues moves and presses on Pointer, runs them with PlayInput, and compares what the recorders
 * or listeners noted. The mouse keeps its place between two PlayInput calls, so a later gesture
 * can begin without an enter event. The last test uses a UIEvent alone, without a canvas.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(RunContextCollection.Name)]
public sealed class PointerEventTests : UIFixture
{
    /// <summary>Records every pointer event its object receives.</summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
        IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public readonly List<int> ClickCounts = new();
        public Vector2 LastDelta;

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnPointerClick(PointerEventData e)
        {
            Events.Add("click");
            ClickCounts.Add(e.ClickCount);
        }

        public void OnBeginDrag(PointerEventData e) => Events.Add("begin-drag");

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            LastDelta = e.Delta;
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end-drag");
    }

    [Fact]
    public void A_click_on_a_button_calls_its_listeners_once_each()
    {
        var canvas = NewCanvas();
        // Covers the whole canvas, so clicks beside the button still hit something and are not
        // lost for want of a target.
        NewImage("background", canvas, 0, 0, 1334, 750);
        var buttonObject = NewRect("button", canvas, 100, 100, 200, 80);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("first"));
        button.OnClick.AddListener(() => calls.Add("second"));

        Pointer.Click(At(150, 120));
        PlayInput();
        Assert.Equal(["first", "second"], calls);

        // A click beside the button, or pressing on it and releasing elsewhere, is no click of the button.
        Pointer.Click(At(50, 50)).Press(At(150, 120)).Release(At(600, 600));
        PlayInput();
        // The count is still the 2 calls of the first click. It stays there through the rest of
        // the test, first with the button not interactable and then with its listeners removed.
        Assert.Equal(2, calls.Count);

        button.Interactable = false;
        Pointer.Click(At(150, 120));
        PlayInput();
        Assert.Equal(2, calls.Count);

        button.Interactable = true;
        button.OnClick.RemoveAllListeners();
        Pointer.Click(At(150, 120));
        PlayInput();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void The_front_most_raycast_target_takes_the_pointer_and_its_ancestors_handle_what_it_does_not()
    {
        var back = NewCanvas("back", sortingOrder: 0);
        // The higher sorting order puts this canvas in front, so its panel covers part of the
        // lower image.
        var front = NewCanvas("front", sortingOrder: 1);
        var lowerButton = NewRect("lower", back, 0, 0, 400, 400).AddComponent<Image>().SceneObject.AddComponent<Recorder>();
        var upperPanel = NewImage("panel", front, 100, 100, 100, 100);
        var label = NewRect("label", upperPanel, 0, 0, 100, 100).AddComponent<Text>();
        var panelRecorder = upperPanel.SceneObject.AddComponent<Recorder>();

        var system = EventSystem.Current!;
        Assert.Same(label, system.Raycast(At(150, 150)));
        // The point (50, 50) lies outside the panel, which starts at 100, so the lower image is
        // free to be hit.
        Assert.Same(lowerButton.GetComponent<Image>(), system.Raycast(At(50, 50)));
        var hits = new List<RaycastResult>();
        system.RaycastAll(At(150, 150), hits);
        Assert.Equal(["label", "panel", "lower"], hits.Select(h => h.SceneObject!.Name));
        // Depth is the place in the hit list, counted from 0 at the front, and it runs on across
        // canvases.
        Assert.Equal([0, 1, 2], hits.Select(h => h.Depth));

        // The label has no handlers: its parent panel receives the click; the lower image, covered, gets nothing.
        Pointer.Click(At(150, 150));
        PlayInput();
        Assert.Equal(["enter", "down", "up", "click"], panelRecorder.Events);
        Assert.Empty(lowerButton.Events);

        // Not a raycast target: the pointer passes through the panel and its label to what is behind.
        upperPanel.RaycastTarget = false;
        // Both flags have to be cleared. If the label still took the ray, its events would climb
        // to the panel as before.
        label.RaycastTarget = false;
        panelRecorder.Events.Clear();
        Pointer.Click(At(150, 150));
        PlayInput();
        // The pointer has not moved since the first click; the exit comes only from the panel no
        // longer being a target. The lower image now gets the enter that it had not received while
        // covered.
        Assert.Equal(["exit"], panelRecorder.Events);
        Assert.Equal(["enter", "down", "up", "click"], lowerButton.Events);
    }

    [Fact]
    public void Moving_between_objects_exits_the_old_and_enters_the_new_but_not_their_shared_parent()
    {
        var canvas = NewCanvas();
        var parent = NewImage("parent", canvas, 0, 0, 400, 400).SceneObject.AddComponent<Recorder>();
        var left = NewImage("left", parent, 0, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        var right = NewImage("right", parent, 200, 0, 100, 100).SceneObject.AddComponent<Recorder>();

        // Goes from the left child to the right one and then off all the images. The parent spans
        // 400 by 400, so it contains the pointer during the first two moves and should be entered
        // and left just once.
        Pointer.MoveTo(At(50, 50)).MoveTo(At(250, 50)).MoveTo(At(1000, 700));
        PlayInput();

        Assert.Equal(["enter", "exit"], parent.Events);
        Assert.Equal(["enter", "exit"], left.Events);
        Assert.Equal(["enter", "exit"], right.Events);
    }

    [Fact]
    public void A_drag_past_the_threshold_sends_drag_events_and_cancels_the_click()
    {
        var canvas = NewCanvas();
        var target = NewImage("target", canvas, 0, 0, 400, 400).SceneObject.AddComponent<Recorder>();

        // Four steps over 100 pixels make 25 pixels a move, and the first of them already passes
        // the threshold. That is why four drag events follow begin-drag.
        Pointer.Drag(At(50, 50), At(150, 50), steps: 4);
        PlayInput();

        // The move that passes the threshold begins the drag and drags by its own delta.
        Assert.Equal(["enter", "down", "begin-drag", "drag", "drag", "drag", "drag", "up", "end-drag"], target.Events);
        Assert.Equal(new Vector2(25, 0), target.LastDelta);

        // Moving less than the threshold is still a click.
        target.Events.Clear();
        // Two moves of 2.5 pixels stay below the threshold even when added up to 5.
        Pointer.Drag(At(50, 50), At(55, 50), steps: 2);
        PlayInput();
        // There is no enter, because the first drag ended at (150, 50), still over the target.
        Assert.Equal(["down", "up", "click"], target.Events);
    }

    [Fact]
    public void Quick_clicks_on_the_same_object_count_up_and_a_pause_starts_again()
    {
        var canvas = NewCanvas();
        var target = NewImage("target", canvas, 0, 0, 400, 400).SceneObject.AddComponent<Recorder>();
        // A limit of 60 makes the first two clicks count as quick however slowly the test runs,
        // and the limit of 0 set later makes the third one late without a real wait.
        EventSystem.Current!.MultiClickTime = 60f;

        Pointer.Click(At(10, 10)).Click(At(10, 10));
        PlayInput();
        EventSystem.Current.MultiClickTime = 0f;
        Pointer.Click(At(10, 10));
        PlayInput();

        Assert.Equal([1, 2, 1], target.ClickCounts);
    }

    [Fact]
    public void An_error_in_one_listener_is_reported_and_the_event_system_keeps_working()
    {
        var errors = new List<Exception>();
        World.ErrorReporter = errors.Add;
        var canvas = NewCanvas();
        var button = NewImage("button", canvas, 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));

        Pointer.Click(At(10, 10));
        PlayInput();
        // The failing listener is removed so that the second click can raise no further error, and
        // Single below still finds just one.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => clicks++);
        Pointer.Click(At(10, 10));
        PlayInput();

        Assert.Equal("listener failed", Assert.Single(errors).Message);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Listeners_added_or_removed_during_an_invoke_take_effect_from_the_next()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        // Kept in a variable because removal needs the same delegate that was added; a second
        // lambda with the same body would be a different one.
        Action second = () => calls.Add("second");
        e.AddListener(() =>
        {
            calls.Add("first");
            e.RemoveListener(second);
            e.AddListener(() => calls.Add("third"));
        });
        e.AddListener(second);

        // The first call runs "first" and "second", although "second" is removed meanwhile, and
        // does not yet run the added "third". The next call runs "first" and that "third".
        e.Invoke();
        e.Invoke();

        Assert.Equal(["first", "second", "first", "third"], calls);
        e.RemoveListener(() => { }); // never added: nothing happens
        // The three are the first listener and two "third" ones, since each of the two calls added
        // another.
        Assert.Equal(3, e.ListenerCount);
    }
}
