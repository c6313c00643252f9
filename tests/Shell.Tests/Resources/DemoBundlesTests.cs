using System.Runtime.CompilerServices;
using Core.Resource;
using Engine;

namespace Shell.Tests.Resources;

/// <summary>The demo game's bundle sources, built and driven by the demo's script the way its entry script does.</summary>
[Collection(RunContextCollection.Name)]
public sealed class DemoBundlesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("demo-bundles").FullName;
    private readonly MemoryLogSink _log = new();
    private readonly HeadlessRunner _runner = new();

    public DemoBundlesTests()
    {
        World.Reset();
        HostLog.AddSink(_log);
        BundleBuilder.Build(Path.Combine(GameDir(), "bundles"), _root, "desktop");
        FileUtil.SetReadOnlyDirectory(_root);
        FileUtil.SetWriteDirectory(Path.Combine(_root, "rw"));
    }

    public void Dispose()
    {
        HostLog.RemoveSink(_log);
        World.Reset();
        Directory.Delete(_root, true);
    }

    private static string GameDir([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "game"));

    private void RunUntil(Func<bool> condition) =>
        Assert.True(_runner.RunUntil(() =>
        {
            if (condition()) return true;
            Thread.Sleep(1);
            return false;
        }, 600), "the demo did not get there in time: " + string.Join(" | ", _log.Lines.Select(l => l.Message)));

    // The demo's use of the resource API: manifests, main screen, scene with a progress bar, pooled coins.
    private const string DemoScript = """
        local RW, UI = CS.ResourceWaper, CS.Engine.UI
        local pools, coinTemplate, coinsRoot, out, spawnIn = CS.EzResourceManager.Instance, nil, nil, {}, 0
        function onManifest(name) if name == "ui_mf" then RW.Instantiate("ui/main.ab", "MainScreen", "onMainScreen", nil) end end
        for _, mf in ipairs({ "scene_mf", "ui_mf", "role_mf" }) do RW.init("desktop", mf, "onManifest") end
        function onMainScreen(screen)
            local bar = screen.Transform:Find("ProgressBack/ProgressFill").SceneObject:GetComponent(UI.Image)
            local label = screen.Transform:Find("ProgressText").SceneObject:GetComponent(UI.Text)
            play = screen.Transform:Find("Play").SceneObject:GetComponent(UI.Button)
            play.OnClick:AddListener(function()
                RW.InstantiateScene("scene/arena", "Arena", "onArena", function(p)
                    if not CS.IsNull(bar) then bar.FillAmount = p; label.Content = string.format("loading %d%%", p * 100) end
                end)
            end)
        end
        function onArena() RW.Instantiate("role/coin.ab", "Coin", "onCoin", nil) end
        function onCoin(coin) coinTemplate, coinsRoot = coin, CS.Engine.SceneObject.Find("Coins").Transform; coinReady = true end
        function update_lua(dt)
            for i = #out, 1, -1 do if not out[i].ActiveSelf then pools:ReturnObjectToPool(out[i]); table.remove(out, i) end end
            spawnIn = spawnIn - dt
            if coinTemplate == nil or spawnIn > 0 then return end
            spawnIn = 0.3
            local c = pools:GetObjectFromPool("coin", coinTemplate, true, 8)
            c.Transform:SetParent(coinsRoot, false); c.RectTransform:SetAnchoredPosition(math.random(-600, 600), math.random(-300, 250))
            out[#out + 1] = c
        end
        """;

    [Fact]
    public void The_main_screen_comes_from_its_bundle_the_arena_from_its_scene_bundle_and_coins_from_a_pool()
    {
        var lua = LuaEnvSingleton.Instance;
        lua.DoString(DemoScript);
        RunUntil(() => SceneObject.Find("MainScreen(Clone)") is not null);
        var screen = SceneObject.Find("MainScreen(Clone)")!;
        var play = screen.Transform.Find("Play")!.SceneObject;
        var background = screen.Transform.Find("Background")!.GetComponent<Engine.UI.Image>()!;
        Assert.Equal((4, 4), (background.Sprite!.Texture.Width, background.Sprite.Texture.Height)); // from ui/common.ab
        Assert.NotNull(play.GetComponent<Engine.UI.Button>());

        play.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        RunUntil(() => SceneObject.Find("ArenaTitle") is not null);
        Assert.Equal("Arena", SceneManager.ActiveScene!.Name);
        Assert.True(screen.IsDestroyed);
        RunUntil(() => lua.DoString("return coinReady == true")[0] is true);

        // Coins come out of the pool, switch themselves off after 1.5 s and go back.
        for (int i = 0; i < 120; i++)
        {
            _runner.Step();
            lua.CallGlobal("update_lua", _runner.FrameTime);
        }
        var pool = EzResourceManager.Instance.poolDict["coin"];
        Assert.InRange(pool.objectsInUse, 4, 6);
        Assert.Equal(pool.objectsInUse, SceneObject.Find("Coins")!.Transform.ChildCount);
        Assert.True(pool.availableObjStack.Count >= 1);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }
}
