/*
 * Builds the bundle sources under the game folder into a temporary directory and loads them end to
 * end through the scripts' resource API. The constructor resets the world, hooks the log, builds,
 * and points the read-only root at the output. The test then runs a Lua chunk in the shared
 * environment and steps frames until the script's allLoaded() turns true. The assertions read both
 * the scene and the Lua globals the chunk left behind.
 */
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
        // The platform name has to match the "desktop" that the script passes to RW.init, because
        // bundles are looked up under that folder.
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

    /// <summary>
    /// The compiler fills in this source file's path, so three steps up from its directory reach
    /// the folder holding both tests and game, whatever the working directory is.
    /// </summary>
    private static string GameDir([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "game"));

    /// <summary>
    /// Arguments are evaluated left to right, so the failure message is joined after the frames
    /// have run and includes what they logged.
    /// </summary>
    private void RunUntil(Func<bool> condition) =>
        Assert.True(_runner.RunUntil(() =>
        {
            if (condition()) return true;
            Thread.Sleep(1);
            return false;
        }, 600), "the demo did not get there in time: " + string.Join(" | ", _log.Lines.Select(l => l.Message)));

    // The demo's use of the resource API: the three manifests, the lobby scene loaded with progress, a level file,
    // a texture and the sounds template.
    private const string DemoScript = """
        local RW = CS.ResourceWaper
        progress, loaded = {}, {}
        local manifests = 0
        function onManifest(name)
            manifests = manifests + 1
            if manifests < 3 then return end
            RW.InstantiateScene("scene/lobby", "Lobby", "onLobby", function(p) progress[#progress + 1] = p end)
            RW.Instantiate("role/levels.ab", "level1", "onAsset", "level1")
            RW.Instantiate("role/tiles.ab", "coin", "onAsset", "coin")
            RW.Instantiate("role/tiles.ab", "lava", "onAsset", "lava")
            RW.Instantiate("ui/sound.ab", "Sounds", "onAsset", "sounds")
        end
        for _, mf in ipairs({ "scene_mf", "ui_mf", "role_mf" }) do RW.init("desktop", mf, "onManifest") end
        function onLobby() lobbyLoaded = true end
        function onAsset(asset, name)
            if name == "sounds" then asset = asset:GetComponent(CS.Wraper.AudiosWaper).source.Length end
            loaded[name] = asset or false
        end
        function allLoaded() return lobbyLoaded and loaded.level1 ~= nil and loaded.coin ~= nil and loaded.lava ~= nil and loaded.sounds ~= nil end
        """;

    [Fact]
    public void The_lobby_comes_from_its_scene_bundle_with_progress_and_levels_textures_and_sounds_from_theirs()
    {
        var lua = LuaEnvSingleton.Instance;
        lua.DoString(DemoScript);
        // The `and` chain yields nil until onLobby has run, hence the strict `is true`. onAsset
        // stores `asset or false`, so the missing lava texture still counts as answered; a stored
        // nil would keep this waiting until the frames ran out.
        RunUntil(() => lua.DoString("return allLoaded()")[0] is true);

        Assert.Equal("Lobby", SceneManager.ActiveScene!.Name);
        var background = SceneObject.Find("LobbyScreen")!.Transform.Find("Background")!.GetComponent<Engine.UI.Image>()!;
        Assert.Equal((256, 256), (background.Sprite!.Texture.Width, background.Sprite.Texture.Height)); // from ui/art.ab
        Assert.Equal(1.0, Convert.ToDouble(lua.DoString("return progress[#progress]")[0]));
        Assert.Contains("\"map\"", (string)lua.DoString("return loaded.level1.Text")[0]!);
        Assert.Equal(32L, Convert.ToInt64(lua.DoString("return loaded.coin.Width")[0]));
        Assert.Equal(false, lua.DoString("return loaded.lava")[0]); // a texture the bundle lacks comes back as nil
        Assert.Equal(8L, Convert.ToInt64(lua.DoString("return loaded.sounds")[0]));
        // The missing lava texture must not log an error either.
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }
}
