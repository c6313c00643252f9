/*
 * Checks how ScrollSnap chooses an item, glides it to the centre, scales its neighbours and tells
 * its listeners, also through the static ScrollWaper calls. The constructor builds the pager and
 * adds _told as the first listener, so _told holds the index of each reported snap. Tests usually
 * begin with StartAt, which centres an item without a report, then drag or snap and run enough
 * frames for the glide to end. An item is centred when its screen x is 400.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Shell.Tests.Widgets;

/// <summary>
/// A horizontal pager: a 400x200 scroll area with its pivot at (400, 200), content 1200 wide (half the viewport of
/// room at each end, so the end items can be centred), five items 200 apart; item i sits at x = 200 i, so item 2
/// is centred before anything moves.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class ScrollSnapTests : WidgetFixture
{
    private readonly ScrollSnap _snap;
    private readonly RectTransform _content;
    private readonly List<int> _told = new();

    public ScrollSnapTests()
    {
        var view = NewRect("pager", Canvas, 400, 200, 400, 200);
        view.AddComponent<Image>();
        _content = NewRect("content", view.Transform, 200, 100, 1200, 200).RectTransform!;
        // The content's left edge lies at screen x 400 - 600 = -200, so item i lands at -200 + 200
        // + 200i = 200i.
        for (int i = 0; i < 5; i++) NewRect($"item{i}", _content, 200 + 200 * i, 100, 100, 100).AddComponent<Image>();
        var area = view.AddComponent<ScrollRect>();
        area.Content = _content;
        area.Vertical = false;
        _snap = view.AddComponent<ScrollSnap>();
        _snap.AddSnapListener(_told.Add);
    }

    private float ItemX(int i) => CanvasLayout.GetScreenPivot((RectTransform)_content.GetChild(i)).X;

    private float ItemScale(int i) => _content.GetChild(i).LocalScale.X;

    /// <summary>Starts at index 2, initialised, with no snap pending.</summary>
    private void StartAt(int index)
    {
        // A snap asked for before initialisation places the item without a glide or a report, so
        // _told is still empty afterwards.
        _snap.SnapTo(index);
        Frames(3);
        Assert.True(_snap.IsInitialised);
        Assert.Equal(400, ItemX(index), 2);
    }

    /// <summary>
    /// Calls the drag handlers directly, so the scroll area never moves the content and the outcome
    /// depends on the start and end positions alone. Twelve frames let the glide finish.
    /// </summary>
    private void DragBy(float dx)
    {
        var start = new Vector2(400, 200);
        _snap.OnBeginDrag(new PointerEventData { Position = start });
        _snap.OnEndDrag(new PointerEventData { Position = start + new Vector2(dx, 0) });
        Frames(12);
    }

    [Theory]
    [InlineData(2, 50, 1)] // a drag to the right pulls the previous item in
    [InlineData(2, -50, 3)]
    [InlineData(2, 5, 3)] // within the threshold: forward
    [InlineData(2, 0, 3)] // a tap-like drag: forward
    [InlineData(0, 50, 0)] // clamped at the first item
    [InlineData(4, -50, 4)] // and at the last
    public void A_direction_snap_glides_to_the_chosen_item_and_tells_the_listener(int start, float dx, int expected)
    {
        StartAt(start);
        Assert.Empty(_told);

        DragBy(dx);

        Assert.Equal([expected], _told);
        Assert.Equal(expected, _snap.index);
        Assert.Equal(400, ItemX(expected), 2);
        Assert.Equal(1, ItemScale(expected), 3);
        // A neighbour is one spacing from the centre and so at the smallest scale; the range check
        // skips neighbours beyond either end.
        foreach (int n in new[] { expected - 1, expected + 1 })
            if (n is >= 0 and < 5) Assert.Equal(0.8f, ItemScale(n), 3);
    }

    [Fact]
    public void A_real_drag_snaps_to_the_next_item_and_the_scroll_area_does_not_fight_the_glide()
    {
        StartAt(2);
        // Goes through real pointer input, so the scroll area and the snap both handle the drag of
        // 120 to the left.
        Pointer.Drag(At(450, 220), At(330, 220), steps: 6);
        PlayInput();
        Frames(15);

        Assert.Equal([3], _told);
        Assert.Equal(400, ItemX(3), 2);
    }

    [Fact]
    public void Nearest_snap_ties_go_to_the_lower_index()
    {
        _snap.mType = ScrollSnap.SnapType.Nearst;
        StartAt(2);
        // Halfway between items 2 and 3.
        _content.AnchoredPosition -= new Vector2(100, 0);
        Assert.Equal(300, ItemX(2), 2);

        DragBy(0);

        Assert.Equal([2], _told);
    }

    [Fact]
    public void SnapTo_before_initialisation_shows_the_item_in_the_first_frames_without_a_glide_or_a_call()
    {
        _snap.SnapTo(3);
        Runner.Step();
        // Initialisation takes two frames; the snap requested earlier has taken effect by the end
        // of the second.
        Assert.False(_snap.IsInitialised);
        Runner.Step();

        Assert.True(_snap.IsInitialised);
        Assert.Equal(400, ItemX(3), 2);
        Assert.False(Tweens.IsTweening(_content));
        Frames(15);
        Assert.Empty(_told);
    }

    [Fact]
    public void Items_shrink_linearly_to_0_8_one_spacing_away()
    {
        StartAt(2);
        _content.AnchoredPosition -= new Vector2(100, 0);
        Runner.Step();

        // The items stand at -100, 100, 300, 500 and 700. Those 100 from the centre get 1 - 0.2 ×
        // 100 / 200 = 0.9, and those 300 or more away stay at 0.8.
        Assert.Equal([0.8f, 0.8f, 0.9f, 0.9f, 0.8f], Enumerable.Range(0, 5).Select(i => MathF.Round(ItemScale(i), 4)));
    }

    [Fact]
    public void Listener_handles_are_positions_that_close_up_on_removal()
    {
        StartAt(2);
        var go = _snap.SceneObject;
        var second = new List<int>();
        // The constructor's listener holds position 1, so the first one added here gets 2.
        Assert.Equal(2, ScrollWaper.Set_Listener_OnSnap(go, _ => { }));
        Assert.Equal(3, ScrollWaper.Set_Listener_OnSnap(go, second.Add));
        // Removing position 2 moves the next listener from 3 to 2; it is still called, as the
        // later snap to 4 shows.
        ScrollWaper.Remove_listener_OnSnap(go, 2);
        ScrollWaper.Remove_listener_OnSnap(go, 9); // beyond the list: nothing
        Assert.Equal(2, _snap.snap_callbacks!.Count);

        ScrollWaper.Set_Scroll_Snap(go, 4);
        Frames(15);
        Assert.Equal([4], second);

        // Position 0 removes the whole list, not a single listener.
        ScrollWaper.Remove_listener_OnSnap(go, 0);
        Assert.Null(_snap.snap_callbacks);
        var plain = new SceneObject("plain");
        // On an object without a ScrollSnap, adding a listener returns 0 and a snap request does
        // nothing.
        Assert.Equal(0, ScrollWaper.Set_Listener_OnSnap(plain, _ => { }));
        ScrollWaper.Set_Scroll_Snap(plain, 1);
    }

    [Fact]
    public void A_snap_started_during_another_abandons_it_without_telling_the_listeners()
    {
        StartAt(2);
        _snap.SnapTo(0);
        // Three frames leave the glide to item 0 unfinished, so the next snap interrupts it and
        // only item 4 is reported.
        Frames(3);
        _snap.SnapTo(4);
        Frames(15);

        Assert.Equal([4], _told);
        Assert.Equal(400, ItemX(4), 2);
    }

    [Fact]
    public void MoveTo_with_time_0_moves_at_once_and_tells_no_one()
    {
        StartAt(2);
        // The offset is the distance the view travels along the content: moving it by 200 brings
        // item 3 from 600 to 400.
        _snap.MoveTo(new Vector2(200, 0), 0);
        Frames(15);

        Assert.Equal(400, ItemX(3), 2);
        Assert.Empty(_told);
    }

    [Fact]
    public void A_snap_with_no_active_item_moves_nothing()
    {
        StartAt(2);
        var before = _content.AnchoredPosition;
        // Inactive items can't be snapped to, so with none left the index becomes -1 and the
        // content stays where it was.
        for (int i = 0; i < 5; i++) _content.GetChild(i).SceneObject.SetActive(false);

        _snap.SnapTo(2);
        Frames(15);

        Assert.Equal(-1, _snap.index);
        Assert.Equal(before, _content.AnchoredPosition);
        Assert.Empty(_told);
    }

    private static Vector2 At(float x, float y) => new(x, y);
}
