using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests.Window;

/// <summary>
/// The real player under the tests' X display, driven by real X input (xdotool): a test game in place of the
/// demo's entry script puts a long-press square and a draggable box on the screen and logs what they receive.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PointerWindowTests : IDisposable
{

    // The window is 1334x750 with the canvas at one unit per pixel; X has y down, the canvas y up.
    private const string TestGame = """
        local ui = require "demo.ui"
        local L = CS.EventListenerWaper
        local Time = CS.Engine.Time
        local log = CS.XDebug.Log
        local canvas = ui.canvas("PointerTest", 30)

        local function square(name, x, y, size)
            local go = ui.node(canvas, name, 0, 0, x, y, size, size)
            go:AddComponent(CS.Engine.UI.Image).Color = ui.rgba(0.8, 0.4, 0.3)
            return go
        end

        local dts = {}
        function update_lua(dt) dts[Time.FrameCount] = Time.DeltaTime end

        -- Long press: the square at (300, 375); window pixels (300, 375).
        local hold = square("Hold", 300, 375, 200)
        local down, pressed, clicks = nil, {}, 0
        L.setOnDownListener(hold, function(e) down = Time.FrameCount end)
        L.SetOnPressedListener(hold, function() pressed[#pressed + 1] = Time.FrameCount end)
        L.SetOnClickListener(hold, function(e) clicks = clicks + 1 end)
        L.setOnUpListener(hold, function(e)
            local held, last = 0, 0
            if pressed[1] then
                for f = down, pressed[1] do held = held + dts[f] end
                last = dts[pressed[1]]
            end
            local frames = {}
            for i, f in ipairs(pressed) do frames[i] = f - down end
            log(string.format("POINTER long press held=%.4f last=%.4f after=%s", held, last, table.concat(frames, ",")))
        end)

        -- Drag: the box at (900, 375) follows the pointer's movement.
        local box = square("Box", 900, 375, 120)
        L.setOnDragListener(box, function(e)
            local rt = box.RectTransform
            local p = rt.AnchoredPosition
            rt:SetAnchoredPosition(p.X + e.Delta.X, p.Y + e.Delta.Y)
        end)
        L.SetOnEndDragListener(box, function(e)
            local p = box.RectTransform.AnchoredPosition
            log(string.format("POINTER dragged to %.0f %.0f", p.X, p.Y))
        end)
        L.SetOnClickListener(box, function(e) log("POINTER box clicked") end)

        local finishing
        function lateupdate_lua(dt)
            if finishing then
                finishing = finishing - 1
                if finishing <= 0 then
                    log("POINTER clicks on the long-press square: " .. clicks)
                    CS.Engine.Application.Quit()
                end
            end
        end
        function finish() finishing = 10 end
        L.SetOnClickListener(square("Finish", 50, 50, 60), function(e) finish() end)
        log("POINTER ready")
        """;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "pointer-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [WindowFact]
    public void A_held_press_fires_the_long_press_at_the_threshold_frame_and_swallows_the_click()
    {
        var log = RunWithInput(x =>
        {
            x("mousemove", "--window", "{w}", "300", "375");
            x("sleep", "0.3");
            x("mousedown", "1");
            x("sleep", "1");
            x("mouseup", "1");
            InputRun.ClickFinish(x);
        });

        var m = Regex.Match(log, @"POINTER long press held=([\d.]+) last=([\d.]+) after=([\d,]+)");
        Assert.True(m.Success, "no long press was logged:\n" + log);
        float held = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        float last = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // The first run is in the frame whose time brings the held time to 0.3 s, not a frame later. The log
        // rounds both times to 4 decimals, so the held time before this frame may read as 0.3 exactly.
        Assert.True(held >= 0.3f - 1e-4f && held - last < 0.3f + 2e-4f, $"the long press ran after {held} s held, its frame lasting {last} s:\n{log}");
        var after = m.Groups[3].Value.Split(',').Select(int.Parse).ToArray();
        Assert.True(after.Length >= 2, $"a one-second press repeats the long press: {m.Value}");
        Assert.All(after.Zip(after.Skip(1)), pair => Assert.Equal(5, pair.Second - pair.First));
        Assert.Contains("POINTER clicks on the long-press square: 0", log);
    }

    [WindowFact]
    public void A_drag_moves_the_draggable_box_by_the_pointers_movement()
    {
        var log = RunWithInput(x =>
        {
            x("mousemove", "--window", "{w}", "900", "375");
            x("sleep", "0.3");
            x("mousedown", "1");
            for (int i = 1; i <= 10; i++)
            {
                x("sleep", "0.05");
                x("mousemove", "--window", "{w}", (900 + 20 * i).ToString(), (375 + 10 * i).ToString());
            }
            x("sleep", "0.3");
            x("mouseup", "1");
            InputRun.ClickFinish(x);
        });

        // 200 pixels right and 100 down on the screen: the canvas's y points up.
        Assert.Contains("POINTER dragged to 1100 275", log);
        Assert.DoesNotContain("POINTER box clicked", log);
    }

    private string RunWithInput(Action<InputRun.XInput> steps) => InputRun.Play(_root, TestGame, "POINTER ready", steps);
}
