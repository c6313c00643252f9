/*
 * Runs the demo with services such as notifications, achievements and the recycling list, and
 * checks what reaches the scene, the log and the files under demo.Writable. Each test starts its
 * own DemoGame and reads the game through Lua expressions, many built from the string constants
 * below. What a test changes in advance, a config value or a saved profile, is written before Boot
 * so that the game starts with it. Frames are stepped by hand, so a check follows either a wait
 * for a condition or a fixed number of frames.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The shell's services as the demo uses them: on level 1 the drifting backdrop, the frame-rate counter on F3, the
/// first finish's achievement shown in the lobby and the gold in digit images; the wheel's reminder; the match
/// history; the follow camera on the wide level 4.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class ServicesTests
{
    // The counter's label, on a canvas of its own.
    private const string Counter = "CS.Engine.SceneObject.Find('ShowFPS')";
    /// <summary>
    /// This indexes the counter's object, so it raises a Lua error while that object is missing.
    /// Checks made before the counter is known to exist therefore put "Counter ~= nil and" in
    /// front, which stops the evaluation early.
    /// </summary>
    private const string Label = Counter + ".Transform:Find('Label').SceneObject";
    private const string Achievements = "CS.Engine.SceneObject.Find('Achievements'):GetComponent(CS.Engine.UI.Text).Content";

    [Fact]
    public async Task The_backdrop_drifts_F3_switches_the_frame_rate_counter_and_the_first_finish_unlocks_an_achievement_shown_in_the_lobby()
    {
        await using var demo = await DemoGame.Start();
        var input = new ScriptedInputSource();
        demo.Boot();
        World.Input = input;
        demo.StepUntil("demo_state.screen == 'lobby'", "the lobby");
        demo.StepUntil("CS.Engine.SceneObject.Find('Achievements') ~= nil", "the lobby's achievements");
        Assert.Equal("Achievements: none yet", demo.Text(Achievements));
        demo.Press("Level1");
        demo.StepUntil("demo_state.screen == 'level' and demo_state.level ~= nil and demo_state.level.ready", "level 1");
        demo.Step(2);

        // The water behind the grid drifts: its texture offset grows by 12 / 300 a second (30 frames a second).
        const string drift = "demo_state.level.board.backdrop:GetComponent(CS.Engine.MeshRenderer).Material.MainTextureOffset.X";
        // Only the difference counts, since the offset has already grown during the frames before.
        // Thirty frames make one second, so it rises by 12 / 300 = 0.04, compared to three
        // decimals.
        double before = Convert.ToDouble(demo.Eval(drift));
        demo.Step(30);
        Assert.Equal(0.04, Convert.ToDouble(demo.Eval(drift)) - before, 3);
        Assert.True(demo.True("demo_state.level.board.backdrop.Transform.Position.Z > 0"));

        // The counting component sits on the camera's object, while the label it feeds is on the
        // separate ShowFPS object.
        Assert.True(demo.True("demo_state.level.fps.SceneObject == demo_state.level.board.camera.SceneObject"));
        Assert.False(demo.True($"{Counter} ~= nil and {Label}.ActiveInHierarchy"));

        input.Key(KeyCode.F3, true).Key(KeyCode.F3, false);
        demo.Step(3);
        demo.StepUntil($"{Counter} ~= nil and {Label}.ActiveInHierarchy", "the counter shown");
        // The label can be visible before a rate has been measured, so the digit after "FPS:" gets
        // a wait of its own.
        demo.StepUntil($"{Label}:GetComponent(CS.Engine.UI.Text).Content:find('^FPS:%d') ~= nil", "a rate counted");

        input.Key(KeyCode.F3, true).Key(KeyCode.F3, false);
        demo.Step(3);
        Assert.False(demo.True($"{Label}.ActiveInHierarchy"));
        Assert.False(demo.True("demo_state.show_fps"));

        demo.CollectEveryCoin();
        demo.StepUntil("demo_state.screen == 'results'", "the results");
        demo.Press("BackToLobby");
        // The label is read right after this, so the wait covers its creation as well as the
        // change of screen.
        demo.StepUntil("demo_state.screen == 'lobby' and CS.Engine.SceneObject.Find('Achievements') ~= nil", "back in the lobby");
        Assert.Equal("Achievements: First level finished", demo.Text(Achievements));
        Assert.Equal("1,1", demo.Text("#demo_state.history .. ',' .. demo_state.history[1].level"));

        // The gold won on the ImageNum of digit sprites: two glyphs side by side, centred beside the panel's label.
        demo.StepUntil("demo_state.gold ~= '0'", "the gold paid");
        demo.Step(2);
        const string gold = "CS.Engine.SceneObject.Find('GoldPanel').Transform:Find('GoldDigits/Digits').SceneObject:GetComponent(CS.ImageNum)";
        Assert.Equal(demo.Text("demo_state.gold"), demo.Text($"{gold}.currentValue"));
        // The glyph check below reads just the first two images, so the amount must have exactly
        // two digits.
        Assert.Equal(2, demo.Text("demo_state.gold").Length);
        // The first number is the gap between the glyphs: the distance of their positions less
        // half of both widths. The second is the sum of the positions, zero when the pair is
        // centred. Widths of 20 at -10 and 10 give 20 - 20 = 0 and 0. The last value rules out
        // zero widths, with which two glyphs on one spot would pass as well.
        string glyphs = $"(function() local g = {gold}.numImages local a, b = g[0].RectTransform, g[1].RectTransform " +
            "return string.format('%.2f %.2f %s', b.AnchoredPosition.X - a.AnchoredPosition.X - (a.SizeDelta.X + b.SizeDelta.X) / 2, " +
            "a.AnchoredPosition.X + b.AnchoredPosition.X, tostring(a.SizeDelta.X > 0)) end)()";
        Assert.Equal("0.00 0.00 true", demo.Text(glyphs));
        var records = File.ReadAllText(Path.Combine(demo.Writable, "gameservices", "records.json"));
        Assert.Contains("first_level_finished", records);
        Assert.Empty(demo.Errors);
    }

    [Fact]
    public async Task A_spin_schedules_the_wheel_reminder_which_shows_without_a_desktop_notification_service()
    {
        await using var demo = await DemoGame.Start(game =>
        {
            // Shortens the reminder's delay to 0.3 seconds before the game loads its config. The
            // pattern must match the line in HotConfig.lua, since Regex.Replace leaves the text
            // unchanged when it finds nothing.
            var config = Path.Combine(game, "lua", "HotConfig.lua");
            File.WriteAllText(config, Regex.Replace(File.ReadAllText(config), @"_WHEEL_REMINDER_SECONDS = \d+", "_WHEEL_REMINDER_SECONDS = 0.3"));
        });
        demo.Boot();
        demo.StepUntil("demo_state.screen == 'lobby' and demo_state.online", "the lobby, logged in");
        demo.StepUntil("demo_debug.press('WheelButton')", "the lobby's buttons");
        demo.Step(1);
        demo.Press("Spin");
        // No frame has run since the press, so a reminder found later can only have come after the
        // spin.
        Assert.DoesNotContain("notification:", demo.LogText);
        demo.StepUntil("demo_state.last_prize ~= nil and not demo_state.wheel_ready", "the wheel's prize");

        // Headless, the shell's fallback for a run without a session bus is the log.
        var clock = Stopwatch.StartNew();
        while (!demo.LogText.Contains("notification: Coin Keeper · The daily wheel is ready again"))
        {
            // The limit is in real time, not frames, and a failure prints the log to show what
            // happened instead.
            Assert.True(clock.Elapsed.TotalSeconds < 30, "no reminder after the spin\n" + demo.LogText);
            demo.Step(1);
        }
        Assert.Empty(demo.Errors);
    }

    [Fact]
    public async Task The_match_history_of_a_thousand_plays_scrolls_on_a_dozen_row_objects_and_keeps_the_last_thousand()
    {
        await using var demo = await DemoGame.Start();
        // Play i has level i % 2 + 1, score 10 * i and a time i minutes after the start. Play 1 is
        // level 2 with score 10 at 00:01, and play 1000 is level 1 with score 10000 at 16:40, as
        // the rows below expect.
        var plays = Enumerable.Range(1, 1000).Select(i => $"{{\"level\":{i % 2 + 1},\"score\":{i * 10},\"time\":{1766620800 + i * 60}}}");
        Directory.CreateDirectory(demo.Writable);
        File.WriteAllText(Path.Combine(demo.Writable, "demo_profile.json"), "{\"history\":[" + string.Join(",", plays) + "]}");
        demo.Boot();
        // The "and" keeps the button from being tried before the lobby is there, and the wait ends
        // with the first press that succeeds.
        demo.StepUntil("demo_state.screen == 'lobby' and demo_debug.press('HistoryButton')", "the history");
        demo.Step(2);

        // ItemObjects holds the reused row objects in no promised order and may include inactive
        // ones. The script below therefore skips those and sorts the rest by height, the topmost
        // first.
        const string list = "CS.Engine.SceneObject.Find('HistoryList'):GetComponent(CS.Engine.Recycling.RecyclingList)";
        // The rows shown, top first, as "number.  Level n   score s   date".
        string rows = $"(function() local l = {list} local t = {{}} for i = 0, l.ItemObjects.Count - 1 do local r = l.ItemObjects[i] " +
            "if r.SceneObject.ActiveSelf then t[#t + 1] = { r.AnchoredPosition.Y, r:Find('Label').SceneObject:GetComponent(CS.Engine.UI.Text).Content } end end " +
            "table.sort(t, function(a, b) return a[1] > b[1] end) local s = {} for _, e in ipairs(t) do s[#s + 1] = e[2] end return table.concat(s, '|') end)()";
        Assert.Equal(1000, demo.Number($"{list}.ItemCount"));
        // A thousand items on about a dozen objects shows that rows are reused rather than created
        // per play.
        Assert.InRange(demo.Number($"{list}.ItemObjects.Count"), 9, 12);
        Assert.StartsWith("1000.  Level 1   score 10000   2025-12-25 16:40|999.  Level 2   score 9990", demo.Text(rows));

        // Items count from zero with the newest play first, so 999 is the oldest play, shown as
        // number 1.
        demo.Lua.DoString("CS.InfinitScrollWaper.SnapItem(CS.Engine.SceneObject.Find('HistoryList'), 999, 0)", "demo_test");
        demo.Step(2);
        Assert.EndsWith("|2.  Level 1   score 20   2025-12-25 00:02|1.  Level 2   score 10   2025-12-25 00:01", demo.Text(rows));
        Assert.InRange(demo.Number($"{list}.ItemObjects.Count"), 9, 12);

        // A play more drops the oldest, in the profile too.
        demo.Lua.DoString("demo_state.add_history({ level = 1, score = 7 })", "demo_test");
        // The history itself runs from oldest to newest: with play 1 gone, the first score is 20
        // and the new 7 is last.
        Assert.Equal("1000,20,7", demo.Text("#demo_state.history .. ',' .. demo_state.history[1].score .. ',' .. demo_state.history[1000].score"));
        // The comma is part of the search, or scores such as 100 and 1000 would match too.
        Assert.DoesNotContain("\"score\":10,", File.ReadAllText(Path.Combine(demo.Writable, "demo_profile.json")));
        Assert.Empty(demo.Errors);
    }

    [Fact]
    public async Task On_the_level_wider_than_the_view_the_camera_follows_the_unit_sideways_within_the_grid()
    {
        await using var demo = await DemoGame.Start();
        demo.Boot();
        demo.StepUntil("demo_state.screen == 'lobby'", "the lobby");
        demo.Lua.DoString("demo_debug.play(4)", "demo_test");
        demo.StepUntil("demo_state.screen == 'level' and demo_state.level ~= nil and demo_state.level.ready", "level 4");
        demo.Step(2);

        const string camera = "demo_state.level.board.camera";
        // Number yields a whole number, so the height is read in thousandths and scaled back: 7.25
        // travels as 7250.
        double height = demo.Number($"{camera}.Transform.Position.Y * 1000") / 1000.0;
        // At the start (1, 7) the camera is held at the grid's left end: its left edge a quarter cell left of the grid.
        Assert.Equal("-0.25", demo.Text($"string.format('%.2f', {camera}:ScreenToWorldPoint(CS.System.Numerics.Vector3(0, 0, 10)).X)"));
        // The orthographic size is half the view's height in world units, so this is the pixels
        // per unit: 720 pixels at size 9 give 40.
        Assert.True(demo.Number("CS.Engine.Screen.Height / (2 * " + camera + ".OrthographicSize)") >= 40);

        // Far right: the cell (38, 7) is off the screen until the unit walks there; the camera follows it and stops
        // a quarter cell past the grid's right end, at the same height.
        Assert.True(demo.True("select(2, pcall(demo_debug.screen_of_cell, 38, 7)) > CS.Engine.Screen.Width"));
        Assert.True(demo.True("demo_debug.tap_cell(20, 7)"));
        demo.StepUntil("demo_state.level.unit.x == 20", "the walk to the middle");
        // The wait ends as soon as the unit's cell is 20, so the camera gets these frames to catch
        // up.
        demo.Step(60);
        // Cells are one unit wide, so the middle of cell 20 is 20.5. Here the camera is free of
        // both ends and centres on the unit.
        Assert.Equal("20.50", demo.Text($"string.format('%.2f', {camera}.Transform.Position.X)"));
        Assert.True(demo.True("demo_debug.tap_cell(38, 7)"));
        demo.StepUntil("demo_state.level.unit.x == 38", "the walk to the right end", 60);
        demo.Step(60);
        // The grid ends at 40, and the quarter cell beyond gives 40.25. The limit holds the
        // camera's edge here, not the unit's position.
        Assert.Equal("40.25", demo.Text($"string.format('%.2f', {camera}:ScreenToWorldPoint(CS.System.Numerics.Vector3(CS.Engine.Screen.Width, 0, 10)).X)"));
        Assert.Equal(height, demo.Number($"{camera}.Transform.Position.Y * 1000") / 1000.0);
        Assert.Empty(demo.Errors);
    }
}
