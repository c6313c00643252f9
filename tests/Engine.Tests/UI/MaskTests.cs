/*
 * Checks that masks limit both what is drawn and what the pointer can hit. Each test builds nested
 * masks, reads the draw list from CanvasLayout.Collect, and then ray-casts at points inside and
 * outside the masks. A rectangle mask shows up as a clip rectangle on the elements below it, a
 * stencil mask as extra push and pop entries around them.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(RunContextCollection.Name)]
public sealed class MaskTests : UIFixture
{
    [Fact]
    public void A_rectangle_mask_clips_what_is_below_it_for_drawing_and_for_the_pointer()
    {
        var canvas = NewCanvas();
        var back = NewImage("back", canvas, 0, 0, 1334, 750);
        var view = NewImage("view", canvas, 100, 100, 200, 200);
        view.SceneObject.AddComponent<RectMask>();
        // Spans x 50 to 450 on the screen, so it sticks out of the view, which covers 100 to 300,
        // on both sides.
        var wide = NewImage("wide", view, -50, 50, 400, 100);
        var inner = NewRect("inner", view, 150, 0, 100, 200);
        // This object has no graphic of its own; the mask clips by the object's rectangle alone.
        inner.AddComponent<RectMask>();
        var deep = NewImage("deep", inner.Transform, 0, 0, 300, 300);
        var elements = new List<UIElement>();
        CanvasLayout.Collect(elements);

        // Reads the list when called, so it gives the new clip after a later Collect. Single
        // requires that the graphic is listed exactly once.
        Rect? Clip(Graphic g) => elements.Single(e => e.Graphic == g).ClipRect;
        Assert.Null(Clip(back));
        Assert.Null(Clip(view)); // the mask's own graphic is not cut
        Assert.Equal(new Rect(100, 100, 200, 200), Clip(wide));
        // Nested masks clip to where they overlap: x 250 to 300.
        Assert.Equal(new Rect(250, 100, 50, 200), Clip(deep));

        var ui = EventSystem.Current!;
        Assert.Same(wide, ui.Raycast(new Vector2(120, 175)));
        Assert.Same(back, ui.Raycast(new Vector2(80, 175))); // wide reaches out here, cut off
        Assert.Same(deep, ui.Raycast(new Vector2(280, 120)));
        // The deep image reaches to x = 550, but the view ends at 300, so this point falls through
        // to the back.
        Assert.Same(back, ui.Raycast(new Vector2(320, 120)));

        inner.GetComponent<RectMask>()!.Enabled = false;
        CanvasLayout.Collect(elements);
        Assert.Equal(new Rect(100, 100, 200, 200), Clip(deep));
    }

    [Fact]
    public void A_stencil_mask_opens_before_what_is_below_it_and_closes_after_and_keeps_hits_inside()
    {
        var canvas = NewCanvas();
        var back = NewImage("back", canvas, 0, 0, 1334, 750);
        var outer = NewImage("outer", canvas, 100, 100, 300, 300);
        outer.SceneObject.AddComponent<Mask>();
        var child = NewImage("child", outer, -50, 0, 100, 100);
        var inner = NewImage("inner", outer, 100, 100, 100, 100);
        // Hiding the mask's graphic must not remove its push and pop, as the children still need
        // its shape.
        inner.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var deep = NewImage("deep", inner, 0, 0, 50, 50);
        var after = NewImage("after", canvas, 500, 500, 10, 10);
        var elements = new List<UIElement>();
        CanvasLayout.Collect(elements);

        // The level is the number of masks open at that point. A push carries the level it opens
        // and a pop the level it closes, so the list must nest like brackets: outer 1, inner 2,
        // inner 2, outer 1.
        Assert.Equal(
            ["back Draw 0", "outer Push 1", "child Draw 1", "inner Push 2", "deep Draw 2", "inner Pop 2", "outer Pop 1", "after Draw 0"],
            elements.Select(e => $"{e.Graphic.SceneObject.Name} {e.StencilRole} {e.StencilLevel}"));
        // The pop draws the mask's shape where the push did.
        Assert.Equal(elements[1].ScreenRect, elements[6].ScreenRect);

        var ui = EventSystem.Current!;
        Assert.Same(child, ui.Raycast(new Vector2(120, 150)));
        Assert.Same(back, ui.Raycast(new Vector2(80, 150))); // the child reaches out of the mask here
        Assert.Same(outer, ui.Raycast(new Vector2(350, 350)));
        var hits = new List<RaycastResult>();
        ui.RaycastAll(new Vector2(350, 350), hits);
        // The outer image is drawn twice, by push and by pop, but must be reported as one hit.
        Assert.Equal(["outer", "back"], hits.Select(h => h.SceneObject!.Name));
    }
}
