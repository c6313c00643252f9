using System.Diagnostics;
using System.Security.Cryptography;
using Content;
using DevServers.Update;
using HotUpdate;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Update;

/// <summary>
/// The real player updating from the real server, killed at random moments and while it writes a
/// checkpoint. After every kill the files on disk are old or new, never torn; the next run resumes,
/// and the run that is not killed completes the update with every file matching the list.
/// </summary>
public sealed class CrashTests : IDisposable
{
    private const int Kills = 24;
    private readonly string _root = Directory.CreateTempSubdirectory("update-crash").FullName;
    private readonly UpdateServer _server;
    private readonly Random _random = new(20240503);

    /// <summary>Every digest a file may have on disk: shipped, or of any version published so far.</summary>
    private readonly Dictionary<string, HashSet<string>> _valid = new();

    private string Shipped => Path.Combine(_root, "shipped");
    private string Data => Path.Combine(_root, "data");
    private string ResDir => Path.Combine(_root, "server", "demo", "desktop_res");

    private readonly ITestOutputHelper _output;

    public CrashTests(ITestOutputHelper output)
    {
        _output = output;
        _server = new UpdateServer(Path.Combine(_root, "server")) { Delay = TimeSpan.FromMilliseconds(10) }.Start();
        ShippedGame.Build(_root, _server.Port);
    }

    /// <summary>A new resource set: the shipped files plus 45 data files of 128 KiB that differ per version.</summary>
    private List<PublishLayout.Item> PublishVersion(int version)
    {
        var staging = Path.Combine(_root, "staging" + version);
        ShippedGame.CopyTree(Shipped, staging);
        var block = new byte[128 * 1024];
        for (int i = 0; i < 45; i++)
        {
            _random.NextBytes(block);
            var path = Path.Combine(staging, "desktop", "set", $"d{i:D2}.bin");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, block);
        }
        PublishLayout.Write(ResDir, staging, version, "0.0.0");
        var items = PublishLayout.Describe(staging);
        foreach (var item in items.Concat(PublishLayout.Describe(Shipped)))
            (_valid.TryGetValue(item.Path, out var set) ? set : _valid[item.Path] = new()).Add(item.Md5);
        return items;
    }

    [Fact]
    public void Killed_at_any_moment_the_update_resumes_and_completes_with_every_file_intact()
    {
        int kills = 0, checkpointKills = 0, version = 1;
        while (kills < Kills)
        {
            var items = PublishVersion(++version);
            var record = PublishLayout.Record("0.0.0", version, PublishLayout.Md5(System.Text.Encoding.UTF8.GetBytes(PublishLayout.ListJson(items))));
            for (int run = 0; ; run++)
            {
                bool atCheckpoint = run % 3 == 1;
                bool killed = RunPlayer(killAfter: run < 4 ? TimeSpan.FromMilliseconds(_random.Next(400, 3500)) : null, atCheckpoint && run < 4);
                AssertNothingTorn(items);
                if (!killed) break;
                kills++;
                if (atCheckpoint) checkpointKills++;
            }
            AssertComplete(items, record);
        }
        int leftovers = Directory.GetFiles(Data, "*.part", SearchOption.AllDirectories).Length;
        _output.WriteLine($"{kills} kills ({checkpointKills} at a checkpoint) over {version - 1} resource versions, each completed; {leftovers} unfinished .part files left beside their targets");
        Assert.True(checkpointKills >= 4, $"only {checkpointKills} kills at a checkpoint");
    }

    /// <summary>Runs the player until the update completed, or kills it; true when it was killed before completing.</summary>
    private bool RunPlayer(TimeSpan? killAfter, bool killAtCheckpoint)
    {
        using var player = new PlayerProcess("--log-level", "debug", "--headless", "--content-dir", Shipped, "--data-dir", Data);
        var checkpoint = new ManualResetEventSlim();
        var completed = new ManualResetEventSlim();
        player.LineReceived += line =>
        {
            if (line.StartsWith("cur_file_num - record_last_file_num :")) checkpoint.Set();
            if (line is "全部资源更新完成！" or "不需要更新。。。" || line.StartsWith("新热更新逻辑2")) completed.Set();
        };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Completion is looked at before the kill: a kill that lands after the completion line, while the final
            // records are still being written, would leave the marker of an update that counts as completed.
            if (completed.IsSet)
            {
                // Let the final records be written (the marker goes last; a loaded disk may take a while), then stop the game.
                SpinWait.SpinUntil(() => !File.Exists(Path.Combine(Data, UpdateFiles.UpdatingMarker)), TimeSpan.FromSeconds(10));
                Thread.Sleep(100);
                player.Kill();
                return false;
            }
            if (killAtCheckpoint ? checkpoint.IsSet : killAfter is { } after && clock.Elapsed >= after)
            {
                player.Kill();
                return true;
            }
            Assert.False(player.HasExited && !completed.IsSet, "the player ended before the update completed:\n" + player.Log);
            completed.Wait(1);
        }
        Assert.Fail("the update did not complete within a minute:\n" + player.Log);
        return false;
    }

    /// <summary>Every listed file on disk is absent or whole in one of its versions; the records decode; nothing lies outside the data folder.</summary>
    private void AssertNothingTorn(List<PublishLayout.Item> items)
    {
        foreach (var item in items)
        {
            var path = Path.Combine(Data, item.Path);
            if (!File.Exists(path)) continue;
            Assert.True(_valid[item.Path].Contains(PublishLayout.Md5(File.ReadAllBytes(path))), $"{item.Path} is torn");
        }
        foreach (var record in new[] { UpdateFiles.MinVersionRecord, UpdateFiles.VersionList })
        {
            var path = Path.Combine(Data, record);
            if (File.Exists(path)) UpdateMgr.binToString(File.ReadAllText(path)); // decodes, so it is whole
        }
        Assert.Empty(Directory.GetFileSystemEntries(_root).Select(Path.GetFileName).Except(["shipped", "data", "server", "game", .. Directory.GetDirectories(_root, "staging*").Select(Path.GetFileName)]));
    }

    private void AssertComplete(List<PublishLayout.Item> items, string record)
    {
        Assert.False(File.Exists(Path.Combine(Data, UpdateFiles.UpdatingMarker)));
        Assert.Equal(record, UpdateMgr.binToString(File.ReadAllText(Path.Combine(Data, UpdateFiles.MinVersionRecord))));
        var list = VersionList.FromJson(UpdateMgr.binToString(File.ReadAllText(Path.Combine(Data, UpdateFiles.VersionList))));
        foreach (var item in items)
        {
            Assert.Contains(list.version_list, i => i.n == item.Path && i.m == item.Md5);
            var onDisk = Path.Combine(Data, item.Path);
            var content = File.Exists(onDisk) ? File.ReadAllBytes(onDisk) : File.ReadAllBytes(Path.Combine(Shipped, item.Path));
            Assert.Equal(item.Md5, Convert.ToHexStringLower(MD5.HashData(content)));
        }
    }

    public void Dispose()
    {
        _server.Dispose();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}
