/*
 * Steps a headless world by hand to check how a ghost trail, a flying item's colour and quality
 * switches, and a frame-rate label change their objects. Private helpers build the objects; the
 * tests then set public fields, step the runner and read back material values, active flags or
 * text. The world is static state, so it is reset before and after a test, and the class joins an
 * xUnit collection, whose classes do not run in parallel with one another. The trail tests count
 * frames, while the frame-rate test depends on real time.
 */
using System.Numerics;
using Engine;
using Scripting;

namespace Shell.Tests.Effects;

/// <summary>The effects of objects rather than of images: the ghost trail, the flying item's switch and the frame-rate counter.</summary>
[Collection(RunContextCollection.Name)]
public sealed class ObjectEffectTests : IDisposable
{
    private readonly HeadlessRunner _runner = new(1f / 30f);
    /// <summary>
    /// Exceptions the world reports land here instead of ending the step, so the trail test can
    /// assert that stepping raised none.
    /// </summary>
    private readonly List<Exception> _errors = new();

    public ObjectEffectTests()
    {
        World.Reset();
        World.ErrorReporter = _errors.Add;
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// Gives the renderer two materials so that a test can see whether the offsets reach both.
    /// Callers pass one offset name for each trail point they expect in `offsets`.
    /// </summary>
    private static Ghost NewGhost(int updateFrame, params string[] offsetNames)
    {
        var go = new SceneObject("Hero");
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        renderer.Materials = [new Material("body"), new Material("cloak")];
        var ghost = go.AddComponent<Ghost>();
        ghost.renders = [renderer];
        ghost.offsetNames = offsetNames;
        ghost.updateFrame = updateFrame;
        return ghost;
    }

    /// <summary>
    /// The object's x equals the frame number, so a trail point tells which frame it was taken on.
    /// With an interval of 3, points are taken at x = 0, 3 and 6; two are kept, oldest first, which
    /// leaves 3 and 6.
    /// </summary>
    [Fact]
    public void Ghost_with_update_frame_3_moves_its_trail_on_frames_0_3_and_6_counted_from_enabling()
    {
        var ghost = NewGhost(3, "_Offset0", "_Offset1");
        var moved = new List<int>();
        // Starting at -1 makes the first write, on frame 0, count as a change.
        int version = -1;
        for (int frame = 0; frame < 8; frame++)
        {
            ghost.Transform.Position = new Vector3(frame, 0, 0);
            _runner.Step();
            // A move writes the trail's offsets to the materials; frames between write nothing.
            if (ghost.mats[0].Values.Version != version) moved.Add(frame);
            version = ghost.mats[0].Values.Version;
        }
        Assert.Empty(_errors);
        Assert.Equal([0, 3, 6], moved);
        Assert.Equal([new Vector3(3, 0, 0), new Vector3(6, 0, 0)], ghost.offsets);

        // Enabling again sets the counter to 0 and zeroes the materials' offsets, so the next step
        // moves the trail at once instead of on frame 9. The stored points survive: 3 drops out, 6
        // becomes the older one and 10 joins.
        ghost.Enabled = false;
        ghost.Enabled = true;
        Assert.Equal(0, ghost.currentUpdateFrame);
        Assert.All(ghost.mats, m => Assert.Equal(Vector4.Zero, m.GetVector("_Offset1")));
        ghost.Transform.Position = new Vector3(10, 0, 0);
        _runner.Step();
        Assert.Equal([new Vector3(6, 0, 0), new Vector3(10, 0, 0)], ghost.offsets);
    }

    /// <summary>
    /// An interval of 1 moves the trail on each step. The materials get the points held before the
    /// step, relative to the current position, and only then does the current position join
    /// `offsets`: (1,2,3) - (4,6,3) gives (-3,-4,0).
    /// </summary>
    [Fact]
    public void Ghost_sets_each_trail_point_as_its_offset_from_the_object_on_every_material()
    {
        var ghost = NewGhost(1, "_Offset0", "_Offset1");
        ghost.Transform.Position = new Vector3(1, 2, 3);
        _runner.Step();
        Assert.Equal(2, ghost.mats.Count);
        ghost.Transform.Position = new Vector3(4, 2, 3);
        _runner.Step();
        ghost.Transform.Position = new Vector3(4, 6, 3);
        _runner.Step();

        // Points before this frame: (1,2,3) then (4,2,3); the object is at (4,6,3).
        foreach (var m in ghost.mats)
        {
            Assert.Equal(new Vector4(-3, -4, 0, 0), m.GetVector("_Offset0"));
            Assert.Equal(new Vector4(0, -4, 0, 0), m.GetVector("_Offset1"));
        }
        Assert.Equal([new Vector3(4, 2, 3), new Vector3(4, 6, 3)], ghost.offsets);
    }

    /// <summary>
    /// There are three colours but only two objects, so index 2 has a tint and nothing to show. The
    /// renderers start from one shared material.
    /// </summary>
    private static FlyItemInterface NewFlyItem()
    {
        var go = new SceneObject("Coin");
        var fly = go.AddComponent<FlyItemInterface>();
        fly.colors = [Color.Red, Color.Green, Color.Blue];
        var shared = new Material("coin");
        fly.renders = [new SceneObject("a").AddComponent<MeshRenderer>(), new SceneObject("b").AddComponent<MeshRenderer>()];
        foreach (var r in fly.renders) r.SharedMaterial = shared;
        fly.objs = [new SceneObject("gold"), new SceneObject("silver")];
        fly.hideObjs = [new SceneObject("sparkle"), new SceneObject("shine")];
        return fly;
    }

    /// <summary>
    /// Indexes 3 and -1 lie outside the colours: they take the last one, blue, and leave no object
    /// active.
    /// </summary>
    public static TheoryData<int, Color, bool[]> ColorCases => new()
    {
        // Index, tint, which of objs stay active.
        { 0, Color.Red, [true, false] },
        { 1, Color.Green, [false, true] },
        { 2, Color.Blue, [false, false] },
        { 3, Color.Blue, [false, false] },
        { -1, Color.Blue, [false, false] },
    };

    [Theory]
    [MemberData(nameof(ColorCases))]
    public void SetColor_tints_every_renderer_and_shows_only_the_object_of_the_index(int index, Color tint, bool[] active)
    {
        var fly = NewFlyItem();
        fly.setColor(index);

        Assert.All(fly.renders, r => Assert.Equal(tint, r.Material!.GetColor("_TintColor")));
        Assert.Equal(active, fly.objs.Select(o => o.ActiveSelf));
    }

    /// <summary>
    /// Covers the check with no Lua function set, with one answering false and with one answering
    /// true; only the last hides the objects.
    /// </summary>
    [Fact]
    public void The_quality_check_hides_the_costly_objects_only_when_it_answers_true()
    {
        var fly = NewFlyItem();
        fly.HideFlyItemObjsByQuality();
        Assert.All(fly.hideObjs, o => Assert.True(o.ActiveSelf));

        using var env = new LuaEnv();
        env.SetGlobal("fly", fly);
        env.DoString("answer = false; CS.FlyItemInterface.luaGlobalFun = function() calls = (calls or 0) + 1; return answer end");
        fly.HideFlyItemObjsByQuality();
        Assert.All(fly.hideObjs, o => Assert.True(o.ActiveSelf));

        env.DoString("answer = true; fly:HideFlyItemObjsByQuality()");
        Assert.All(fly.hideObjs, o => Assert.False(o.ActiveSelf));
        // The first check ran before the function existed, so the count is 2: one call from C# and
        // one from Lua. Lua integers arrive as long.
        Assert.Equal(2L, env.DoString("return calls")[0]);
    }

    /// <summary>
    /// In Lua only nil and false are false, so 0, an empty string and an empty table hide the
    /// objects. The empty case makes the function return no value, which counts as nil.
    /// </summary>
    [Theory]
    [InlineData("nil", false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    [InlineData("0", true)]
    [InlineData("'yes'", true)]
    [InlineData("''", true)]
    [InlineData("{}", true)]
    [InlineData("1.5", true)]
    public void The_quality_check_answers_by_Lua_truth(string answer, bool hides)
    {
        var fly = NewFlyItem();
        using var env = new LuaEnv();
        env.SetGlobal("fly", fly);
        env.DoString($"CS.FlyItemInterface.luaGlobalFun = function() return {answer} end fly:HideFlyItemObjsByQuality()");
        Assert.All(fly.hideObjs, o => Assert.Equal(!hides, o.ActiveSelf));
    }

    [Fact]
    public void ShowFPS_shows_zero_until_half_a_second_of_real_time_has_passed_then_the_rate_with_one_decimal()
    {
        var fps = new SceneObject("Stats").AddComponent<FastShadow.ShowFPS>();
        _runner.Run(3);
        Assert.Equal("FPS:0.0", fps.Label);

        // The label follows the real clock, not the runner's frame time, so the test has to sleep
        // past the half second.
        Thread.Sleep(600);
        _runner.Run(2);
        Assert.Matches(@"^FPS:\d+\.\d$", fps.Label);
        Assert.NotEqual("FPS:0.0", fps.Label);
        // At most four frames, three before the sleep and one after it, fall in a span of at least
        // 0.6 s, so the rate cannot pass 4 / 0.6, about 6.7.
        Assert.InRange(fps.f_Fps, 0.1f, 4 / 0.6f);

        fps.isShow = false;
        _runner.Step();
        Assert.Null(fps.Label);
    }
}
