using Content;
using DevServers.Update;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Demo;

/// <summary>A published version 2 of the demo adds a level and a texture set; the next start downloads them and shows the level.</summary>
[Collection(RunContextCollection.Name)]
public sealed class UpdateTests
{
    [Fact]
    public async Task A_published_level_with_its_own_textures_is_downloaded_at_the_next_start_and_appears_in_the_picker()
    {
        var root = Directory.CreateTempSubdirectory("demo-update").FullName;
        try
        {
            using var updates = new UpdateServer(Path.Combine(root, "server")).Start();
            await using var demo = await DemoGame.Start(updatePort: updates.Port);
            AddLevelFive(demo.Game);
            var key = Path.Combine(ShippedGame.RepoRoot, ".keys", "dev-signing-key.pem");
            Assert.Equal(0, PublishCommand.Run(["--game", demo.Game, "--out", Path.Combine(root, "server"), "--version", "2", "--key", key]));

            demo.Boot(checkUpdate: true);
            demo.StepUntil("demo_state.screen == 'lobby' and demo_state.online", "the lobby after the update", 60);

            Assert.Contains("全部资源更新完成！", demo.LogText); // the update screen's line when the update completed
            Assert.True(File.Exists(Path.Combine(demo.Writable, "desktop", "role", "tiles2.ab")), "the texture set was not downloaded");
            Assert.Equal(5, demo.Number("#demo_debug.levels()"));
            Assert.Equal("Level 5 (locked)", demo.Text("CS.Engine.SceneObject.Find('Level5').Transform:Find('Label').SceneObject:GetComponent(CS.Engine.UI.Text).Content"));
            Assert.Empty(demo.Errors);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>The repository's version 2 of the demo: level 5, drawn with the textures of a new bundle role/tiles2.</summary>
    private static void AddLevelFive(string game) => ShippedGame.CopyTree(Path.Combine(ShippedGame.RepoRoot, "game-updates", "v2"), game);
}
