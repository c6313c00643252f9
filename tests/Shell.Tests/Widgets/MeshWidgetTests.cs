/*
 * Checks widgets that build their own mesh or change an image over time: HoleMask, PolyganImage
 * and ImageAnimation. The tests place widgets on the fixture's canvas, step a runner where a frame
 * is needed, and then read vertices, raycast results or the shown sprite. Mesh positions are
 * relative to the widget's pivot, while raycasts take screen positions, so expected numbers differ
 * by the pivot's place on the screen.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Shell.Tests.Widgets;

[Collection(RunContextCollection.Name)]
public sealed class MeshWidgetTests : WidgetFixture
{
    /// <summary>A 200x100 button with its lower-left corner at (100, 100), under a mask over the whole screen.</summary>
    private (HoleMask Mask, RectTransform Button) NewTutorial()
    {
        var button = NewRect("button", Canvas, 100, 100, 200, 100, 0, 0);
        button.AddComponent<Image>();
        var veil = NewRect("veil", Canvas, 0, 0, 0, 0);
        // Anchors at opposite corners with a zero size stretch the veil over the whole canvas.
        veil.RectTransform!.SetAnchors(0, 0, 1, 1);
        var mask = veil.AddComponent<HoleMask>();
        mask.Color = new Color(0, 0, 0, 0.7f);
        return (mask, button.RectTransform!);
    }

    [Fact]
    public void The_hole_mask_frames_its_target_with_eight_triangles()
    {
        var (mask, button) = NewTutorial();
        mask.SetTarget(button);
        var mesh = mask.Mesh;

        // Around the veil's pivot at the screen's centre (667, 375).
        Vector2[] expected =
        [
            new(-667, 375), new(667, 375), new(667, -375), new(-667, -375),
            new(-567, -175), new(-367, -175), new(-367, -275), new(-567, -275),
        ];
        Assert.Equal(expected, mesh.Vertices.Select(v => new Vector2(MathF.Round(v.Position.X, 3), MathF.Round(v.Position.Y, 3))));
        // Each side of the frame takes two triangles, such as 4-0-1 and 4-1-5 for the top; the
        // last side wraps round to corners 0 and 4.
        Assert.Equal([4, 0, 1, 4, 1, 5, 5, 1, 2, 5, 2, 6, 6, 2, 3, 6, 3, 7, 7, 3, 0, 7, 0, 4], mesh.Indices);
        Assert.All(mesh.Vertices, v => Assert.Equal(mask.Color, v.Color));

        mask.SetTarget(null);
        // Without a target there is no hole, and four vertices cover the whole area.
        Assert.Equal(4, mask.Mesh.VertexCount);
        Assert.Equal(Vector3.Zero, mask.HoleMax);
    }

    [Fact]
    public void Touches_pass_the_mask_only_inside_the_target_where_it_is_now()
    {
        var (mask, button) = NewTutorial();
        var ui = EventSystem.Current!;
        mask.SetTarget(button);
        Runner.Step();

        Assert.Same(button.SceneObject, ui.Raycast(new Vector2(150, 150))?.SceneObject);
        // The button spans x from 100 to 300, so 350 lies outside it and the mask takes the touch.
        Assert.Same(mask, ui.Raycast(new Vector2(350, 150)));
        Assert.Same(mask, ui.Raycast(new Vector2(900, 600)));

        // The target moves on; the drawn hole stays, the touches follow the target.
        button.AnchoredPosition = new Vector2(800, 500);
        Runner.Step();
        Assert.Equal(new Vector3(-567, -275, 0), Round(mask.HoleMin));
        // The button now covers x 800 to 1000 and y 500 to 600, so the touch passes there, while
        // its old place is blocked although the hole is still drawn there.
        Assert.Same(button.SceneObject, ui.Raycast(new Vector2(850, 550))?.SceneObject);
        Assert.Same(mask, ui.Raycast(new Vector2(150, 150)));

        mask.SetTarget(null);
        Runner.Step();
        // With no target the mask blocks touches even over the button.
        Assert.Same(mask, ui.Raycast(new Vector2(850, 550)));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private PolyganImage NewPolygon(float width = 100, float height = 100)
    {
        var go = NewRect("polygon", Canvas, 400, 300, width, height);
        return go.AddComponent<PolyganImage>();
    }

    [Fact]
    public void DrawPolygon_5_builds_a_regular_pentagon_of_radius_50_with_a_vertex_up()
    {
        var polygon = NewPolygon();
        // This rotation puts vertex 0 straight up, which the angle check below relies on.
        polygon.rotation = 270;
        polygon.DrawPolygon(5);
        Runner.Step();
        var mesh = polygon.Mesh;

        // Five sides plus the closing step make six quads, with four vertices each.
        Assert.Equal(6 * 4, mesh.VertexCount);
        // The second corner of quad i is vertex i of the pentagon (quad 5 closes on vertex 0); quad 0 starts at the centre and has no area.
        var corners = Enumerable.Range(0, 5).Select(q => mesh.GetVertex(q * 4 + 1).Position).ToArray();
        Assert.True(Vector3.Distance(corners[0], mesh.GetVertex(5 * 4 + 1).Position) < 0.001f);
        Assert.Equal(Vector3.Zero, mesh.GetVertex(0).Position);
        Assert.Equal(0, corners[0].X, 3);
        Assert.Equal(50, corners[0].Y, 3);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(50, new Vector2(corners[i].X, corners[i].Y).Length(), 3);
            float angle = MathF.Atan2(corners[i].Y, corners[i].X) * 180 / MathF.PI;
            // Vertices follow each other 72 degrees counterclockwise. For i = 3, Atan2 gives -54,
            // and -54 - 90 - 216 = -360, which is 0 modulo 360. Adding 360 handles the negative
            // remainders of %, and the 0.001 keeps a tiny negative error from wrapping to almost
            // 360.
            Assert.Equal(0, ((angle - 90 - 72 * i) % 360 + 360 + 0.001f) % 360, 2);
        }
        // Filled: every side's quad closes on the centre.
        Assert.All(Enumerable.Range(0, 6), q => Assert.Equal(Vector3.Zero, mesh.GetVertex(q * 4 + 2).Position));
    }

    [Fact]
    public void An_outline_keeps_its_thickness_within_half_the_size()
    {
        var polygon = NewPolygon(100, 160);
        polygon.fill = false;
        polygon.thickness = 80;
        polygon.DrawPolygon(4);
        Runner.Step();

        // In a 100 by 160 area the size is 100, and the thickness of 80 is cut to half of that,
        // 50. The inner corner therefore falls on the centre.
        Assert.Equal(100, polygon.size);
        Assert.Equal(50, polygon.thickness);
        // The inner corner sits thickness in from the outer one.
        var outer = polygon.Mesh.GetVertex(1).Position;
        var inner = polygon.Mesh.GetVertex(2).Position;
        Assert.Equal(0, inner.Length(), 3);
        Assert.Equal(50, outer.Length(), 3);
    }

    [Fact]
    public void Bad_polygons_are_refused_and_the_old_one_kept()
    {
        var polygon = NewPolygon();
        polygon.DrawPolygon(5);
        var distances = polygon.VerticesDistances;

        // Four distances are refused while the polygon has five sides. The Same checks show that
        // the old array itself stays in place, not merely equal values.
        polygon.DrawPolygon([1f, 0.5f, 1f, 0.5f]);
        Assert.True(Log.Contains(PolyganImage.SideMismatchMessage));
        Assert.Same(distances, polygon.VerticesDistances);

        polygon.DrawPolygon(2);
        polygon.DrawPolygon(0, [1f], 90);
        Assert.Equal(5, polygon.sides);
        Assert.Same(distances, polygon.VerticesDistances);
        Assert.Contains(Log.Lines, l => l.Message.Contains("at least 3 sides, not 2"));

        polygon.DrawPolygon(3, [1f, 0.5f, 0.25f], 90);
        // A valid set is stored with its first distance repeated at the end, which closes the
        // outline.
        Assert.Equal([1f, 0.5f, 0.25f, 1f], polygon.VerticesDistances);
        Assert.Equal(90, polygon.rotation);
    }

    [Fact]
    public void An_image_animation_shows_each_sprite_after_a_frame_time_and_hides_on_a_none_entry()
    {
        // With steps of 0.05 and a frame time of 0.1, each entry lasts two steps. The first sprite
        // appears at step 2, when the first frame time is over, and step 8 wraps round to it
        // again.
        var runner = new HeadlessRunner(0.05f);
        var image = NewRect("anim", Canvas, 0, 0, 10, 10).AddComponent<Image>();
        var anim = image.SceneObject.AddComponent<ImageAnimation>();
        var a = NewSprite("a");
        var c = NewSprite("c");
        anim.sprites = [a, null, c];
        anim.frameTime = 0.1f;
        anim.img = image;
        var shown = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            runner.Step();
            // A dash marks an image that is enabled but has no sprite yet, to keep it apart from a
            // hidden one.
            shown.Add(image.Enabled ? image.Sprite?.Name ?? "-" : "hidden");
        }

        Assert.Equal(["-", "a", "a", "hidden", "hidden", "c", "c", "a"], shown);
    }
}
