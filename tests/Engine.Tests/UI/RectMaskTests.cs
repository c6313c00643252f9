/*
 * Builds nested masks on one canvas and checks that the clip rectangles from CanvasLayout.Collect
 * and the hits from Raycast agree on what is cut away. Expected positions come from adding each
 * child's offset to its parent's corner, so wide spans x 50 to 450 and inner x 250 to 350.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(RunContextCollection.Name)]
public sealed class RectMaskTests : UIFixture
{
    [Fact]
    public void A_rectangle_mask_clips_what_is_below_it_for_drawing_and_for_the_pointer()
    {
        var canvas = NewCanvas();
        var back = NewImage("back", canvas, 0, 0, 1334, 750);
        var view = NewImage("view", canvas, 100, 100, 200, 200);
        view.SceneObject.AddComponent<RectMask>();
        var wide = NewImage("wide", view, -50, 50, 400, 100);
        var inner = NewRect("inner", view, 150, 0, 100, 200);
        inner.AddComponent<RectMask>();
        var deep = NewImage("deep", inner.Transform, 0, 0, 300, 300);
        var elements = new List<UIElement>();
        CanvasLayout.Collect(elements);

        // Reads the list when called, so it also serves the second Collect; Single fails if a
        // graphic is listed twice.
        Rect? Clip(Graphic g) => elements.Single(e => e.Graphic == g).ClipRect;
        Assert.Null(Clip(back));
        Assert.Null(Clip(view)); // the mask's own graphic is not cut
        Assert.Equal(new Rect(100, 100, 200, 200), Clip(wide));
        // Nested masks clip to where they overlap: x 250 to 300.
        Assert.Equal(new Rect(250, 100, 50, 200), Clip(deep));

        var ui = EventSystem.Current!;
        Assert.Same(wide, ui.Raycast(new Vector2(120, 175)));
        Assert.Same(back, ui.Raycast(new Vector2(80, 175))); // wide reaches out here, cut off
        // This point is below wide, which starts at y 150; the next is inside inner but past
        // view's right edge at 300.
        Assert.Same(deep, ui.Raycast(new Vector2(280, 120)));
        Assert.Same(back, ui.Raycast(new Vector2(320, 120)));

        inner.GetComponent<RectMask>()!.Enabled = false;
        CanvasLayout.Collect(elements);
        Assert.Equal(new Rect(100, 100, 200, 200), Clip(deep));
    }
}
