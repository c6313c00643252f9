/*
 * Checks the components and static wrappers through which Lua scripts drive quality, language,
 * animation events, look-at, cameras, effects, selection and shadows. Most tests build scene
 * objects, run Frames so that the components start and update, and then read engine state or Lua
 * globals. Where a component calls a script function, the Lua chunk that defines it runs before
 * that first frame, because the component looks it up when it starts. Frames here last 1/30 s.
 */
using System.Numerics;
using Engine;
using Engine.Gestures;
using Engine.UI;
using Shell.Tests.Widgets;
using Wraper;
using XCamera;

namespace Shell.Tests.Presentation;

/// <summary>The components and static classes the scripts drive presentation with, on a headless run with a Lua environment.</summary>
[Collection(RunContextCollection.Name)]
public sealed class PresentationInterfaceTests : WidgetFixture
{
    /// <summary>
    /// Runs on the shared environment, so globals set by one chunk, such as a log table, are there
    /// for the next one and for the components.
    /// </summary>
    private static object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk);

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(5, 2)]
    [InlineData(-1, 2)]
    public void SetQuality_sets_the_frame_rate_and_level_3_for_index_0_and_level_2_for_any_other(int index, int level)
    {
        var quality = QualityManager.Instance;
        quality.targetFrameRate = 45;
        // Copies targetFrameRate to the application as well as choosing the level, so the field
        // has to be set before the call. No index is rejected: 5 and -1 give level 2 just as 1
        // does.
        quality.SetQuality(index);
        Assert.Equal((45, level), (Application.TargetFrameRate, QualitySettings.GetQualityLevel()));
        Assert.Equal("Simple", QualitySettings.Names[2]);
    }

    [Fact]
    public void The_quality_manager_takes_the_screen_size_at_start_and_asks_for_it_again_keeping_full_screen()
    {
        Screen.Width = 1600;
        Screen.Height = 900;
        var quality = QualityManager.Instance;
        // The screen already measures 1600 x 900, but the fields still hold their initial values,
        // because the size is read only when the manager starts in the first frame.
        Assert.Equal((1334, 750, 960, 540, 30), (quality.DefaultScreenWidth, quality.DefaultScreenHeight, quality.DesignWidth, quality.DesignHeight, quality.targetFrameRate));
        Frames(1);
        Assert.Equal((1600, 900), (quality.DefaultScreenWidth, quality.DefaultScreenHeight));
        Assert.Null(ScreenResolution.Pending);

        Screen.Width = 1280;
        Screen.Height = 720;
        ScreenResolution.FullScreen = true;
        quality.SetDefaultResolution();
        Assert.Equal((1280, 720), (quality.DefaultScreenWidth, quality.DefaultScreenHeight));
        // TakeRequest hands over the pending request and clears it, which is why Pending is null
        // on the next line.
        Assert.Equal((1280, 720, true), ScreenResolution.TakeRequest());
        Assert.Null(ScreenResolution.Pending);
        // Unlike SetQuality, the engine call does check its range.
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.SetQualityLevel(6));
    }

    private SceneObject NewLabel(string text, int lanID)
    {
        var go = NewRect("label " + lanID, Canvas, 100, 100, 200, 40);
        go.AddComponent<Text>().Content = text;
        // The id can be set after the component is added, because the text is asked for in the
        // first frame and not on adding.
        go.AddComponent<LanguageInterface>().lanID = lanID;
        return go;
    }

    [Fact]
    public void A_label_takes_the_scripts_text_for_its_id_at_start_and_keeps_its_own_for_id_0()
    {
        // Covers three kinds of answer: a string, no value for id 3, which becomes an empty label,
        // and a number for id 4, which becomes "42".
        Lua("""
            asked = {}
            function GetLanguage_CsharpCall(id)
                asked[#asked + 1] = id
                if id == 3 then return end
                if id == 4 then return 42 end
                return "text " .. id
            end
            """);
        var labels = new[] { NewLabel("own", 7), NewLabel("own", 0), NewLabel("own", 3), NewLabel("own", 4) };
        Frames(1);

        Assert.Equal(["text 7", "own", "", "42"], labels.Select(l => l.GetComponent<Text>()!.Content));
        // Four labels but three questions, as id 0 is never asked about. This must come before
        // GetLanguageByID(9), which asks once more. Lua integers arrive as long, hence 3L.
        Assert.Equal(3L, Lua("return #asked")[0]);
        Assert.Same(labels[0].GetComponent<Text>(), labels[0].GetComponent<LanguageInterface>()!.lable);
        Assert.Equal("text 9", labels[0].GetComponent<LanguageInterface>()!.GetLanguageByID(9));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_the_scripts_language_function_labels_and_sprites_keep_what_they_show()
    {
        // Runs a chunk that leaves GetLanguage_CsharpCall undefined.
        Lua("x = 1");
        var label = NewLabel("own", 7);
        var go = NewRect("flag", Canvas, 0, 0, 10, 10);
        var image = go.AddComponent<Image>();
        var own = NewSprite("own");
        image.Sprite = own;
        var map = go.AddComponent<SpriteMap>();
        // Named like the text that a language function might give for id 7, so a match here could
        // only come from an invented answer.
        map.Sprites = [NewSprite("text 7")];
        go.AddComponent<LanguageSpriteMapInterface>().lanID = 7;
        Frames(1);

        Assert.Equal("own", label.GetComponent<Text>()!.Content);
        Assert.Same(own, image.Sprite);
        // The lookup itself gives an empty string, yet the label above kept its text. A missing
        // function is thus treated differently from a function that returns nothing, which empties
        // the label.
        Assert.Equal("", label.GetComponent<LanguageInterface>()!.GetLanguageByID(7));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_sprite_map_shows_the_sprite_the_scripts_name_for_its_id()
    {
        Lua("""function GetLanguage_CsharpCall(id) return "flag_" .. id end""");
        var go = NewRect("flag", Canvas, 0, 0, 10, 10);
        var image = go.AddComponent<Image>();
        var map = go.AddComponent<SpriteMap>();
        var flag = NewSprite("flag_5");
        // The wanted sprite is second, so simply taking the first one would fail.
        map.Sprites = [NewSprite("flag_4"), flag];
        var language = go.AddComponent<LanguageSpriteMapInterface>();
        language.lanID = 5;
        Frames(1);

        Assert.Same(map, language.spriteMap);
        Assert.Same(flag, image.Sprite);
    }

    [Fact]
    public void An_animation_event_calls_the_scripts_with_its_name_and_the_objects_instance_id()
    {
        Lua("""
            events = {}
            function OnAnimationEvent_CsharpCall(name, id) events[#events + 1] = name .. "@" .. id end
            """);
        var a = new SceneObject("a").AddComponent<AnimationInterface>();
        var b = new SceneObject("b").AddComponent<AnimationInterface>();
        // Needed before the first event: the components fetch the script function as they start.
        Frames(1);
        a.OnAnimationEvent("hit");
        b.OnAnimationEvent("land");
        a.OnAnimationEvent("hit");

        int idA = a.SceneObject.GetInstanceID(), idB = b.SceneObject.GetInstanceID();
        Assert.NotEqual(idA, idB);
        Assert.Equal($"hit@{idA},land@{idB},hit@{idA}", Lua("return table.concat(events, ',')")[0]);

        // An event placed halfway through the playing state's clip comes once a pass; one of another state only once that plays.
        var animator = a.SceneObject.AddComponent<Animator>();
        // The animator is playing Idle at this point, so only the first of these events can fire
        // until Play("Run") below.
        animator.Events.Add(new AnimationEvent("Idle", 0.5f, "step"));
        animator.Events.Add(new AnimationEvent("Run", 0.5f, "run"));
        Frames(40); // 1.33 s of one-second passes: the event at 0.5 s
        Assert.Equal($"hit@{idA},land@{idB},hit@{idA},step@{idA}", Lua("return table.concat(events, ',')")[0]);
        Frames(30); // 2.33 s: and at 1.5 s
        // Three direct calls and two passes of the Idle event.
        Assert.Equal(5L, Lua("return #events")[0]);
        animator.Play("Run");
        // 20 frames are 0.67 s, enough to pass the event at 0.5 s once but not to start a second
        // pass.
        Frames(20);
        Assert.Equal($"run@{idA}", Lua("return events[6]")[0]);
        Assert.Equal(6L, Lua("return #events")[0]);
        Lua("events = {}");
        // Keeps the animator from adding events of its own to the emptied log.
        animator.Enabled = false;

        // A component that started before the function existed skips its events.
        Lua("OnAnimationEvent_CsharpCall = nil");
        var c = new SceneObject("c").AddComponent<AnimationInterface>();
        Frames(1);
        c.OnAnimationEvent("skipped");
        Assert.Null(c.luaGlobalFun);
        Assert.Equal(0L, Lua("return #events")[0]);
    }

    [Fact]
    public void The_look_at_pass_turns_the_head_only_while_use_look_at_is_on_with_the_fourth_weight_as_overall_and_clamp_weight()
    {
        var body = new SceneObject("body");
        var animator = body.AddComponent<Animator>();
        var head = new SceneObject("head");
        head.Transform.SetParent(body.Transform, false);
        animator.HeadBone = head.Transform;
        var look = body.AddComponent<AnimationInterface>();
        look.animator = animator;
        look.lookAtPosition = new Vector3(10, 0, 0); // a quarter turn to the right of the head's forward (+z)
        // useLookAt has not been set yet, so this frame gives the head's untouched pose to compare
        // with.
        Frames(1);
        Assert.Equal(Vector3.UnitZ, Forward(head.Transform));

        // The defaults (1, 1, 1, 1) clamp the head fully: the weights are set, the head does not turn.
        look.useLookAt = true;
        Frames(1);
        Assert.Equal((1f, 1f, 1f, 1f, 1f), (animator.LookAtWeight, animator.BodyLookAtWeight, animator.HeadLookAtWeight, animator.EyesLookAtWeight, animator.ClampLookAtWeight));
        Assert.Equal(new Vector3(10, 0, 0), animator.LookAtPosition);
        Assert.Equal(Vector3.UnitZ, Forward(head.Transform), new Near(1e-4f));

        // Overall 0.5 of the head turns it half way; the clamp of 0.5 allows up to 90 degrees. Each pass starts from
        // the animated pose, so the next frames keep that turn rather than adding to it.
        look.lookAtWeight = new Vector4(0.2f, 1f, 0.3f, 0.5f);
        Frames(3);
        // The vector (0.2, 1, 0.3, 0.5) maps to body, head and eyes in that order, and its fourth
        // part serves twice, as overall and as clamp weight.
        Assert.Equal((0.5f, 0.2f, 1f, 0.3f, 0.5f), (animator.LookAtWeight, animator.BodyLookAtWeight, animator.HeadLookAtWeight, animator.EyesLookAtWeight, animator.ClampLookAtWeight));
        // The target is 90 degrees to the right; 0.5 overall x 1 for the head gives 45 degrees,
        // which is the direction (1, 0, 1).
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)), Forward(head.Transform), new Near(1e-4f));

        // Switching off writes an overall weight of 0 on the next pass, and the head returns to
        // its animated pose without being reset by hand.
        look.useLookAt = false;
        Frames(1);
        Assert.Equal(0f, animator.LookAtWeight);
        Assert.Equal(Vector3.UnitZ, Forward(head.Transform), new Near(1e-4f));
    }

    private static Vector3 Forward(Transform t) => Vector3.Transform(Vector3.UnitZ, t.Rotation);

    /// <summary>
    /// Compares by distance, since rotated vectors carry rounding errors that exact equality would
    /// reject.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within a tolerance cannot be given matching hashes in general, so a constant
        /// keeps the rule that equal values hash alike.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void The_follow_camera_keeps_its_offset_for_a_new_target_and_takes_the_clamp_limits()
    {
        var follow = new SceneObject("Main Camera").AddComponent<CameraFollow>();
        follow.SceneObject.AddComponent<Camera>();
        // Limits wide enough that they do not touch the positions checked below.
        CameraWaper.SetCameraClamp(-100, 100, 100, -100);
        var first = new SceneObject("first").Transform;
        var second = new SceneObject("second").Transform;
        second.Position = new Vector3(3, 1, 4);

        CameraWaper.SetFollowTargetAndOffset(first, new Vector3(0, 10, -5));
        // Moves the camera at once, with no frame run: (3, 1, 4) + (0, 10, -5) = (3, 11, -1).
        CameraWaper.SetFollowTarget(second);
        Assert.Same(second, follow.target);
        Assert.Equal(new Vector3(0, 10, -5), CameraWaper.GetFollowOffset());
        Assert.Equal(new Vector3(3, 11, -1), follow.Transform.Position);

        // Null is not a way to stop following. The call throws before changing anything, so the
        // second target is still set, and the message points to RemoveTarget.
        var error = Assert.Throws<ArgumentNullException>(() => CameraWaper.SetFollowTarget(null));
        Assert.Contains("RemoveTarget", error.Message);
        Assert.Same(second, follow.target);

        // The order of the arguments is left, right, upper, lower, so the larger z comes before
        // the smaller one.
        CameraWaper.SetCameraClamp(-1, 2, 0.5f, -0.5f);
        Assert.Equal((-1f, 2f, 0.5f, -0.5f), (follow.leftX, follow.rightX, follow.upperZ, follow.lowerZ));
        CameraWaper.RemoveTarget();
        Assert.Null(follow.target);
    }

    [Fact]
    public void Mirroring_a_camera_adds_one_mirror_however_often_it_is_asked()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        CameraWaper.Mirror(camera);
        CameraWaper.Mirror(camera);
        CameraWaper.Mirror(null);
        Assert.Single(camera.SceneObject.GetComponents<MirrorCamera>());
    }

    [Fact]
    public void The_standard_effects_switch_on_and_off_on_their_target_and_a_target_without_one_is_left_alone()
    {
        var cameraObject = new SceneObject("cam");
        cameraObject.AddComponent<Camera>();
        Behaviour[] effects =
        [
            cameraObject.AddComponent<TonemappingColorGrading>(), cameraObject.AddComponent<Antialiasing>(), cameraObject.AddComponent<VortexEffect>(),
            cameraObject.AddComponent<SunShafts>(), cameraObject.AddComponent<VignetteAndChromaticAberration>(), cameraObject.AddComponent<MotionBlur>(),
        ];
        // Must list the switches in the same order as effects, because the loop and the last check
        // use one index for both.
        Action<SceneObject?, bool>[] switches =
        [
            StandardEffectsWraper.SetTonemappingColorGradingEnable, StandardEffectsWraper.SetAntialiasingEnable, StandardEffectsWraper.SetVortexEnable,
            StandardEffectsWraper.SetSunShaftsEnable, StandardEffectsWraper.SetVignetteAndChromaticAberrationEnable, StandardEffectsWraper.SetMotionBlurEnable,
        ];
        var bare = new SceneObject("bare");
        for (int i = 0; i < effects.Length; i++)
        {
            switches[i](cameraObject, false);
            // Effects already switched off stay off, so the count goes up by one a round. It also
            // shows that the calls with true on the bare object and on null in earlier rounds
            // switched nothing back on.
            Assert.Equal(i + 1, effects.Count(e => !e.Enabled));
            switches[i](bare, true);
            switches[i](null, true);
        }
        switches[5](cameraObject, true);
        Assert.True(effects[5].Enabled);
        Assert.Single(bare.Components);
    }

    [Fact]
    public void The_effect_interface_sets_the_order_and_sorting_layer_of_its_particle_and_sprite_renderers()
    {
        // The order of the names sets the layer indexes: 0 is Back, 1 is Default and 2 is Front.
        SortingLayer.Define("Back", "Default", "Front");
        var effect = new SceneObject("effect").AddComponent<EffectInterface>();
        var particles = new SceneObject("sparks");
        var particleRenderer = particles.AddComponent<MeshRenderer>();
        var sprite = new SceneObject("glow").AddComponent<SpriteRenderer>();
        // The second particle system has no renderer and must be passed over without stopping the
        // calls for the sprites.
        effect.particles = [particles.AddComponent<ParticleSystem>(), new SceneObject("no renderer").AddComponent<ParticleSystem>()];
        effect.sprites = [sprite];

        effect.setOrder(12);
        effect.setLayer(2);
        Assert.Equal((12, "Front"), (particleRenderer.SortingOrder, particleRenderer.SortingLayerName));
        Assert.Equal((12, "Front"), (sprite.SortingOrder, sprite.SortingLayerName));

        // One past the last index: the renderers keep their layer and a warning is logged.
        effect.setLayer(3);
        Assert.Equal("Front", sprite.SortingLayerName);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no sorting layer 3"));
    }

    [Fact]
    public void The_selectable_interface_calls_the_scripts_actions_when_a_finger_selects_it_and_when_it_is_deselected()
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Ten units back and looking along +z, so the box at the origin lies in the middle of the
        // 1334 x 750 screen, at (667, 375).
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        new SceneObject("Selector").AddComponent<FingerSelector>();
        var box = new SceneObject("Box");
        box.AddComponent<BoxCollider>();
        var selectable = box.AddComponent<SelectableInterface>();
        // Adding the interface brings its Selectable along; the test never adds one itself.
        Assert.NotNull(box.GetComponent<Selectable>());
        Lua("calls = {}");
        LuaEnvSingleton.Instance.SetGlobal("s", selectable);
        Lua("""
            s:SetSelectAction(function() calls[#calls + 1] = "select" end)
            s:SetDeselectAction(function() calls[#calls + 1] = "deselect" end)
            """);

        // Click and Wait only queue the gestures and PlayInput runs them. The first click hits the
        // box, and the second, near a corner, misses it and so deselects.
        Pointer.Click(new Vector2(667, 375)).Wait(2).Click(new Vector2(10, 10));
        PlayInput();
        Assert.Equal("select,deselect", Lua("return table.concat(calls, ',')")[0]);

        // Null removes the action, so the click that follows selects the box without calling the
        // script, and the log stays the same.
        selectable.SetSelectAction(null);
        Pointer.Click(new Vector2(667, 375));
        PlayInput();
        Assert.Equal("select,deselect", Lua("return table.concat(calls, ',')")[0]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_shadow_takes_the_lights_direction_and_gives_each_renderers_own_material_its_values_every_frame()
    {
        var shared = new Material(Shader.Find("Engine/Unlit"));
        var body = new SceneObject("body");
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterial = shared;
        var shadow = body.AddComponent<ShadowInterface>();
        // The second renderer has no material, which must not raise an error or keep the first
        // from getting its values.
        shadow.renders = [renderer, body.AddComponent<SkinnedMeshRenderer>()];
        var light = new SceneObject("light").Transform;
        // A quarter turn about x takes forward from (0, 0, 1) to (0, -1, 0).
        light.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // forward points down
        shadow.light = light;
        body.Transform.Position = new Vector3(1, 2, 3);
        Frames(1);

        Assert.Equal(new Vector3(0, -1, 0), shadow.lightDir, new Near(1e-5f));
        var m = renderer.Material!;
        Assert.NotSame(shared, m);
        Assert.Equal(new Vector4(1, 2, 3, 0), m.GetVector("_WorldPos"));
        Assert.Equal(new Vector4(0, -1, 0, 0), m.GetVector("_ShadowProjDir"), new Near4(1e-5f));
        Assert.Equal((new Vector4(0, 1, 0, 0.1f), new Vector4(0, 1.5f, 0.7f, 0), 1.35f), (m.GetVector("_ShadowPlane"), m.GetVector("_ShadowFadeParams"), m.GetFloat("_ShadowFalloff")));

        body.Transform.Position = new Vector3(5, 0, 0);
        Frames(1);
        // Read from the m fetched before the move, so the frame updates the same material and does
        // not make a new copy.
        Assert.Equal(new Vector4(5, 0, 0, 0), m.GetVector("_WorldPos"));
        // Writing to the shared material would give all its users this body's position.
        Assert.False(shared.Values.Has(Shader.PropertyToID("_WorldPos")));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_a_light_the_shadow_direction_is_the_default_one_normalised()
    {
        var shadow = new SceneObject("body").AddComponent<ShadowInterface>();
        Frames(1);
        // The default's squares add up to about 0.25 + 0.5 + 0.25 = 1, so normalising hardly
        // changes it; the comparison is exact all the same.
        Assert.Equal(Vector3.Normalize(new Vector3(0.5f, -0.7071068f, 0.5f)), shadow.lightDir);
    }

    [Fact]
    public void The_broken_object_finds_its_animator_at_start_and_keeps_the_trigger_names()
    {
        var go = new SceneObject("crate");
        var animator = go.AddComponent<Animator>();
        var broken = go.AddComponent<EnableBrokenInterface>();
        Frames(1);
        // The animator was never assigned, so it was looked up on the object itself.
        Assert.Equal((animator, "birth", "dead"), (broken.animator, broken.BirthTrigger, broken.DeadTrigger));
    }

    /// <summary>
    /// The same idea as Near, for the four-part vectors read from materials.
    /// </summary>
    private sealed class Near4(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector4 v) => 0;
    }
}
