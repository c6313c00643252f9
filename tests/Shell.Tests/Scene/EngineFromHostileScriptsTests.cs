/*
 * Feeds wrong values, cycles and failing callbacks to the engine from Lua and checks that each
 * comes back as a script error or a log entry. ErrorOf wraps a body in pcall and returns the
 * message, which the tests search for the offending value or name. Several tests then step a frame
 * to show that the engine still runs and kept none of the refused state.
 */
using Engine;
using Shell.Tests.Http;

namespace Shell.Tests.Scene;

/// <summary>What a script's mistake costs in the engine, called through the binding under pcall: an error naming what was wrong, never the process.</summary>
[Collection(RunContextCollection.Name)]
public sealed class EngineFromHostileScriptsTests : WorldFixture
{
    /// <summary>
    /// Every chunk runs in the same shared environment, so a global set by one, such as camera or
    /// done, can be read by a later one.
    /// </summary>
    private static object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk);

    /// <summary>The error the body raises under pcall, or "no error".</summary>
    private static string ErrorOf(string body) =>
        (string)Lua($"local ok, e = pcall(function() {body} end) return ok and 'no error' or tostring(e)")[0]!;

    /// <summary>
    /// Some sizes are picked for 32-bit arithmetic: 46341 is the first number whose square exceeds
    /// the int range, and 65536 squared wraps to exactly 0, so a check on the multiplied size could
    /// be fooled.
    /// </summary>
    [Theory]
    [InlineData("CS.Engine.Texture2D(32769, 32769)", "32769x32769")]
    [InlineData("CS.Engine.Texture2D(46341, 46341)", "46341x46341")]
    [InlineData("CS.Engine.Texture2D(65536, 65536)", "65536x65536")]
    [InlineData("CS.Engine.Texture2D(100000, 100000)", "100000x100000")]
    [InlineData("camera.TargetTexture = CS.Engine.RenderTexture(2^30, 2^30)", "1073741824x1073741824")]
    [InlineData("camera.TargetTexture = CS.Engine.RenderTexture(2147483647, 2147483647)", "2147483647x2147483647")]
    [InlineData("CS.Engine.Graphics.Blit(CS.Engine.Texture2D(4, 4), CS.Engine.RenderTexture(2^30, 2^30))", "1073741824x1073741824")]
    public void A_texture_larger_than_the_device_makes_is_refused_and_the_frame_goes_on(string body, string size)
    {
        Lua("camera = CS.Engine.SceneObject('Cam'):AddComponent(CS.Engine.Camera)");

        string error = ErrorOf(body);

        Assert.Contains(size, error);
        Assert.Contains("16384", error);
        // The constructor raises before the assignment happens, so the camera keeps no target and
        // the next frame can be drawn as usual.
        Assert.Null(Lua("return camera.TargetTexture")[0]);
        Runner.Step();
    }

    /// <summary>
    /// The rows close a loop in three ways: a node under itself, two nodes under each other, and a
    /// node under its own decorator. The error comes when the last link is made, before any tick.
    /// </summary>
    [Theory]
    [InlineData("local s = BT.Sequence() s:Add(s)")]
    [InlineData("local a, b = BT.Sequence(), BT.Selector() a:Add(b) b:Add(a)")]
    [InlineData("local a = BT.Sequence() a:Add(BT.Inverter(a))")]
    public void A_behaviour_tree_cycle_is_refused_when_made(string body)
    {
        Assert.Contains("cycle", ErrorOf("local BT = CS.Engine.BehaviourTrees " + body));
    }

    [Fact]
    public void A_behaviour_tree_100000_inverters_deep_ticks_under_pcall()
    {
        // A stack overflow ends the process and no pcall can catch it, so a tree this deep must
        // tick without using up the stack.
        var result = Lua("""
            local BT = CS.Engine.BehaviourTrees
            local node = BT.Sequence()
            for i = 1, 100000 do node = BT.Inverter(node) end
            local tree = CS.Engine.SceneObject("Agent"):AddComponent(BT.BehaviourTree)
            tree.Root = node
            return pcall(function() return tree:Tick() end)
            """);
        // The number of inverters is even, so they cancel out and the empty sequence's Success
        // comes through. The enum arrives from Lua as a long.
        Assert.Equal([true, (long)Engine.BehaviourTrees.TreeStatus.Success], result);
    }

    [Theory]
    [InlineData("CS.Engine.Time.TimeScale = 0/0", "Time.TimeScale", "NaN")]
    [InlineData("CS.Engine.Time.TimeScale = math.huge", "Time.TimeScale", "Infinity")]
    [InlineData("CS.Engine.Time.FixedDeltaTime = 0/0", "Time.FixedDeltaTime", "NaN")]
    [InlineData("CS.Engine.Time.FixedDeltaTime = -1", "Time.FixedDeltaTime", "-1")]
    [InlineData("CS.Engine.Tweens.Float(0, 1, 0/0, function() end)", "duration", "NaN")]
    [InlineData("CS.Engine.Tweens.Float(0, 1, 1, function() end):SetDelay(math.huge)", "Tween.SetDelay", "Infinity")]
    [InlineData("CS.Engine.SceneObject('s'):AddComponent(CS.Engine.AudioSource).Pitch = 0/0", "AudioSource.Pitch", "NaN")]
    [InlineData("CS.Engine.SceneObject('c'):AddComponent(CS.Engine.Camera).OrthographicSize = -1", "Camera.OrthographicSize", "-1")]
    [InlineData("CS.Engine.SceneObject('c'):AddComponent(CS.Engine.Camera).FieldOfView = 0/0", "Camera.FieldOfView", "NaN")]
    public void Nonsense_is_refused_with_the_member_and_the_value(string body, string member, string value)
    {
        string error = ErrorOf(body);
        Assert.Contains(member, error);
        Assert.Contains(value, error);
        Runner.Step();
        // A time scale or step that had been stored despite the error would show up here as a
        // different frame time.
        Assert.Equal(Runner.FrameTime, Time.DeltaTime);
    }

    [Fact]
    public void A_built_in_shader_is_not_replaced_by_a_script()
    {
        // The doubled backslash leaves the \n for Lua to turn into a line break, so the script
        // passes a source of two lines.
        Assert.Contains("'Engine/Unlit' is built into the engine", ErrorOf("CS.Engine.Shader.AddSource('Engine/Unlit', '#pass\\ngarbage')"));
        Assert.Equal(1L, Lua("return CS.Engine.Shader.Find('Engine/Unlit').PassCount")[0]);
        Assert.DoesNotContain("garbage", string.Join("\n", Shader.Find("Engine/Unlit").Source.Passes));
    }

    [Fact]
    public void A_tween_ends_with_its_destroyed_target_and_completing_all_does_not_raise_another_tweens_error()
    {
        Lua("""
            local go = CS.Engine.SceneObject("Moved")
            tween = CS.Engine.Tweens.Scale(go.Transform, 2, 1)
            CS.Engine.EngineObject.Destroy(go)
            broken = CS.Engine.Tweens.Float(0, 1, 1, function(v) error("setter of broken") end)
            done = 0
            CS.Engine.Tweens.Float(0, 1, 1, function(v) done = v end)
            """);
        Runner.Step(); // the broken setter fails once and its tween ends; the object goes at the end of the frame

        Assert.Equal([false, null], Lua("return tween.IsActive, tween.Target"));
        Lua("CS.Engine.Tweens.Float(0, 1, 1, function(v) error('setter of another') end)");
        // KillAll(true) returns 2, for the tween that sets done and the one that raises. The first
        // is carried to its end value 1, and the second's error does not reach the pcall.
        Assert.Equal([true, 1L, 1.0], Lua("local ok, n = pcall(CS.Engine.Tweens.KillAll, true) return ok, n - 1, done"));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("setter of another"));
        // Still a single entry: the tween that failed during the frame has ended, so completing
        // all does not call its setter again.
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("setter of broken"));
    }
}
