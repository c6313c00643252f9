using System.Numerics;
using DevServers.Game;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The demo's screens as the window draws them, in English and in Simplified Chinese: every text stays inside its
/// parent's rectangle, on the picture of the panel it sits on and on the screen, breaks no word in two, and no other
/// graphic of its canvas crosses it; no panel covers the lobby's title. Visited: the lobby, each of its panels (the
/// wheel before and after a spin), the lobby's notices, a level's bar with the tutorial and the frame-rate counter,
/// and the results.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class LayoutTests
{
    private static readonly string[] Panels = ["WheelPanel", "LeaderboardPanel", "SettingsPanel", "HistoryPanel"];

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public async Task No_text_runs_past_its_panel_on_any_screen(string language)
    {
        await using var demo = await DemoGame.Start();
        Directory.CreateDirectory(demo.Writable);
        File.WriteAllText(Path.Combine(demo.Writable, "demo_profile.json"), $$"""{"language":"{{language}}"}""");
        using var texts = new DrawnTexts();
        var faults = new List<string>();
        void Check(string screen)
        {
            demo.Step(2);
            var drawn = texts.OnScreen();
            Assert.NotEmpty(drawn);
            faults.AddRange(DrawnTexts.Faults(drawn).Concat(DrawnTexts.Crossings(drawn)).Select(f => $"{screen}: {f}"));
            // A panel opened over the lobby leaves its title in view.
            if (drawn.FirstOrDefault(t => t.Path == "LobbyScreen/Title") is { } title)
                foreach (var name in Panels)
                    if (SceneObject.Find(name)?.Transform.Find("Box") is RectTransform box && DrawnTexts.Overlaps(CanvasLayout.GetScreenRect(box), title.Bounds))
                        faults.Add($"{screen}: the box of {name} covers the lobby's title '{title.Content}'");
        }
        void SetText(string name, string value) =>
            demo.Lua.DoString($"CS.Engine.SceneObject.Find('{name}'):GetComponent(CS.Engine.UI.Text).Content = {value}", "layout_test");
        string Shown(string name) => demo.Text($"CS.Engine.SceneObject.Find('{name}'):GetComponent(CS.Engine.UI.Text).Content");

        demo.Boot();
        demo.StepUntil("demo_state.screen == 'lobby' and demo_state.online", "the lobby, logged in");
        Check("the lobby");

        // A window wider than the layout's shape scales it by the height, a taller one by the width.
        foreach (var (w, h) in new[] { (1800, 720), (1024, 768) })
        {
            (Screen.Width, Screen.Height) = (w, h);
            Check($"the lobby in a {w} x {h} window");
            demo.Press("WheelButton");
            Check($"the wheel in a {w} x {h} window");
            demo.Press("Close");
        }
        (Screen.Width, Screen.Height) = (Screen.DefaultWidth, Screen.DefaultHeight);
        Check("the lobby at the default size again");

        demo.Press("LeaderboardButton");
        demo.StepUntil("demo_state.leaderboard ~= nil", "the leaderboard");
        Check("the leaderboard");
        demo.Press("Close");

        demo.Press("WheelButton");
        Check("the wheel");
        // The legend beside the wheel names what the server pays for each slot.
        Assert.Equal(AccountRequests.WheelSlots.Select(Written), Enumerable.Range(1, AccountRequests.WheelSlots.Length).Select(i => Shown($"Prize{i}")));
        demo.Press("Spin");
        demo.StepUntil("demo_state.last_prize ~= nil and not demo_state.wheel_ready", "the wheel's prize");
        demo.StepUntil($"CS.Engine.SceneObject.Find('Result'):GetComponent(CS.Engine.UI.Text).Content ~= ''", "the prize shown");
        Check("the wheel after a spin");
        var largest = AccountRequests.WheelSlots.MaxBy(BigInteger.Parse);
        SetText("Result", $"require('demo.texts').get('wheel_won', '{largest}')");
        Check("the wheel's largest prize");
        demo.Press("Close");

        demo.Press("SettingsButton");
        Check("the settings");
        demo.Press("Close");

        demo.Press("HistoryButton");
        Check("the empty match history");
        demo.Press("Close");

        // No adverts headless: the lobby's message says why; then the longest texts that message shows.
        demo.Press("AdvertButton");
        demo.StepUntil("CS.Engine.SceneObject.Find('Message'):GetComponent(CS.Engine.UI.Text).Content ~= require('demo.texts').get('advert_loading')",
            "the advert's failure");
        Check("the advert's failure");
        foreach (var (key, value) in new[] { ("advert_won", "'123456789012345'"), ("needs_server", ""), ("refused", "'advert ticket used'") })
        {
            SetText("Message", $"require('demo.texts').get('{key}'{(value == "" ? "" : ", " + value)})");
            Check($"the lobby's message '{key}'");
        }

        demo.Press("Level1");
        demo.StepUntil("demo_state.screen == 'level' and demo_state.level ~= nil and demo_state.level.ready", "level 1");
        demo.Lua.DoString("demo_state.show_fps = true; require('demo.level').show_fps()", "layout_test");
        demo.StepUntil("demo_state.level.fps.f_Fps > 0", "the frame rate counted");
        Check("level 1 with its tutorial");
        demo.CollectEveryCoin();
        demo.StepUntil("demo_state.screen == 'results' and demo_state.last_result.sent", "the results, sent");
        Check("the results");

        demo.Press("BackToLobby");
        demo.StepUntil("demo_state.screen == 'lobby'", "back in the lobby");
        demo.StepUntil("demo_debug.press('HistoryButton')", "the lobby's buttons");
        Check("the match history");
        demo.Press("Close");
        Check("the lobby after a level");
        Assert.Contains(language == "en" ? "First level finished" : "完成第一关", Shown("Achievements"));

        Assert.True(faults.Count == 0, $"{faults.Count} texts past their panels in '{language}':\n" + string.Join("\n", faults));
    }

    /// <summary>An amount as the legend writes it: a one followed by many zeros as a power of ten.</summary>
    private static string Written(string amount) =>
        amount.Length > 9 && amount[0] == '1' && amount[1..].All(c => c == '0')
            ? "10" + string.Concat((amount.Length - 1).ToString().Select(d => "⁰¹²³⁴⁵⁶⁷⁸⁹"[d - '0']))
            : amount;
}
