/*
 * Runs small components that drive a renderer: sprite animation, trail clearing, sorting layers,
 * texture scrolling and a parabola drawn as a line. A test builds an object, sets the component's
 * fields and then steps frames at 1/30 s, comparing what the renderer holds with values worked out
 * by hand. Fields read at start must be set before the first step. Two cases go further, one
 * calling in from Lua and one cloning a template so that the copy starts with changed fields.
 */
using System.Numerics;
using Engine;
using Kov;
using Shell.Tests.Http;

namespace Shell.Tests.Scene;

[Collection(RunContextCollection.Name)]
public sealed class RendererBehaviourTests : WorldFixture
{
    // 30 frames a second.

    private static Sprite[] Sprites(int count) =>
        Enumerable.Range(0, count).Select(i => Sprite.Create(new Texture2D(4, 4) { Name = "s" + i })).ToArray();

    [Theory]
    [InlineData(true, new[] { 1, 2, 3, 0, 1 })]
    [InlineData(false, new[] { 1, 2, 3, 3, 3 })]
    public void Sprite_animation_steps_a_sprite_per_frame_time_and_loops_or_stays_on_the_last(bool loop, int[] shown)
    {
        var go = new SceneObject("Animated");
        var renderer = go.AddComponent<SpriteRenderer>();
        var animation = go.AddComponent<SpriteAnimation>();
        var sprites = Sprites(4);
        animation.sprites = sprites;
        animation.loop = loop;
        animation.frameTime = 0.09f; // each sprite lasts three frames

        var seen = new List<int>();
        // Two frames make 0.067 s and three make 0.1 s, so a sprite changes on the third. The
        // index advances before the sprite is set, so the first change seen is to sprite 1.
        for (int frame = 0; frame < 3 * shown.Length; frame++)
        {
            var before = renderer.Sprite;
            Runner.Step();
            if (renderer.Sprite != before) seen.Add(Array.IndexOf(sprites, renderer.Sprite));
            // The timer restarts at 0 and drops the 0.01 s left over. It keeps cycling even while
            // the last sprite is held.
            Assert.Equal(frame % 3 == 2 ? 0 : (frame % 3 + 1) / 30f, animation.currentFrameTime, 4);
        }

        Assert.Same(renderer, animation.spriteRender);
        Assert.Equal(loop ? shown : shown[..3], seen); // held on the last one, it is not set again
        Assert.Equal(shown[^1], animation.currentFrame);
    }

    [Fact]
    public void Sprite_animation_without_sprites_shows_nothing()
    {
        var go = new SceneObject("Animated");
        var renderer = go.AddComponent<SpriteRenderer>();
        // A frame time of 0 makes a step due on each frame, so the missing sprites are met at
        // once.
        go.AddComponent<SpriteAnimation>().frameTime = 0;
        Runner.Run(3);
        Assert.Null(renderer.Sprite);
    }

    [Fact]
    public void Trail_handler_clears_the_trail_when_its_object_is_switched_off_and_on()
    {
        var go = new SceneObject("Shot");
        var trail = go.AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0.1f;
        var handler = go.AddComponent<TrailHandler>();
        for (int i = 1; i <= 3; i++)
        {
            go.Transform.Position = new Vector3(i, 0, 0);
            Runner.Step();
        }
        // Steps of 1 exceed the minimum vertex distance of 0.1, so each frame adds a point.
        Assert.Equal(3, trail.PositionCount);
        Assert.Same(trail, handler.trail);

        go.SetActive(false);
        Assert.Equal(0, trail.PositionCount);
        // Moved while off: a trail that kept its points would draw a streak from x = 3 to x = 50.
        go.Transform.Position = new Vector3(50, 0, 0);
        go.SetActive(true);
        Runner.Step();

        Assert.Equal([new Vector3(50, 0, 0)], Enumerable.Range(0, trail.PositionCount).Select(trail.GetPosition));
    }

    [Fact]
    public void Renderer_handle_sets_the_sorting_layer_and_order_at_start_and_from_the_scripts()
    {
        var go = new SceneObject("Piece");
        var renderer = go.AddComponent<SpriteRenderer>();
        var handle = go.AddComponent<RendererHandle>();
        handle.order = 7;
        handle.layerName = "Units";
        Runner.Step();
        Assert.Equal(("Units", 7), (renderer.SortingLayerName, renderer.SortingOrder));

        LuaEnvSingleton.Instance.SetGlobal("handle", handle);
        // Order comes first and layer name second.
        LuaEnvSingleton.Instance.DoString("handle:setLayer(-3, 'Effects')");
        Assert.Equal(("Effects", -3), (renderer.SortingLayerName, renderer.SortingOrder));
    }

