/*
 * Checks easing curves and the life of tweens: start, delay, loops, completion, killing, destroyed
 * targets and failing callbacks. Each test starts tweens through the static Tweens class, steps
 * the runner by whole frames and compares the values written with those the curve gives at that
 * time. Running tweens and the error reporter are process-wide, so the world is reset around each
 * test. Exceptions from callbacks and setters land in the _errors list instead of failing the test
 * directly.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Tweening;

/// <summary>Tweens advanced by the headless runner in quarter-second frames, so that every sampled time is exact.</summary>
[Collection(RunContextCollection.Name)]
public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// 0.25 is exact in binary, so sums of frames carry no rounding error. As a field initialiser
    /// this runs before the constructor resets the world.
    /// </summary>
    private readonly HeadlessRunner _runner = new(0.25f);
    private readonly List<Exception> _errors = new();

    public TweenTests()
    {
        World.Reset();
        // Set after the reset, so that nothing the reset does can replace it.
        World.ErrorReporter = _errors.Add;
    }

    public void Dispose() => World.Reset();

    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// Expected values come from the usual formulas. InOutCubic at 0.25 is 4 * 0.25^3 = 0.0625, and
    /// at 0.75 it is 1 - 4 * 0.25^3 = 0.9375; InBack dips below zero on its way. The last two rows
    /// pass times outside 0 to 1 and expect them clamped to the ends.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 1f / 3, 0.1339746f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]
    [InlineData(Ease.InOutQuart, 1.5f, 1f)]
    [InlineData(Ease.InOutQuart, -1f, 0f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Each_kind_of_tween_moves_its_value_from_where_it_was_to_the_end_and_completes_once()
    {
        var go = new SceneObject("ui", true);
        var rt = go.RectTransform!;
        var image = go.AddComponent<Image>();
        rt.LocalScale = new Vector3(2, 2, 2);
        rt.AnchoredPosition = new Vector2(10, 0);
        image.Color = Color.Black;
        float number = -1;
        int completions = 0;

        Tweens.Scale(rt, 4, 1).SetEase(Ease.Linear).OnComplete(() => completions++);
        Tweens.AnchoredPosition(rt, new Vector2(30, 8), 1).SetEase(Ease.Linear).OnComplete(() => completions++);
        Tweens.Color(image, new Color(1, 0.5f, 0, 0), 1).SetEase(Ease.Linear).OnComplete(() => completions++);
        Tweens.Rotation(rt, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), 1).SetEase(Ease.Linear).OnComplete(() => completions++);
        Tweens.Float(0, 100, 1, v => number = v).SetEase(Ease.Linear).OnComplete(() => completions++);

        // Two frames are half of each one-second tween, so every linear value is midway: scale 2
        // to 4 gives 3, x 10 to 30 gives 20, and alpha 1 to 0 gives 0.5.
        _runner.Run(2);
        Assert.Equal(new Vector3(3, 3, 3), rt.LocalScale);
        Assert.Equal(new Vector2(20, 4), rt.AnchoredPosition);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), image.Color);
        // W is the cosine of half the angle, so this recovers the turn: half of 90 degrees is 45.
        Assert.Equal(MathF.PI / 4, 2 * MathF.Acos(rt.LocalRotation.W), 4);
        Assert.Equal(50, number);
        Assert.Equal(0, completions);

        // Two frames finish the tweens; the two extra ones would raise the count above five if a
        // callback ran again.
        _runner.Run(4);
        Assert.Equal(new Vector3(4, 4, 4), rt.LocalScale);
        Assert.Equal(new Vector2(30, 8), rt.AnchoredPosition);
        Assert.Equal(new Color(1, 0.5f, 0, 0), image.Color);
        Assert.Equal(100, number);
        Assert.Equal(5, completions);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void Position_tweens_move_the_world_position_under_a_moved_parent()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, false);

        // The target is in world space: with the parent at x = 100, the child has to reach 10
        // locally. The parent moves along Z only, so X and Y come out the same whichever tween
        // steps first, and only those two are asserted.
        Tweens.Position(child.Transform, new Vector3(110, 4, 0), 0.5f).SetEase(Ease.Linear);
        Tweens.LocalPosition(parent.Transform, new Vector3(100, 0, 8), 0.5f).SetEase(Ease.Linear);
        _runner.Run(2);

        Assert.Equal(new Vector3(100, 0, 8), parent.Transform.LocalPosition);
        Assert.Equal(110, child.Transform.Position.X, 4);
        Assert.Equal(4, child.Transform.Position.Y, 4);
    }

    /// <summary>
    /// A loop of 0.5 seconds takes two frames. On the frame where a loop ends, Restart already
    /// shows the next loop's start, 0, except after the last loop, which stays at 1. Yoyo runs
    /// every second loop backwards, so two loops end on 0 and three on 1. A count of -1 never ends,
    /// hence no completion.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 1f, 1f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 1f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1f, 0.5f, 0f, 0f, 0f, 0f })]
    [InlineData(LoopType.Yoyo, -1, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f })]
    public void Loops_restart_or_alternate_and_end_on_the_last_loops_end(LoopType type, int loops, float[] perFrame)
    {
        float value = -1;
        int completions = 0;
        Tweens.Float(0, 1, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        var seen = new float[perFrame.Length];
        for (int i = 0; i < seen.Length; i++)
        {
            _runner.Step();
            seen[i] = value;
        }

        Assert.Equal(perFrame, seen);
        Assert.Equal(loops < 0 ? 0 : 1, completions);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_has_passed()
    {
        var go = new SceneObject("o");
        Tweens.Scale(go.Transform, 3, 1).SetEase(Ease.Linear).SetDelay(0.5f);
        _runner.Step();
        // Changed halfway through the delay: a start value read when the tween was created would
        // be the old scale.
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        _runner.Step();
        // The delay ends exactly on this frame with no time left over, so the tween writes the
        // start value it has just read. Two frames later it is halfway from 2 to 3.
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        _runner.Run(2);
        Assert.Equal(new Vector3(2.5f, 2.5f, 2.5f), go.Transform.LocalScale);

        float number = -1;
        Tweens.Float(0, 1, 0.5f, v => number = v).SetEase(Ease.Linear).SetDelay(0.5f);
        _runner.Step();
        // The setter is not called at all during the delay, so the variable keeps its -1.
        Assert.Equal(-1, number);
        // After three frames 0.75 seconds have passed; less the delay, that is 0.25 of 0.5, or
        // half.
        _runner.Run(2);
        Assert.Equal(0.5f, number);
    }

    [Fact]
    public void Only_a_tween_that_ignores_time_scale_moves_while_game_time_is_paused()
    {
        float scaled = 0, real = 0;
        Tweens.Float(0, 1, 1, v => scaled = v).SetEase(Ease.Linear);
        Tweens.Float(0, 1, 1, v => real = v).SetEase(Ease.Linear).SetIgnoreTimeScale();
        Time.TimeScale = 0;
        _runner.Run(2);
        Assert.Equal(0, scaled);
        Assert.Equal(0.5f, real);
    }

    [Fact]
    public void Kill_stops_only_the_targets_tweens_and_with_complete_writes_their_end_and_calls_back()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var calls = new List<string>();
        Tweens.Scale(a.Transform, 3, 1).SetEase(Ease.Linear).OnComplete(() => calls.Add("a scale"));
        // This endless tween has no last loop to finish, yet completing it writes the end value,
        // 8, and runs its callback.
        Tweens.LocalPosition(a.Transform, new Vector3(8, 0, 0), 1).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => calls.Add("a move"));
        Tweens.Scale(b.Transform, 3, 1).SetEase(Ease.Linear).OnComplete(() => calls.Add("b"));
        _runner.Step();

        Assert.Equal(2, Tweens.Kill(a.Transform, complete: true));
        Assert.Equal(new Vector3(3, 3, 3), a.Transform.LocalScale);
        Assert.Equal(new Vector3(8, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(["a scale", "a move"], calls);
        Assert.False(Tweens.IsTweening(a.Transform));

        // Without complete the value stays where the last frame left it; eight more frames would
        // carry a surviving tween to its end.
        Assert.Equal(1, Tweens.Kill(b.Transform));
        var bScale = b.Transform.LocalScale;
        _runner.Run(8);
        Assert.Equal(bScale, b.Transform.LocalScale);
        Assert.Equal(["a scale", "a move"], calls);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_an_error_or_its_callback()
    {
        var go = new SceneObject("ui", true);
        var image = go.AddComponent<Image>();
        bool completed = false;
        Tweens.Color(image, Color.Red, 1).OnComplete(() => completed = true);
        Tweens.Scale(go.Transform, 2, 1).OnComplete(() => completed = true);
        _runner.Step();

        EngineObject.Destroy(go);
        // Ten frames are 2.5 seconds, well past the end of both tweens, so a late completion would
        // show.
        _runner.Run(10);

        Assert.Equal(0, Tweens.RunningCount);
        Assert.False(completed);
        Assert.Empty(_errors);
    }

    private sealed class LateCounter : Behaviour
    {
        public int Frames;
        protected override void LateUpdate() => Frames++;
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_neither_later_callbacks_nor_the_frame_are_broken()
    {
        var late = new SceneObject("late").AddComponent<LateCounter>();
        var calls = new List<int>();
        Tweens.Float(0, 1, 0.25f, _ => { }).OnComplete(() => calls.Add(1));
        Tweens.Float(0, 1, 0.25f, _ => { }).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweens.Float(0, 1, 0.25f, _ => { }).OnComplete(() => calls.Add(3));
        // This tween would need two frames, but its setter throws on the first. One report and a
        // running count of zero show that it is dropped then, not retried.
        Tweens.Float(0, 1, 0.5f, _ => throw new InvalidOperationException("setter"));

        _runner.Run(3);

        Assert.Equal([1, 3], calls);
        Assert.Equal(["boom", "setter"], _errors.Select(e => e.Message));
        // LateUpdate runs after the tweens in a frame, so three counts show that no exception cut
        // a frame short.
        Assert.Equal(3, late.Frames);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void A_tween_started_by_a_callback_runs_from_the_next_frame()
    {
        float second = -1;
        Tweens.Float(0, 1, 0.25f, _ => { }).OnComplete(() => Tweens.Float(0, 1, 0.5f, v => second = v).SetEase(Ease.Linear));
        _runner.Step();
        // Still -1: the new tween is not stepped in the frame whose callback created it, not even
        // to write its start value.
        Assert.Equal(-1, second);
        _runner.Step();
        Assert.Equal(0.5f, second);
    }

    [Fact]
    public void KillAll_with_complete_finishes_every_tween()
    {
        float x = 0, y = 0;
        Tweens.Float(0, 5, 1, v => x = v);
        // Its delay has not passed, so it has written nothing yet; completing still writes 7 and
        // counts it.
        Tweens.Float(0, 7, 1, v => y = v).SetDelay(3);
        Assert.Equal(2, Tweens.KillAll(complete: true));
        Assert.Equal((5f, 7f), (x, y));
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void A_tween_ends_with_its_target_and_no_longer_gives_the_destroyed_target_out()
    {
        var go = new SceneObject("moved");
        var scale = Tweens.Scale(go.Transform, 2, 1);
        // The last argument ties a plain number tween to an object, so it ends with that object as
        // the scale tween does.
        var number = Tweens.Float(0, 1, 1, _ => { }, go.Transform);
        _runner.Step();

        EngineObject.Destroy(go);
        _runner.Step(); // destroyed at the end of this frame, after the tweens stepped

        // No tween step follows the destruction, so the handles themselves have to notice that the
        // target is gone.
        foreach (var tween in new[] { scale, number })
        {
            Assert.False(tween.IsActive);
            Assert.Null(tween.Target);
        }
        Assert.Equal(0, Tweens.RunningCount);
        Assert.Equal(0, Tweens.Kill(go.Transform));
    }

    [Fact]
    public void Completing_tweens_reports_a_setter_that_throws_once_and_completes_the_others()
    {
        float x = 0, y = 0;
        var calls = new List<string>();
        var target = new SceneObject("t").Transform;
        Tweens.Float(0, 5, 1, v => x = v, target).OnComplete(() => calls.Add("x"));
        // Throws only above 0.5, so it is the end value, 1, written on completion that fails. The
        // tween still counts among the three killed, but its callback is left out.
        var broken = Tweens.Float(0, 1, 1, v => { if (v > 0.5f) throw new InvalidOperationException("setter"); }, target).OnComplete(() => calls.Add("broken"));
        Tweens.Float(0, 7, 1, v => y = v, target).OnComplete(() => calls.Add("y"));

        Assert.Equal(3, Tweens.Kill(target, complete: true));
        Assert.Equal((5f, 7f), (x, y));
        Assert.Equal(["x", "y"], calls);
        Assert.Equal(["setter"], _errors.Select(e => e.Message));
        Assert.False(broken.IsActive);

        Tweens.Float(0, 1, 1, _ => throw new InvalidOperationException("again"));
        Tweens.Float(0, 3, 1, v => y = v);
        Assert.Equal(2, Tweens.KillAll(complete: true));
        Assert.Equal(3f, y);
        Assert.Equal(["setter", "again"], _errors.Select(e => e.Message));
        // A failed tween that was still registered would throw again in these frames and add a
        // third error.
        _runner.Run(4);
        Assert.Equal(2, _errors.Count);
    }
}
