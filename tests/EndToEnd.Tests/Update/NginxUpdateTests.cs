/*
 * Checks that an interrupted update, on its next start, does not fetch again what it had already
 * recorded. The test starts nginx first, because the shipped game is built with its port, then
 * publishes resource version 2 and runs the player twice over one data folder. RunPlayer turns the
 * player's log lines into events and kills the first run at a checkpoint, the second after
 * completion. The version list left by the first run is then held against the requests nginx
 * logged during the second.
 */
using System.Diagnostics;
using Content;
using HotUpdate;

namespace EndToEnd.Tests.Update;

/// <summary>
/// The real player updating from Debian's nginx serving a published version: the layout needs no
/// server of its own. The player is killed mid-download, and the next start resumes with the files
/// still missing and completes.
/// </summary>
public sealed class NginxUpdateTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("update-nginx").FullName;

    private string Shipped => Path.Combine(_root, "shipped");
    private string Data => Path.Combine(_root, "data");
    private string Served => Path.Combine(_root, "served");

    [NginxFact]
    public void The_player_updates_from_nginx_and_resumes_after_a_kill_mid_download()
    {
        // The served folder need not exist yet: nginx looks up its root per request, and the
        // start-up probe accepts any HTTP status, a 404 included.
        using var nginx = new NginxServer(Served, Path.Combine(_root, "nginx"));
        ShippedGame.Build(_root, nginx.Port);
        var staging = Path.Combine(_root, "staging");
        ShippedGame.CopyTree(Shipped, staging);
        var random = new Random(7);
        // 60 files of 256 KiB make 15 MiB to download; with too little data the first run could
        // complete before its kill, which the first assertion below rejects.
        for (int i = 0; i < 60; i++)
        {
            var block = new byte[256 * 1024];
            random.NextBytes(block);
            var path = Path.Combine(staging, "desktop", "set", $"d{i:D2}.bin");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, block);
        }
        var published = PublishLayout.Write(Path.Combine(Served, "demo", "desktop_res"), staging, 2, "0.0.0");
        var items = PublishLayout.Describe(staging);

        Assert.False(RunPlayer(killAtCheckpoint: true), "the update completed before the player was killed");
        Assert.True(File.Exists(Path.Combine(Data, UpdateFiles.UpdatingMarker)));
        var kept = VersionList.FromJson(UpdateMgr.binToString(File.ReadAllText(Path.Combine(Data, UpdateFiles.VersionList))))
            .version_list.Where(i => i.n.StartsWith("desktop/set/")).Select(i => i.n).ToList();
        // An empty list would let the check on repeated requests below pass without testing
        // anything.
        Assert.NotEmpty(kept);
        int requestsBeforeResume = nginx.RequestPaths().Count;

        Assert.True(RunPlayer(killAtCheckpoint: false));

        var resumed = nginx.RequestPaths().Skip(requestsBeforeResume).Where(p => p.Contains("/desktop/set/")).ToList();
        Assert.NotEmpty(resumed);
        // A published file is requested under its name with the digest appended, so
        // "/desktop/set/d07.bin" is looked for within the path, not compared with all of it.
        Assert.All(kept, n => Assert.DoesNotContain(resumed, p => p.Contains("/" + n)));
        Assert.False(File.Exists(Path.Combine(Data, UpdateFiles.UpdatingMarker)));
        Assert.Equal(PublishLayout.Record("0.0.0", 2, published.ListDigest), UpdateMgr.binToString(File.ReadAllText(Path.Combine(Data, UpdateFiles.MinVersionRecord))));
        foreach (var item in items)
        {
            var onDisk = Path.Combine(Data, item.Path);
            // A file the update did not have to fetch may exist only in the shipped folder, so
            // that copy is checked instead.
            var content = File.Exists(onDisk) ? File.ReadAllBytes(onDisk) : File.ReadAllBytes(Path.Combine(Shipped, item.Path));
            Assert.Equal(item.Md5, PublishLayout.Md5(content));
        }
    }

    /// <summary>Runs the player until the update completed (true) or, when asked, kills it at its first checkpoint (false).</summary>
    private bool RunPlayer(bool killAtCheckpoint)
    {
        using var player = new PlayerProcess("--log-level", "debug", "--headless", "--content-dir", Shipped, "--data-dir", Data);
        var checkpoint = new ManualResetEventSlim();
        var completed = new ManualResetEventSlim();
        player.LineReceived += line =>
        {
            if (line.StartsWith("cur_file_num - record_last_file_num :")) checkpoint.Set();
            if (line is "全部资源更新完成！" or "不需要更新。。。") completed.Set();
        };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(90))
        {
            if (killAtCheckpoint && checkpoint.IsSet)
            {
                player.Kill();
                // Completion may have been logged before the kill; returning true then makes the
                // caller's Assert.False fail instead of testing a resume that has nothing left to
                // do.
                return completed.IsSet;
            }
            // The wait is also the polling interval, so a checkpoint is noticed within about 10
            // ms.
            if (completed.Wait(10))
            {
                // The final records are written after the line; the marker goes last.
                SpinWait.SpinUntil(() => !File.Exists(Path.Combine(Data, UpdateFiles.UpdatingMarker)), TimeSpan.FromSeconds(10));
                player.Kill();
                return true;
            }
            Assert.False(player.HasExited, "the player ended before the update completed:\n" + player.Log);
        }
        Assert.Fail("the update did not complete within 90 seconds:\n" + player.Log);
        return false;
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

/// <summary>A test that needs nginx: skipped, with the reason, when it is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Unavailable is { } why) Skip = why;
    }
}