    [Fact]
    public void Parallax_offset_scrolls_the_texture_x_keeps_its_y_and_wraps_past_one()
    {
        var go = new SceneObject("Sky");
        var renderer = go.AddComponent<MeshRenderer>();
        var shared = new Material("sky");
        shared.MainTextureOffset = new Vector2(0, 0.25f);
        renderer.SharedMaterial = shared;
        var parallax = go.AddComponent<ParallaxOffset>();
        parallax.Speed = 150; // half a turn a second
        var later = new SceneObject("Sea").AddComponent<ParallaxOffset>();

        // Speed 150 moves the offset by 0.5 in 30 frames; 45 more add 0.75, and 1.25 wraps to
        // 0.25.
        Runner.Run(30);
        Assert.Equal(0.5f, renderer.Material!.MainTextureOffset.X, 3);
        Assert.Equal(0.25f, renderer.Material.MainTextureOffset.Y);
        Assert.Equal(Vector2.Zero with { Y = 0.25f }, shared.MainTextureOffset); // its own copy scrolls, not the shared one
        // The static reference points to the later of the two components.
        Assert.Same(later, ParallaxOffset.CurrentParallaxOffset);

        Runner.Run(45);
        Assert.Equal(0.25f, renderer.Material.MainTextureOffset.X, 3);
        Assert.InRange(parallax._position, 0, 1);
    }

    [Fact]
    public void Parabola_rises_to_its_apex_midway_and_lands_on_the_end_point_in_x_and_z()
    {
        var go = new SceneObject("Throw");
        var parabola = go.AddComponent<ParabolaObj>();
        var line = go.GetComponent<LineRenderer>()!;
        Assert.Equal((25, 25f), (line.PositionCount, parabola.lifeTime));

        // dTime 0.04 over 25 points: one second of flight, thrown up at 17.5 against a gravity of 35.
        parabola.dTime = 0.04f;
        parabola.lifeTime = 1;
        parabola.DrawParabolaObj(new Vector3(0, 1, 2), new Vector3(10, 1, -3));
        var points = Enumerable.Range(0, 25).Select(line.GetPosition).ToArray();

        // x and z speeds are distance over flight time, 10 / 1 and −5 / 1. The upward speed is
        // gravity times half the flight, 35 × 0.5 = 17.5.
        Assert.True(Vector3.Distance(new Vector3(10, 17.5f, -5), parabola.speed) < 1e-4f, $"thrown at {parabola.speed}");
        Assert.Equal(10, points[^1].X, 3);
        Assert.Equal(-3, points[^1].Z, 3);
        // Stepped at 0.04 s the arc ends half a step's fall (35 × 0.04 × 1 ÷ 2) below the end point.
        Assert.Equal(1 - 0.7f, points[^1].Y, 3);
        int apex = Array.IndexOf(points, points.MaxBy(p => p.Y));
        Assert.Equal(11, apex); // the 12th point, 0.48 s in
        // Gravity is applied before each move, so after n steps the rise is 0.7n − 0.028n(n + 1).
        // Step 12 gives 8.4 − 4.368 = 4.032, steps 11 and 13 both give 4.004, and step 25 gives
        // −0.7. Point 0 is already one step in, so index 11 is step 12.
        Assert.Equal(1 + 4.032f, points[apex].Y, 3);
        Assert.Equal(points[apex - 1].Y, points[apex + 1].Y, 3);
        Assert.True(points.Zip(points.Skip(1)).All(pair => pair.Second.X > pair.First.X), "the arc goes steadily toward the end");
    }

    [Fact]
    public void Parabola_with_no_points_draws_nothing()
    {
        var template = new SceneObject("Throw").AddComponent<ParabolaObj>();
        // lifeTime and the line's point count are set up from maxCount when the component comes to
        // life, which has already happened for the template with 25. Cloning makes the copy go
        // through that with 0.
        template.maxCount = 0;
        var copy = SceneObject.Instantiate(template.SceneObject).GetComponent<ParabolaObj>()!;
        copy.DrawParabolaObj(Vector3.Zero, new Vector3(5, 0, 0));

        Assert.Equal(0, copy.line!.PositionCount);
        Assert.Equal(0, copy.lifeTime);
    }
}
