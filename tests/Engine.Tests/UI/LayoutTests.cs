/*
 * Checks where rectangles land on the screen and in which order graphics are drawn. The first
 * tests set anchors, pivots, sizes and scales and read the result with CanvasLayout.GetScreenRect.
 * The later ones call CanvasLayout.Collect, which fills a list with the visible graphics from back
 * to front, each with its canvas, screen rectangle, scale and rotation matrix. Screen coordinates
 * start at the bottom left, and the numbers assume a 1334x750 screen unless a test sets another.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(RunContextCollection.Name)]
public sealed class LayoutTests : UIFixture
{
    /// <summary>
    /// The size is the anchors' span of the parent plus sizeDelta, and the pivot lands at the
    /// anchor point plus the anchored position. In the fourth row the anchor is (1334, 750), so the
    /// top-right pivot lands at (1324, 730); taking off 200 by 40 gives (1124, 690). In the second
    /// row the negative sizeDelta shrinks a stretched rectangle by 20 and 10, half on each side.
    /// </summary>
    public static TheoryData<float[], Rect> AnchoredRects => new()
    {
        // anchorMin x,y, anchorMax x,y, pivot x,y, anchoredPosition x,y, sizeDelta w,h -> screen rectangle
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], new Rect(0, 0, 1334, 750) },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -10], new Rect(10, 5, 1314, 740) },
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], new Rect(617, 350, 100, 50) },
        { [1, 1, 1, 1, 1, 1, -10, -20, 200, 40], new Rect(1124, 690, 200, 40) },
        { [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 80], new Rect(0, 670, 1334, 80) },
        { [0, 0, 0, 0, 0, 0, 30, 40, 10, 10], new Rect(30, 40, 10, 10) },
    };

    [Theory]
    [MemberData(nameof(AnchoredRects))]
    public void Anchored_rectangles_land_where_their_anchors_put_them(float[] v, Rect expected)
    {
        var canvas = NewCanvas();
        var rt = NewRect("r", canvas, 0, 0, 0, 0).RectTransform!;
        rt.SetAnchors(v[0], v[1], v[2], v[3]);
        rt.SetPivot(v[4], v[5]);
        rt.SetAnchoredPosition(v[6], v[7]);
        rt.SetSizeDelta(v[8], v[9]);

        AssertRect(expected, CanvasLayout.GetScreenRect(rt));
    }

    /// <summary>
    /// Each row is screen width, height, match and expected scale. Match 0 uses width / 1334 and
    /// match 1 uses height / 750.
    /// </summary>
    public static TheoryData<int, int, float, float> Scales => new()
    {
        { 1334, 750, 0f, 1f },
        { 2668, 1500, 0.5f, 2f },
        { 667, 375, 1f, 0.5f },
        // A screen twice as tall: by width nothing changes, by height everything doubles, halfway is the geometric mean.
        { 1334, 1500, 0f, 1f },
        { 1334, 1500, 1f, 2f },
        { 1334, 1500, 0.5f, MathF.Sqrt(2) },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Canvas_scales_its_reference_resolution_to_the_screen(int width, int height, float match, float scale)
    {
        // Screen is shared by the whole process, not owned by this canvas, so this test also
        // depends on no other test running beside it.
        Screen.Width = width;
        Screen.Height = height;
        var canvas = NewCanvas();
        canvas.MatchWidthOrHeight = match;
        var rt = NewRect("r", canvas, 100, 50, 200, 100).RectTransform!;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // Positions scale along with sizes: at scale 2 the rectangle becomes (200, 100, 400, 200).
        AssertRect(new Rect(100 * scale, 50 * scale, 200 * scale, 100 * scale), CanvasLayout.GetScreenRect(rt));
        // A full-size child still covers the whole screen.
        var full = NewRect("full", canvas, 0, 0, 0, 0).RectTransform!;
        // Anchors are fractions of the parent, so this rectangle must match the screen even when
        // its shape differs from 1334 to 750 and the scale fits only one side.
        full.SetAnchors(0, 0, 1, 1);
        AssertRect(new Rect(0, 0, width, height), CanvasLayout.GetScreenRect(full));
    }

    [Fact]
    public void Children_of_a_scaled_rectangle_scale_with_it_around_its_pivot()
    {
        var canvas = NewCanvas();
        var parent = NewRect("parent", canvas, 100, 100, 200, 100).RectTransform!;
        parent.SetPivot(0.5f, 0.5f);
        parent.SetAnchoredPosition(200, 150); // centre at (200,150), rectangle 100..300 x 100..200
        parent.SetLocalScale(2, 2, 1);
        var child = NewRect("child", parent, 10, 20, 30, 40).RectTransform!;

        // The scale works outwards from the pivot: half sizes of 100 and 50 double around (200,
        // 150), which gives x 0 to 400 and y 50 to 250.
        AssertRect(new Rect(0, 50, 400, 200), CanvasLayout.GetScreenRect(parent));
        // The child's offset (10, 20) doubles and is added to the parent's scaled corner (0, 50),
        // giving (20, 90); its size doubles too.
        AssertRect(new Rect(20, 90, 60, 80), CanvasLayout.GetScreenRect(child));

        var elements = new List<UIElement>();
        child.SceneObject.AddComponent<Text>();
        CanvasLayout.Collect(elements);
        // Only the text is listed, because rectangles without a graphic add no element. Its scale
        // of 2 comes from the parent, as its own is 1.
        var text = Assert.Single(elements);
        AssertRect(new Rect(20, 90, 60, 80), text.ScreenRect);
        Assert.Equal(2f, text.Scale);
    }

    [Fact]
    public void Graphics_draw_by_canvas_order_then_hierarchy_with_later_siblings_in_front()
    {
        // The canvases are created out of order, so creation order cannot give the expected result
        // by accident.
        var front = NewCanvas("front", sortingOrder: 5);
        var back = NewCanvas("back", sortingOrder: -1);
        var middle = NewCanvas("middle", sortingOrder: 0);
        var a = NewImage("a", back, 0, 0, 10, 10);
        var a1 = NewImage("a1", a, 0, 0, 10, 10);
        var b = NewImage("b", back, 0, 0, 10, 10);
        var m = NewImage("m", middle, 0, 0, 10, 10);
        var f = NewImage("f", front, 0, 0, 10, 10);
        var hidden = NewImage("hidden", middle, 0, 0, 10, 10);
        hidden.SceneObject.SetActive(false);
        var disabled = NewImage("disabled", middle, 0, 0, 10, 10);
        disabled.Enabled = false;

        var elements = new List<UIElement>();
        CanvasLayout.Collect(elements);

        // Canvas order comes first: back (-1), middle (0), front (5). Within a canvas a parent
        // comes before its children, and they come before its next sibling. The inactive object
        // and the disabled image are left out.
        Assert.Equal(["a", "a1", "b", "m", "f"], elements.Select(e => e.Graphic.Name));
        Assert.Equal([back, back, back, middle, front], elements.Select(e => e.Canvas));

        // Moving b to the front of the sibling list makes it draw earlier, behind a, and a1 stays
        // right after its parent. The order -5 now puts the front canvas behind the one with -1.
        b.Transform.SetAsFirstSibling();
        front.SortingOrder = -5;
        // Collect replaces the list's content; if it added to it, the five old entries would still
        // be there.
        CanvasLayout.Collect(elements);
        Assert.Equal(["f", "b", "a", "a1", "m"], elements.Select(e => e.Graphic.Name));
    }

    [Fact]
    public void A_nested_canvas_draws_as_part_of_its_root_and_a_disabled_canvas_not_at_all()
    {
        var root = NewCanvas("root");
        var nestedObject = NewRect("nested", root, 0, 0, 0, 0);
        nestedObject.AddComponent<Canvas>();
        NewImage("inner", nestedObject.GetComponent<Canvas>()!, 0, 0, 10, 10);
        var off = NewCanvas("off");
        NewImage("offImage", off, 0, 0, 10, 10);
        off.Enabled = false;

        var elements = new List<UIElement>();
        CanvasLayout.Collect(elements);

        var inner = Assert.Single(elements);
        Assert.Equal("inner", inner.Graphic.Name);
        // The element names the root as its canvas, not the nested canvas that directly holds the
        // image.
        Assert.Same(root, inner.Canvas);
    }

    [Fact]
    public void Rotations_turn_a_rectangle_and_its_children_about_each_pivot_when_drawn()
    {
        var canvas = NewCanvas();
        // A 200x200 square centred at (300, 300), scaled by 2 and turned a quarter anticlockwise; a 20x20 child in
        // its top-right corner, itself turned half round.
        var square = NewRect("square", canvas, 200, 200, 200, 200);
        square.RectTransform!.SetPivot(0.5f, 0.5f);
        square.RectTransform.SetAnchoredPosition(300, 300);
        square.Transform.LocalScale = new Vector3(2, 2, 1);
        square.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var corner = NewRect("corner", square.Transform, 190, 190, 20, 20);
        // Setting the pivot keeps the anchored position of (190, 190), which now places the
        // centre. The rectangle moves from 190..210 to 180..200 and so fits exactly into the
        // parent's corner.
        corner.RectTransform!.SetPivot(0.5f, 0.5f);
        corner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        square.AddComponent<Image>();
        corner.AddComponent<Image>();
        var plain = NewImage("plain", canvas, 0, 0, 10, 10);
        var elements = new List<UIElement>();
        CanvasLayout.Collect(elements);

        var sq = elements.Single(e => e.Graphic.SceneObject == square);
        var co = elements.Single(e => e.Graphic.SceneObject == corner);
        // ScreenRect leaves the rotation out: it is the scaled, upright rectangle, and
        // LayoutToScreen has to be applied to its points to get where they are drawn.
        AssertRect(new Rect(100, 100, 400, 400), sq.ScreenRect);
        Assert.Equal(new Vector2(2, 2), sq.UnitScale);
        // The square's top-right corner (500, 500) turns to the top-left (100, 500).
        AssertNear(new Vector2(100, 500), Vector2.Transform(new Vector2(500, 500), sq.LayoutToScreen));
        // The child's lower-left corner (460, 460) turns half round its own centre (480, 480) to (500, 500), then
        // with the square to (100, 500).
        AssertNear(new Vector2(100, 500), Vector2.Transform(new Vector2(co.ScreenRect.X, co.ScreenRect.Y), co.LayoutToScreen));
        // Without any rotation the matrix must be exactly the identity, not merely close to it.
        Assert.True(elements.Single(e => e.Graphic == plain).LayoutToScreen.IsIdentity);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2, $"expected {expected}, got {actual}");

    /// <summary>
    /// Allows a thousandth of a pixel for float rounding on each value. A NaN fails as well, since
    /// its comparison is false.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-3 && MathF.Abs(expected.Y - actual.Y) < 1e-3 &&
            MathF.Abs(expected.Width - actual.Width) < 1e-3 && MathF.Abs(expected.Height - actual.Height) < 1e-3,
            $"expected {expected}, got {actual}");
    }
}
