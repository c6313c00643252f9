/*
 * Runs whole frames through World.Step on the headless backend and checks what they drew and in
 * what order. Tests set up cameras, sprites, canvases and image effects, step once or more, then
 * read Graphics.Headless for camera passes, blits, canvases and temporaries. The nested behaviours
 * write to the shared _calls list as the engine calls them, which shows the order of notices and
 * effects. World.Reset before and after each case clears the static scene and graphics state.
 */
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>The engine's render step on the headless backend: camera order, notices, culling and the post-processing chain.</summary>
[Collection(RunContextCollection.Name)]
public sealed class RenderStepTests : IDisposable
{
    /// <summary>
    /// Cameras and effects append to this one list, so its order is the order of calls across
    /// objects. xUnit makes a new instance for each case, so it starts empty.
    /// </summary>
    private readonly List<string> _calls = new();

    public RenderStepTests() => World.Reset();

    public void Dispose() => World.Reset();

    private sealed class Notices : Behaviour, ICameraNotices
    {
        /// <summary>
        /// Has to be assigned before the first step, since the notices use it without a null check.
        /// MakeCamera does so.
        /// </summary>
        public List<string> Calls = null!;
        public void OnPreCull() => Calls.Add($"{SceneObject.Name} pre-cull");
        public void OnPreRender() => Calls.Add($"{SceneObject.Name} pre-render");
        public void OnPostRender() => Calls.Add($"{SceneObject.Name} post-render");
    }

