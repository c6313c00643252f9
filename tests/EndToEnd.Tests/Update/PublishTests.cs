/*
 * Takes a game version from the publish command through the update server to the player's disk.
 * The server starts first because its port is written into the shipped game's configuration. The
 * publish command then writes version 2 into the folder being served, and the player updates into
 * a data folder of its own. The assertions compare what was published with what arrived.
 */
using System.Diagnostics;
using Content;
using DevServers.Update;
using HotUpdate;

namespace EndToEnd.Tests.Update;

/// <summary>The demo flow: "content publish" makes a newer set of the game, the update server serves it, the real player takes it.</summary>
public sealed class PublishTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("update-publish").FullName;

    [Fact]
    public void A_published_version_of_the_game_reaches_the_real_player()
    {
        using var server = new UpdateServer(Path.Combine(_root, "server")).Start();
        var shipped = ShippedGame.Build(_root, server.Port);
        var key = Path.Combine(ShippedGame.RepoRoot, ".keys", "dev-signing-key.pem"); // the key the shipped scripts were signed with
        Assert.Equal(0, PublishCommand.Run(["--game", Path.Combine(_root, "game"), "--out", Path.Combine(_root, "server"), "--version", "2", "--extra-mb", "3", "--key", key]));
        var res = Path.Combine(_root, "server", "demo", PublishCommand.PlatformFolder);
        // The record must end in the version, the rest of the info file's name after "vjbin", and
        // a fixed word: a file "vjbinabc" gives "|2|abc|quorvel". Single also fails unless exactly
        // one info file exists.
        Assert.EndsWith("|2|" + Path.GetFileName(Directory.GetFiles(Path.Combine(res, "info")).Single())["vjbin".Length..] + "|quorvel",
            UpdateMgr.binToString(File.ReadAllText(Path.Combine(res, "v3", "m_v_d"))));

        var data = Path.Combine(_root, "data");
        using (var player = new PlayerProcess("--log-level", "debug", "--headless", "--content-dir", shipped, "--data-dir", data))
        {
            var done = new ManualResetEventSlim();
            player.LineReceived += line => { if (line == "全部资源更新完成！") done.Set(); };
            Assert.True(done.Wait(TimeSpan.FromSeconds(60)), "the player did not complete the update:\n" + player.Log);
            // The completion line comes before the last records are written; leaving the block
            // kills the player, and the marker check below needs those writes finished.
            Thread.Sleep(300);
        }

        Assert.Equal("return { version = 2 }\n", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(data, PublishCommand.VersionModulePath))[128..]));
        foreach (var i in Enumerable.Range(0, 3))
        {
            var name = $"desktop/extra/data_{i:D3}.bin";
            var md5 = PublishLayout.Md5(File.ReadAllBytes(Path.Combine(data, name)));
            // Published names end in the content's digest, so a file at name plus the received
            // copy's digest shows that both match.
            Assert.True(File.Exists(Path.Combine(res, name + md5)), name + " differs from the published file");
        }
        Assert.False(File.Exists(Path.Combine(data, "HotConfig.lu")));
        Assert.False(File.Exists(Path.Combine(data, UpdateFiles.UpdatingMarker)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}
