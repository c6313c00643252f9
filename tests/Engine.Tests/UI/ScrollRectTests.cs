/*
 * Drives a horizontal scroll area with scripted pointer input and checks where its content ends
 * up. The constructor builds the area and runs one frame; each test then queues pointer moves,
 * plays them with PlayInput and may step further frames for motion that goes on without input.
 * With 1000 units of content in a 400 wide viewport, 600 are hidden, so the content's x rests
 * between 0 and -600.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The scroll area: a 400x300 viewport at the canvas's bottom-left, content 1000 wide, frames of 1/30 s.</summary>
[Collection(RunContextCollection.Name)]
public sealed class ScrollRectTests : UIFixture
{
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    public ScrollRectTests()
    {
        var canvas = NewCanvas();
        var view = NewImage("view", canvas, 0, 0, 400, 300);
        _content = NewRect("content", view, 0, 0, 1000, 300).RectTransform!;
        _scroll = view.SceneObject.AddComponent<ScrollRect>();
        _scroll.Content = _content;
        _scroll.Vertical = false;
        Runner.Step();
    }

    [Fact]
    public void A_drag_moves_the_content_along_the_enabled_axis_only()
    {
        // Without inertia the content stays where the drag left it: 300 to 100 gives -200, while
        // the 40 units of upward movement are dropped because Vertical is off.
        _scroll.Inertia = false;
        Pointer.Drag(At(300, 150), At(100, 190), steps: 4);
        PlayInput();

        Assert.Equal(-200, _content.AnchoredPosition.X, 2);
        Assert.Equal(0, _content.AnchoredPosition.Y);
        Assert.Equal(200f / 600f, _scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void After_a_drag_the_content_glides_on_and_slows_to_a_stop()
    {
        var began = 0;
        var ended = 0;
        _scroll.DragBegan += _ => began++;
        _scroll.DragEnded += _ => ended++;
        Pointer.Drag(At(300, 150), At(200, 150), steps: 4);
        PlayInput();
        float atRelease = _content.AnchoredPosition.X;
        Assert.True(_scroll.Velocity.X < 0, $"velocity {_scroll.Velocity}");

        // One second of frames must carry the content further left than at release; four more
        // seconds must bring the velocity to exactly zero.
        for (int i = 0; i < 30; i++) Runner.Step();
        float later = _content.AnchoredPosition.X;
        for (int i = 0; i < 120; i++) Runner.Step();

        Assert.True(later < atRelease, $"{later} after {atRelease}");
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.Equal((1, 1), (began, ended));
    }

    [Fact]
    public void Content_pulled_past_an_edge_stretches_less_than_the_pointer_and_springs_back()
    {
        _scroll.Inertia = false;
        // The pointer travels 150 to the right from the resting edge, so a stretch below 150 shows
        // resistance. The release is queued only after the stretch is read, since it starts the
        // spring back.
        Pointer.Press(At(100, 150)).MoveTo(At(150, 150)).MoveTo(At(250, 150));
        PlayInput();
        float stretched = _content.AnchoredPosition.X;
        Assert.InRange(stretched, 1, 149);

        Pointer.Release(At(250, 150));
        PlayInput();
        for (int i = 0; i < 60; i++) Runner.Step();

        Assert.Equal(0, _content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Clamped_content_stops_at_the_edge()
    {
        _scroll.MovementType = ScrollMovementType.Clamped;
        // The first drag pushes right against the edge at 0; the next two ask for -380 each, -760
        // together, and must stop at -600.
        Pointer.Drag(At(100, 150), At(390, 150), steps: 4).Drag(At(390, 150), At(10, 150), steps: 2).Drag(At(390, 150), At(10, 150), steps: 2);
        PlayInput();

        Assert.Equal(-600, _content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Normalised_position_maps_0_to_1_onto_the_hidden_length()
    {
        _scroll.HorizontalNormalizedPosition = 1;
        Assert.Equal(-600, _content.AnchoredPosition.X, 2);
        // A quarter of the hidden 600 gives -150. The content is as tall as the viewport, so the
        // 0.5 for y has no effect.
        _scroll.NormalizedPosition = new Vector2(0.25f, 0.5f);
        Assert.Equal(-150, _content.AnchoredPosition.X, 2);
        // The vertical axis has nothing hidden: it reads 0 and ignores writes.
        Assert.Equal(0, _scroll.VerticalNormalizedPosition);
        Assert.Equal(0, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_tween_on_the_content_takes_over_from_inertia()
    {
        Pointer.Drag(At(300, 150), At(100, 150), steps: 3);
        PlayInput();
        // The drag leaves the content moving left; the tween lasts 6 frames, and the other 14 show
        // that inertia does not resume.
        Tweens.AnchoredPosition(_content, new Vector2(-300, 0), 0.2f);
        for (int i = 0; i < 20; i++) Runner.Step();

        Assert.Equal(-300, _content.AnchoredPosition.X, 2);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }
}