    /// <summary>Copies through a material named after it, noting the images it was handed.</summary>
    private sealed class Effect : Behaviour, IImageEffect
    {
        /// <summary>
        /// The test must set this and Label after adding the component and before stepping. Label
        /// is also the material's name, which is how a recorded blit is traced back to its effect.
        /// </summary>
        public List<string> Calls = null!;
        public string Label = "";
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls.Add($"{Label}: {source.Width}x{source.Height} temporary={source.IsTemporary} -> {(destination is null ? "screen" : destination.Name)}");
            Graphics.Blit(source, destination, new Material(Label));
        }
    }

    /// <summary>
    /// Returns an enabled camera whose notices already go to _calls, prefixed with the object's
    /// name. Tests that need it off disable it afterwards.
    /// </summary>
    private Camera MakeCamera(string name, float depth)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.SceneObject.AddComponent<Notices>().Calls = _calls;
        return camera;
    }

    [Fact]
    public void Cameras_draw_in_depth_order_each_told_before_cull_before_and_after_render_then_the_canvases()
    {
        // Cameras are made out of depth order, so drawing in order of creation would fail. The
        // disabled one must give neither a notice nor a pass.
        MakeCamera("front", 5);
        MakeCamera("back", -1);
        MakeCamera("middle", 0).Enabled = false;

        World.Step(1 / 30f);

        Assert.Equal(["back pre-cull", "back pre-render", "back post-render", "front pre-cull", "front pre-render", "front post-render"], _calls);
        var records = Graphics.Headless.Records;
        Assert.Equal(["back", "front"], records.OfType<CameraPassRecord>().Select(p => p.Camera.SceneObject.Name));
        // The canvases record closes the frame even though this scene has no canvas.
        Assert.IsType<CanvasesRecord>(records[^1]);
    }

    [Fact]
    public void Effects_run_in_component_order_from_the_camera_image_to_its_target_and_every_temporary_goes_back()
    {
        Screen.Width = 640;
        Screen.Height = 360;
        var camera = MakeCamera("cam", 0);
        var first = camera.SceneObject.AddComponent<Effect>();
        first.Calls = _calls;
        first.Label = "first";
        // The disabled effect sits between the other two, so the chain has to pass over it and
        // still hand the first effect's output to the second.
        var off = camera.SceneObject.AddComponent<Effect>();
        off.Calls = _calls;
        off.Label = "off";
        off.Enabled = false;
        var second = camera.SceneObject.AddComponent<Effect>();
        second.Calls = _calls;
        second.Label = "second";
        camera.TargetTexture = new RenderTexture(320, 180) { Name = "target" };
        // The camera image takes its size from the target and the rect, not the screen: half of
        // 320 by all of 180 gives 160x180. The 640x360 screen would have given 320x360.
        camera.Rect = new Rect(0, 0, 0.5f, 1);

        World.Step(1 / 30f);

        // An effect that is not last writes to a temporary, and the last one writes straight to
        // the camera's target.
        Assert.Contains("first: 160x180 temporary=True -> Temporary 160x180 Default depth 24 Bilinear", _calls);
        Assert.Contains("second: 160x180 temporary=True -> target", _calls);
        Assert.DoesNotContain(_calls, c => c.StartsWith("off"));
        var pass = Assert.Single(Graphics.Headless.CameraPasses);
        Assert.True(pass.Target!.IsTemporary);
        Assert.Equal(["first", "second"], Graphics.Headless.Blits.Select(b => b.Material!.Name));
        var taken = Graphics.Headless.Records.OfType<TemporaryTaken>().Select(t => t.Texture).ToList();
        var released = Graphics.Headless.Records.OfType<TemporaryReleased>().Select(t => t.Texture).ToList();
        // Two temporaries are enough for two effects: the image the camera draws into and the one
        // between the effects. Comparing sets leaves the order of release free.
        Assert.Equal(2, taken.Count);
        Assert.Equal(taken.ToHashSet(), released.ToHashSet());
    }

    [Fact]
    public void With_recording_off_a_frame_of_a_camera_a_sprite_and_a_canvas_records_nothing_and_allocates_nothing()
    {
        new SceneObject("cam").AddComponent<Camera>();
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Engine.Sprite.Create(new Texture2D(4, 4));
        new SceneObject("Canvas", true).AddComponent<Engine.UI.Canvas>();
        Graphics.Headless.Recording = false;
        // One frame runs before measuring, so that allocations made on first use are not counted.
        World.Step(1 / 30f);

        // The counter covers the current thread alone, so work on other threads does not disturb
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        World.Step(1 / 30f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(Graphics.Headless.Records);
        // Shows that the measured frame really handled the sprite; a frame that skipped the work
        // would also allocate nothing.
        Assert.True(sprite.IsVisible);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_camera_space_canvas_goes_into_its_cameras_picture_before_the_effects_and_overlays_after_every_camera()
    {
        var camera = MakeCamera("cam", 0);
        var effect = camera.SceneObject.AddComponent<Effect>();
        effect.Calls = _calls;
        effect.Label = "grey";
        var inCamera = new SceneObject("camera ui").AddComponent<Engine.UI.Canvas>();
        inCamera.RenderMode = Engine.UI.CanvasRenderMode.ScreenSpaceCamera;
        inCamera.WorldCamera = camera;
        var orphan = new SceneObject("no camera").AddComponent<Engine.UI.Canvas>();
        orphan.RenderMode = Engine.UI.CanvasRenderMode.ScreenSpaceCamera; // without a camera it is an overlay

        World.Step(1 / 30f);

        // Records of temporaries are left out, so the list holds just the drawing steps: camera,
        // its canvas, the effect's blit, then the overlays.
        var records = Graphics.Headless.Records.Where(r => r is CameraPassRecord or CanvasesRecord or BlitRecord).ToList();
        Assert.Equal([typeof(CameraPassRecord), typeof(CanvasesRecord), typeof(BlitRecord), typeof(CanvasesRecord)], records.Select(r => r.GetType()));
        var pass = (CameraPassRecord)records[0];
        var drawnInto = (CanvasesRecord)records[1];
        Assert.Same(camera, drawnInto.Camera);
        Assert.Same(pass.Target, drawnInto.Target); // the picture the effect then reads
        // A null camera marks the overlay round, which comes after the cameras and their effects.
        Assert.Null(((CanvasesRecord)records[3]).Camera);

        var elements = new List<Engine.UI.UIElement>();
        // The canvases had nothing to draw until now. Each gets an image so that the collection
        // below has one element per canvas to find.
        inCamera.SceneObject.AddComponent<Engine.UI.Image>();
        orphan.SceneObject.AddComponent<Engine.UI.Image>();
        Engine.UI.CanvasLayout.CollectDrawnBy(camera, elements);
        Assert.Equal(["camera ui"], elements.Select(e => e.Graphic.SceneObject.Name));
        // The same list is passed again without being cleared, so CollectDrawnBy must empty it
        // first; otherwise "camera ui" would still be in it.
        Engine.UI.CanvasLayout.CollectDrawnBy(null, elements);
        Assert.Equal(["no camera"], elements.Select(e => e.Graphic.SceneObject.Name));

        camera.Enabled = false; // a canvas whose camera is off is drawn as an overlay
        Engine.UI.CanvasLayout.CollectDrawnBy(null, elements);
        Assert.Equal(2, elements.Count);
    }

    [Fact]
    public void A_camera_draws_the_renderers_of_its_layers_in_sorting_layer_order_then_order_then_far_to_near()
    {
        SortingLayer.Define("Back", "Default", "Front");
        var camera = MakeCamera("cam", 0);
        // Bits 0 and 3 are set, so objects on layers 0 and 3 are drawn and the one on layer 2 is
        // not.
        camera.CullingMask = 1 << 0 | 1 << 3;
        SpriteRenderer Sprite(string name, int layer, string sortingLayer, int order, float z)
        {
            var go = new SceneObject(name) { Layer = layer };
            go.Transform.Position = new System.Numerics.Vector3(0, 0, z);
            var r = go.AddComponent<SpriteRenderer>();
            // Engine.Sprite is written in full because the plain name means the local function
            // here.
            r.Sprite = Engine.Sprite.Create(new Texture2D(4, 4));
            r.SortingLayerName = sortingLayer;
            r.SortingOrder = order;
            return r;
        }
        var front = Sprite("front", 0, "Front", 0, 1);
        var near = Sprite("near", 3, "Default", 0, 2);
        var far = Sprite("far", 0, "Default", 0, 9);
        var ordered = Sprite("ordered", 0, "Default", 1, 9);
        var back = Sprite("back", 0, "Back", 7, 1);
        var unknown = Sprite("unknown", 0, "NoSuchLayer", -1, 1);
        var otherLayer = Sprite("other", 2, "Default", 0, 1);
        var empty = new SceneObject("empty").AddComponent<SpriteRenderer>();

        World.Step(1 / 30f);

        var pass = Assert.Single(Graphics.Headless.CameraPasses);
        // Sorting layer comes first, so "back" leads despite its order of 7. The undefined layer
        // counts as Default, where order -1 puts "unknown" ahead of the zeros. At equal order the
        // farther sprite is drawn first, z 9 before z 2, and order 1 puts "ordered" after both.
        Assert.Equal(["back", "unknown", "far", "near", "ordered", "front"], pass.Renderers.Select(r => r.SceneObject.Name));
        Assert.False(otherLayer.IsVisible);
        // A renderer without a sprite is neither drawn nor marked visible.
        Assert.False(empty.IsVisible);
        Assert.True(front.IsVisible);
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 4, false)]
    [InlineData(2, 0, true)]
    public void Many_renderers_draw_in_layer_then_order_then_far_to_near_then_enabled_order(int layers, int orderSpread, bool extremeOrders)
    {
        // Few distinct distances, so ties fall to the order enabled; NaN sorts as the nearest; extreme orders span
        // more than 32 bits of layer-and-order combinations.
        SortingLayer.Define("A", "Default", "C");
        string[] names = ["A", "Default", "C"];
        // The values give six distinct squared distances: 0, 1, 6.25, 81, NaN and infinity. At
        // most 3 layers by 9 orders by 6 distances make 162 combinations, so 600 renderers are
        // certain to tie.
        float[] zs = [0, -0f, 1, 2.5f, 2.5f, 9, float.NaN, float.PositiveInfinity];
        // The seed comes from the case's arguments, so a failure repeats with the same scene.
        var random = new Random(layers * 31 + orderSpread);
        MakeCamera("cam", 0);
        var expected = new List<(string Name, int Layer, int Order, float Distance, int Index)>();
        for (int i = 0; i < 600; i++)
        {
            int layer = random.Next(layers);
            // The upper bound of Next is exclusive, hence the added 1: a spread of 4 gives orders
            // from -4 to 4.
            int order = extremeOrders ? (random.Next(2) == 0 ? int.MinValue : int.MaxValue) : random.Next(-orderSpread, orderSpread + 1);
            float z = zs[random.Next(zs.Length)];
            var go = new SceneObject("r" + i);
            go.Transform.Position = new System.Numerics.Vector3(0, 0, z);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = Engine.Sprite.Create(new Texture2D(1, 1));
            r.SortingLayerName = names[layer];
            r.SortingOrder = order;
            // Distance is measured from the origin, where the camera was left. The square sorts
            // the same way as the distance itself.
            expected.Add((go.Name, layer, order, System.Numerics.Vector3.DistanceSquared(new(0, 0, 0), go.Transform.Position), i));
        }

        World.Step(1 / 30f);

        // The default float comparison puts NaN below every number, so descending order places it
        // last, as the nearest. The index settles ties by the order in which renderers were added.
        var want = expected.OrderBy(e => e.Layer).ThenBy(e => e.Order).ThenByDescending(e => e.Distance).ThenBy(e => e.Index).Select(e => e.Name);
        Assert.Equal(want, Assert.Single(Graphics.Headless.CameraPasses).Renderers.Select(r => r.SceneObject.Name));
    }

    [Fact]
    public void A_temporary_kept_past_the_frame_is_reported_and_taken_back()
    {
        var log = new MemoryLogSink();
        HostLog.AddSink(log);
        try
        {
            var kept = RenderTexture.GetTemporary(8, 8);
            World.Step(1 / 30f);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("1 temporary image(s) were not released") && l.Message.Contains(kept.Name));
            // Getting the same object back shows that the frame's end returned it to the pool and
            // did not merely report it.
            Assert.Same(kept, RenderTexture.GetTemporary(8, 8));
        }
        finally
        {
            // The log is static, so the sink is removed even when an assertion fails; otherwise it
            // would go on collecting lines from later tests.
            HostLog.RemoveSink(log);
        }
    }

    [Fact]
    public void A_failing_effect_is_reported_and_the_frame_goes_on()
    {
        var errors = new List<Exception>();
        World.ErrorReporter = errors.Add;
        var camera = MakeCamera("cam", 0);
        camera.SceneObject.AddComponent<Throwing>();
        // This camera has the greater depth and so draws after the failing one, which makes its
        // pass the proof that the frame continued.
        MakeCamera("later", 1);
        var log = new MemoryLogSink();
        HostLog.AddSink(log);
        try
        {
            World.Step(1 / 30f);
        }
        finally
        {
            HostLog.RemoveSink(log);
        }

        Assert.Equal("boom", Assert.Single(errors).Message);
        Assert.Equal(2, Graphics.Headless.CameraPasses.Count());
        // The failing effect's images must be released on the error path too, or the end of the
        // frame would report them.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("not released"));
    }

    [Fact]
    public void A_vortex_on_a_camera_copies_at_angle_zero_and_else_twists_through_its_shader()
    {
        var camera = MakeCamera("cam", 0);
        var vortex = camera.SceneObject.AddComponent<VortexEffect>();

        World.Step(1 / 30f);
        // With the angle not yet set, the effect still has to copy, because its destination would
        // otherwise receive nothing. A null material marks the plain copy.
        Assert.Null(Assert.Single(Graphics.Headless.Blits).Material);

        vortex.Angle = 90;
        vortex.Radius = new System.Numerics.Vector2(0.3f, 0.2f);
        World.Step(1 / 30f);
        // Single holds after a second frame, so the records cover the latest step and do not add
        // up across frames.
        var blit = Assert.Single(Graphics.Headless.Blits);
        Assert.Equal("Engine/Vortex", blit.ShaderName);
        Assert.Null(blit.Destination);
        Assert.Equal(90f, blit.Values["_Angle"].Float);
        Assert.Equal(new System.Numerics.Vector4(0.3f, 0.2f, 0, 0), blit.Values["_Radius"].Vector);
    }

    private sealed class Throwing : Behaviour, IImageEffect
    {
        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => throw new InvalidOperationException("boom");
    }
}
