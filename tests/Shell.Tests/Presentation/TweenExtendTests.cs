/*
 * Checks the tween component's colour, scale and position transitions by switching on a configured
 * object and comparing its state after a known number of frames. Make sets the component up while
 * its object is inactive, so activation is what starts the transition. Press tests call the
 * pointer handlers directly, except one that sends touches through a canvas and the event system.
 * The last test leaves the component out and runs engine tweens from Lua to see how a failing
 * callback is handled. World and input are static and are reset between tests.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Scripting;

namespace Shell.Tests.Presentation;

/// <summary>TweenExtend on small UI objects, stepped in quarter-second frames with linear eases so the values are exact.</summary>
[Collection(RunContextCollection.Name)]
public sealed class TweenExtendTests : IDisposable
{
    private readonly HeadlessRunner _runner = new(0.25f);

    public TweenExtendTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        Engine.Input.Reset();
    }

    /// <summary>An inactive UI object with the component, set up by configure, then switched on.</summary>
    private static TweenExtend Make(Action<TweenExtend> configure, bool isUI = true)
    {
        var go = new SceneObject("button", isUI);
        // The object is inactive before the component is added, so its enabling code first runs at
        // SetActive(true), when configure has already set the fields.
        go.SetActive(false);
        var tween = go.AddComponent<TweenExtend>();
        configure(tween);
        go.SetActive(true);
        return tween;
    }

    [Fact]
    public void A_looping_colour_pulse_alternates_between_its_colours_and_restarts_from_the_first_on_enable()
    {
        var tween = Make(t =>
        {
            var child = new SceneObject("label", true);
            child.Transform.SetParent(t.Transform, false);
            child.AddComponent<Image>();
            var hidden = new SceneObject("hidden", true);
            hidden.Transform.SetParent(t.Transform, false);
            hidden.AddComponent<Image>();
            hidden.SetActive(false);
            t.SceneObject.AddComponent<Image>();
            t.PressTransitionType = TransitionType.Color;
            t.ColLoop = true;
            t.ColDuration = 1f;
            t.BeginCol = new Color(0, 0, 0, 1);
            t.EndCol = new Color(1, 1, 1, 1);
        });
        // The two graphics are the object's own image and that of the active child; the hidden
        // child's image is left out.
        Assert.Equal(2, tween.Graphics.Length);
        Assert.All(tween.Graphics, g => Assert.Equal(new Color(0, 0, 0, 1), g.Color));

        var reds = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            _runner.Step();
            reds.Add(tween.Graphics[1].Color.R);
        }
        // One leg of 1 s takes four frames, so red climbs by 0.25 to 1 and comes back down the
        // same way.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f], reds);
        Assert.Equal(tween.Graphics[0].Color, tween.Graphics[1].Color);

        tween.Enabled = false;
        tween.Enabled = true;
        Assert.Equal(new Color(0, 0, 0, 1), tween.Graphics[0].Color);
        _runner.Step();
        Assert.Equal(0.25f, tween.Graphics[0].Color.R);
        // One tween runs per graphic. If disabling had left the old pair running, the count would
        // be four.
        Assert.Equal(2, Tweens.RunningCount);
    }

    [Fact]
    public void A_scale_pop_jumps_to_the_released_scale_tweens_to_the_pressed_one_stays_there_and_ignores_presses()
    {
        var tween = Make(t =>
        {
            t.TransitionScale_Up = 2f;
            t.TransitionScale_Down = 1f;
            t.TransitionDuration = 0.5f;
            t.AutoScale = true;
        });
        Assert.Equal(new Vector3(2), tween.Transform.LocalScale);
        _runner.Step();
        // The 0.5 s tween from 2 to 1 takes two frames, so the first one stops halfway, at 1.5.
        Assert.Equal(new Vector3(1.5f), tween.Transform.LocalScale);
        _runner.Step();
        // The handlers get null, so they must work without event data. Four frames after each call
        // are twice the tween's duration, long enough for any reaction to show.
        tween.OnPointerDown(null!);
        _runner.Run(4);
        tween.OnPointerUp(null!);
        _runner.Run(4);
        Assert.Equal(new Vector3(1), tween.Transform.LocalScale);
    }

    [Fact]
    public void Press_feedback_shrinks_on_down_and_restores_on_up_or_deselect()
    {
        var target = new SceneObject("target", true);
        // With TargetObj set, the press scales that object, and the button's own scale must stay
        // at one.
        var tween = Make(t => t.TargetObj = target);
        Assert.Equal(Vector3.One, target.Transform.LocalScale);

        tween.OnPointerDown(null!);
        _runner.Run(2);
        Assert.Equal(0.8f, target.Transform.LocalScale.X, 5);
        Assert.Equal(Vector3.One, tween.Transform.LocalScale);

        tween.OnPointerUp(null!);
        _runner.Run(2);
        Assert.Equal(1f, target.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_held_element_that_a_script_selected_grows_back_when_the_event_system_moves_the_selection()
    {
        var pointer = new ScriptedInputSource();
        World.Input = pointer;
        var canvas = new SceneObject("Canvas", true).AddComponent<Canvas>();
        var button = new SceneObject("button", true);
        button.Transform.SetParent(canvas.Transform, false);
        // Anchors and pivot at zero with a size of 200 put the button in a corner, where the touch
        // at (50, 50) hits it and the one at (600, 600) misses.
        button.RectTransform!.SetAnchors(0, 0, 0, 0);
        button.RectTransform.SetPivot(0, 0);
        button.RectTransform.SetSizeDelta(200, 200);
        button.AddComponent<Image>();
        using var env = new LuaEnv();
        env.SetGlobal("button", button);
        env.DoString("""
            local tween = button:AddComponent(CS.TweenExtend)
            tween.TransitionDuration = 0.5
            CS.EventListenerWaper.setOnDownListener(button, function()
                CS.EventListenerWaper.SetEventSystemSelected(button, nil)
            end)
            """, "deselect_test");

        // One finger holds the button; a second one taps the empty screen, which clears the selection.
        pointer.Touches((1, PointerAction.Down, new Vector2(50, 50))).Wait(3);
        while (pointer.PendingFrames > 0) _runner.Step();
        // The down listener made this selection from the script, which is what later gives the
        // event system something to clear.
        Assert.Equal(button, EventSystem.Current!.CurrentSelected);
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 5);

        pointer.Touches((2, PointerAction.Down, new Vector2(600, 600))).Touches((2, PointerAction.Up, new Vector2(600, 600))).Wait(1);
        while (pointer.PendingFrames > 0) _runner.Step();
        Assert.Null(EventSystem.Current.CurrentSelected);
        // No Up is ever scripted for finger 1, so the return to full scale has to come from the
        // lost selection.
        Assert.Equal(1f, button.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_slide_starts_from_its_begin_position_and_alternates_forever_and_without_a_rectangle_nothing_happens()
    {
        var tween = Make(t =>
        {
            t.PressTransitionType = TransitionType.AnchorPos;
            t.BeginAnchorPos = new Vector2(0, 10);
            t.EndAnchorPos = new Vector2(40, 10);
            t.AnchorDuration = 1f;
            t.AnchorLoop = true;
        });
        var rt = tween.MyRectTrans!;
        Assert.Equal(new Vector2(0, 10), rt.AnchoredPosition);
        var xs = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            _runner.Step();
            xs.Add(rt.AnchoredPosition.X);
        }
        // The way of 40 units takes four frames, 10 units each, and then runs backwards.
        Assert.Equal([10f, 20f, 30f, 40f, 30f, 20f, 10f, 0f], xs);

        var plain = Make(t =>
        {
            t.PressTransitionType = TransitionType.AnchorPos;
            t.BeginAnchorPos = new Vector2(5, 5);
        }, isUI: false);
        Assert.Null(plain.MyRectTrans);
        // The one running tween is the first object's slide; the object without a rectangle adds
        // none, neither on enabling nor on a press.
        Assert.Equal(1, Tweens.RunningCount);
        plain.OnPointerDown(null!);
        Assert.Equal(1, Tweens.RunningCount);
    }

    [Fact]
    public void A_script_error_in_a_completion_callback_is_reported_with_its_line_and_later_callbacks_still_run()
    {
        var errors = new List<Exception>();
        World.ErrorReporter = errors.Add;
        using var env = new LuaEnv();
        var go = new SceneObject("o");
        env.SetGlobal("target", go.Transform);
        env.DoString("""
            done = {}
            local Tweens = CS.Engine.Tweens
            Tweens.Scale(target, 2, 0.25):OnComplete(function() done[#done + 1] = 'first' end)
            Tweens.Float(0, 1, 0.25, function(v) end):OnComplete(function()
                error('callback failed')
            end)
            Tweens.Scale(target, 3, 0.5):SetEase(CS.Engine.Ease.Linear):OnComplete(function() done[#done + 1] = 'later' end)
            """, "tween_test");

        // Three frames make 0.75 s, past the 0.25 s tweens and the 0.5 s one, so every completion
        // callback has had its turn.
        _runner.Run(3);

        var lua = Assert.IsType<LuaScriptException>(Assert.Single(errors));
        // The 5 is the line within the Lua chunk, where the call to error stands.
        Assert.Contains("tween_test\"]:5: callback failed", lua.Message);
        // Only the callbacks before and after the failing one add an entry, which makes two.
        Assert.Equal(2L, env.DoString("return #done")[0]);
        Assert.Equal("later", env.DoString("return done[2]")[0]);
        Assert.Equal(new Vector3(3), go.Transform.LocalScale);
    }
}
