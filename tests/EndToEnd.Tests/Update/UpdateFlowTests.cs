/*
 * Takes the update manager through its whole flow against the in-process server: the version
 * record, the minimum version, the file list, the downloads, then the final records and the
 * marker. Tests prepare the shipped, writable and server folders first, then step frames and
 * compare reports, requests and files on disk. Two markers in the writable folder steer the flow:
 * _inst keeps the install check from wiping the folder, and _updating_tag marks an update as
 * unfinished. Tests of a later start call RestartServer and NewProcess between runs, which keep
 * the folders but clear faults, requests, reports and completions.
 */
using Content;
using DevServers.Update;
using Engine;
using HotUpdate;

namespace EndToEnd.Tests.Update;

[Collection(RunContextCollection.Name)]
public sealed class UpdateFlowTests : UpdateFixture
{
    /// <summary>
    /// A published "b1" for s/b.dat equals the shipped content, so that file needs no download;
    /// "a2" for s/a.dat does.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Shipped = Files(("s/a.dat", "a1"), ("s/b.dat", "b1"));

    [Fact]
    public void A_first_install_downloads_the_changed_files_and_writes_the_records_last()
    {
        Ship(1, Shipped);
        // There is no _inst marker, so the install check must take these leftovers for another
        // installation's and remove them.
        Directory.CreateDirectory(Writable("v3"));
        File.WriteAllText(Writable("v3/m_v_d"), "left from an old installation");
        Directory.CreateDirectory(Writable("desktop"));
        File.WriteAllText(Writable("desktop/stale.ab"), "left from an old installation");
        var published = Publish(2, Files(("s/a.dat", "a2"), ("s/b.dat", "b1"), ("desktop/c.ab", "c2")));

        RunUpdate();

        Assert.Equal(1, Completions);
        Assert.Equal([PROGRESS_TAG.CheckVersioning, PROGRESS_TAG.UpdateListing], Tags.Take(2));
        // The first listing report comes before there are any figures to show.
        Assert.Null(Reports[1].Data);
        Assert.Equal("a2", File.ReadAllText(Writable("s/a.dat")));
        Assert.Equal("c2", File.ReadAllText(Writable("desktop/c.ab")));
        // The unchanged file gets no writable copy; the shipped one still serves.
        Assert.False(File.Exists(Writable("s/b.dat")));
        Assert.Equal(File.ReadAllText(Path.Combine(ShippedDir, "v3/m_v_d")), File.ReadAllText(Writable("_inst")));
        // The record joins minimum version, resource version and list digest with bars.
        Assert.Equal("0.0.0|2|" + published.ListDigest + "|quorvel", WrittenRecord("v3/m_v_d"));
        Assert.False(File.Exists(Writable("desktop/stale.ab")));
        var list = VersionList.FromJson(WrittenRecord("info/vjbin"));
        // The saved list also names s/b.dat, although it was never downloaded, because it
        // describes the whole set.
        Assert.Equal(["desktop/c.ab", "s/a.dat", "s/b.dat"], list.version_list.Select(i => i.n).Order());
        Assert.False(HasMarker);
        Assert.Equal(2, FileRequests().Count);
        Assert.Equal(Runner.FrameTime, Time.FixedDeltaTime); // the download's faster step ended with it
    }

    [Fact]
    public void Many_files_report_progress_in_order_and_checkpoint_the_list()
    {
        Ship(1, Shipped);
        // Sizes run from 1000 to 1029 bytes, 30,435 in all, so a wrong sum of bytes would show.
        var files = Enumerable.Range(0, 30).ToDictionary(i => $"desktop/f{i:D2}.ab", i => Enumerable.Repeat((byte)i, 1000 + i).ToArray());
        Publish(2, files);
        int listedAtCheckpoint = -1;

        // The handler runs while the report is being made, so it reads the list as it is on disk
        // at that moment. The 21st file is the first report past the checkpoint at 20; the test
        // for a negative value keeps the first reading.
        OnReport = (tag, data) =>
        {
            if (listedAtCheckpoint < 0 && tag == PROGRESS_TAG.UpdateListing && data is [21, 30])
                listedAtCheckpoint = VersionList.FromJson(WrittenRecord("info/vjbin")).version_list.Length;
        };

        // Waits for completion alone, so a stop with NotNetwork runs into the time limit and fails
        // here.
        RunUpdate(until: () => Completions > 0);

        var done = Reports.Where(r => r.Tag == PROGRESS_TAG.UpdateListing && r.Data is not null).Select(r => r.Data![0]).ToList();
        // Comparing the sequence with its sorted copy proves that the count never goes back.
        Assert.Equal(done.Order(), done);
        Assert.Equal(30, done[^1]);
        var bytes = Reports.Where(r => r.Tag == PROGRESS_TAG.UpdatePregress).Select(r => r.Data!).ToList();
        Assert.Equal(bytes.Select(b => b[0]).Order(), bytes.Select(b => b[0]));
        long total = files.Values.Sum(f => (long)f.Length);
        Assert.All(bytes, b => Assert.Equal(total, b[1]));
        Assert.Equal(total, bytes[^1][0]);
        Assert.Equal(20 + 2, listedAtCheckpoint); // the 20 files of the checkpoint and the two shipped ones
        foreach (var (path, content) in files) Assert.Equal(content, File.ReadAllBytes(Writable(path)));
    }

    [Fact]
    public void Equal_resource_versions_fetch_no_list_and_write_nothing()
    {
        Ship(3, Shipped);
        // The content differs but the version does not, which shows that the version alone decides
        // whether a list is fetched.
        Publish(3, Files(("s/a.dat", "changed but same version")));

        RunUpdate();

        Assert.Equal(1, Completions);
        Assert.Equal([PROGRESS_TAG.CheckVersioning], Tags);
        Assert.All(Server.RequestLog, p => Assert.EndsWith("/v3/m_v_d", p));
        // Only the install marker may appear: no record, no list and no updating marker.
        Assert.Equal(["_inst"], Directory.GetFileSystemEntries(WritableDir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_remote_list_equal_to_the_local_one_leaves_the_records_alone()
    {
        Ship(1, Shipped);
        // The version is newer but the files are the same, so the list is fetched and the
        // comparison finds nothing to do.
        Publish(2, Shipped);

        RunUpdate();

        Assert.Equal(1, Completions);
        Assert.Single(Server.RequestLog, p => p.Contains("/info/vjbin"));
        // With no update pending and nothing to download, the newer record is not stored either.
        Assert.False(File.Exists(Writable("v3/m_v_d")));
        Assert.Empty(FileRequests());
    }

    [Theory]
    [InlineData("100", "1.0.0", PROGRESS_TAG.UploadLua)]
    [InlineData("100", "0.0.1", PROGRESS_TAG.UploadLua)]
    [InlineData("200", "1.0.0", PROGRESS_TAG.UploadLua)]
    [InlineData("200", "0.0.1", PROGRESS_TAG.UpdateOk)]
    [InlineData("1.0.0.2", "1.0.0", PROGRESS_TAG.ReInstall)]
    [InlineData("1.0.0.1", "1.0.0", PROGRESS_TAG.UpdateOk)]
    [InlineData("0.9", "1.0.0", PROGRESS_TAG.UpdateOk)]
    public void The_minimum_version_decides_maintenance_reinstall_or_update(string minimum, string clientVersion, PROGRESS_TAG outcome)
    {
        ApplicationSettings.Version = clientVersion; // the build number is 1
        Ship(1, Shipped);
        Publish(2, Files(("s/a.dat", "a2")), minimum);

        RunUpdate();
        // Ten more frames give a repeated report or a late completion time to show up in the
        // checks below.
        Runner.Run(10);

        Assert.Equal(minimum, AppConst.miniVersion);
        if (outcome == PROGRESS_TAG.UpdateOk)
        {
            Assert.Equal(1, Completions);
            Assert.Equal("a2", File.ReadAllText(Writable("s/a.dat")));
        }
        else
        {
            Assert.Equal(0, Completions);
            Assert.Equal(outcome, Tags.Last());
            Assert.Single(Tags, outcome);
            Assert.Empty(FileRequests());
        }
    }

    [Fact]
    public void Without_network_and_no_pending_update_two_attempts_fail_then_the_game_starts()
    {
        Ship(1, Shipped);
        Server.Dispose();

        RunUpdate();

        Assert.Equal(1, Completions);
        Assert.DoesNotContain(PROGRESS_TAG.NotNetwork, Tags);
        // The counter reads 3 after two failed attempts, as the two log lines confirm.
        Assert.Equal(3, UpdateMgr.Instance.request_mvd_times);
        Assert.Equal(2, Log.Lines.Count(l => l.Message.StartsWith("m_v_d:::")));
    }

    [Fact]
    public void Without_network_and_a_pending_update_attempts_go_on_and_report_from_the_fourth_failure()
    {
        Ship(1, Shipped);
        // The install marker must match the shipped record, or the check could wipe the updating
        // marker written next, and the update would no longer count as pending.
        File.WriteAllText(Writable("_inst"), File.ReadAllText(Path.Combine(ShippedDir, "v3/m_v_d")));
        File.WriteAllText(Writable("_updating_tag"), "updating");
        Server.Dispose();
        var attemptsAtReport = new List<int>();
        // RunUpdate would return at the first NotNetwork, so the manager is started directly and
        // stepped until three reports came. The counter is read inside the callback, at the moment
        // of each report.
        UpdateMgr.Instance.startUpdate((tag, _) =>
        {
            if (tag == PROGRESS_TAG.NotNetwork) attemptsAtReport.Add(UpdateMgr.Instance.request_mvd_times);
        }, _ => Completions++);

        Assert.True(StepUntil(() => attemptsAtReport.Count >= 3, 30));

        Assert.Equal(0, Completions);
        // More reports may arrive before the stepping ends, so only the first three are compared.
        Assert.Equal([4, 5, 6], attemptsAtReport.Take(3));
        Assert.True(HasMarker);
    }

    [Fact]
    public void Retrying_from_the_alert_replaces_the_flow_that_is_still_retrying()
    {
        Ship(1, Shipped);
        File.WriteAllText(Writable("_inst"), File.ReadAllText(Path.Combine(ShippedDir, "v3/m_v_d")));
        File.WriteAllText(Writable("_updating_tag"), "updating");
        Publish(2, Files(("s/a.dat", "a2")));
        // The record cannot be fetched while an update is pending, so the flow reports NotNetwork
        // but keeps trying.
        Server.Faults = [UpdateFault.Parse("status=500@/v3/")];
        RunUpdate();
        Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());

        Server.Faults = [];
        // The old NotNetwork would end the second RunUpdate at once; Completions is left alone so
        // that it counts both flows.
        Reports.Clear();
        RunUpdate(); // the screen built again by the alert's button starts the manager again
        // Sixty more frames give the first flow, were it still alive, time to fetch a second list
        // or complete again.
        Runner.Run(60);

        Assert.Equal(1, Completions);
        Assert.Single(Server.RequestLog, p => p.Contains("/info/")); // the earlier flow stopped: one list fetched, not two
        Assert.Single(FileRequests());
        Assert.Equal("a2", File.ReadAllText(Writable("s/a.dat")));
    }

    [Fact]
    public void Stopped_after_the_last_file_but_before_the_final_records_the_next_run_finishes_them()
    {
        Ship(1, Shipped);
        var files = Files(("s/a.dat", "a2"), ("s/b.dat", "b1"));
        var published = Publish(2, files);
        // The device as the update left it: every file and the list written, the record and the marker not yet.
        File.WriteAllText(Writable("_inst"), File.ReadAllText(Path.Combine(ShippedDir, "v3/m_v_d")));
        File.WriteAllText(Writable("_updating_tag"), "updating");
        Directory.CreateDirectory(Writable("s"));
        // s/b.dat equals its shipped copy, so s/a.dat is the only file the update would have
        // saved.
        File.WriteAllText(Writable("s/a.dat"), "a2");
        var items = files.Select(f => new PublishLayout.Item(f.Key, PublishLayout.Md5(f.Value), f.Value.Length));
        Directory.CreateDirectory(Writable("info"));
        // This is the same list the server publishes, so the comparison finds nothing to download.
        File.WriteAllText(Writable("info/vjbin"), PublishLayout.Encode(PublishLayout.ListJson(items)));

        RunUpdate();

        Assert.Equal(1, Completions);
        Assert.Empty(FileRequests());
        // Equal lists leave the records alone when no update is pending; here the marker makes the
        // run write the record and then drop the marker.
        Assert.Equal("0.0.0|2|" + published.ListDigest + "|quorvel", WrittenRecord("v3/m_v_d"));
        Assert.False(HasMarker);
    }

    [Fact]
    public void A_corrupted_file_is_not_saved_or_counted_the_rest_continue_and_the_next_run_resumes()
    {
        Ship(1, Shipped);
        Publish(2, Files(("s/a.dat", "a2"), ("s/bad.dat", "good content"), ("s/c.dat", "c2")));
        // The bytes sent for this file do not match the digest in the list, which is how the
        // damage is noticed.
        Server.Faults = [UpdateFault.Parse("corrupt@s/bad.dat")];

        RunUpdate();

        Assert.Equal(0, Completions);
        Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());
        Assert.False(File.Exists(Writable("s/bad.dat")));
        Assert.Equal("c2", File.ReadAllText(Writable("s/c.dat")));
        // Two of the three files were saved; the damaged one does not count.
        Assert.Equal(2, UpdateMgr.Instance.cur_file_num);
        Assert.Contains(Log.Lines, l => l.Message == "下载文件被破坏:s/bad.dat");
        Assert.True(HasMarker);

        RestartServer();
        // Only memory is reset: the saved files, the list and the marker stay on disk, and the
        // second run resumes from them.
        NewProcess();
        RunUpdate();

        Assert.Equal(1, Completions);
        // The server's name for a file is its path followed by the digest of its content, so this
        // is a request for the good version.
        Assert.Equal(["/demo/desktop_res/s/bad.dat" + PublishLayout.Md5("good content"u8.ToArray())], FileRequests());
        Assert.Equal("good content", File.ReadAllText(Writable("s/bad.dat")));
        Assert.False(HasMarker);
    }

    [Theory]
    [InlineData("drop@/f3.ab")]
    [InlineData("status=500@/f3.ab")]
    [InlineData("truncate@/f3.ab")]
    public void A_server_failing_mid_update_leaves_a_resumable_state(string fault)
    {
        Ship(1, Shipped);
        // The contents are all zeros, but the lengths from 5000 to 5005 give each file its own
        // digest.
        var files = Enumerable.Range(0, 6).ToDictionary(i => $"desktop/f{i}.ab", i => new byte[5000 + i]);
        Publish(2, files);
        Server.Faults = [UpdateFault.Parse(fault)];

        RunUpdate();

        Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());
        Assert.False(File.Exists(Writable("desktop/f3.ab")));
        // Five of six files are there and nothing else, so a cut-off download leaves no partial
        // file in the folder.
        Assert.Equal(5, Directory.GetFiles(Writable("desktop")).Length);

        RestartServer();
        NewProcess();
        RunUpdate();

        Assert.Equal(1, Completions);
        // The second run asks for f3.ab alone; the other five are recognised as already present.
        Assert.Single(FileRequests());
        foreach (var (path, content) in files) Assert.Equal(content, File.ReadAllBytes(Writable(path)));
    }

    [Fact]
    public void A_stalled_download_times_out_and_the_other_files_continue()
    {
        Ship(1, Shipped);
        Publish(2, Files(("s/a.dat", "a2"), ("s/stall.dat", new string('x', 4000))));
        Server.Faults = [UpdateFault.Parse("stall=40@stall.dat")];

        // The limit is longer than the default 30 seconds because the stalled download has to time
        // out before the update can stop.
        RunUpdate(seconds: 40);

        Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());
        Assert.Equal("a2", File.ReadAllText(Writable("s/a.dat")));
        Assert.False(File.Exists(Writable("s/stall.dat")));
    }

    [Fact]
    public void A_failed_remote_list_reports_no_network()
    {
        Ship(1, Shipped);
        Publish(2, Files(("s/a.dat", "a2")));
        // The record still arrives and announces version 2; only the list it names cannot be
        // fetched.
        Server.Faults = [UpdateFault.Parse("status=500@/info/")];

        RunUpdate();

        Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());
        Assert.Equal(0, Completions);
    }

    [Fact]
    public void Paths_that_would_leave_the_writable_root_are_refused_and_nothing_is_written_outside()
    {
        Ship(1, Shipped);
        // The paths climb out directly, name an absolute place, use backslashes, name a drive, and
        // climb out from within a folder. The absolute one lies under Root, so the searches below
        // would find it.
        var evil = new[] { "../outside.txt", Path.Combine(Root, "abs", "x.txt"), "a\\..\\..\\x.txt", "C:/x.txt", "s/../../up.txt" };
        // The bad entries carry a proper digest and length, so nothing but their paths gives cause
        // to refuse them. The good entry comes last and must still be fetched.
        var items = evil.Select(p => new PublishLayout.Item(p, PublishLayout.Md5("evil"u8.ToArray()), 4)).Append(Serve("s/ok.dat", "ok"u8.ToArray())).ToList();
        PublishList(items);

        RunUpdate();

        Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());
        Assert.Equal("ok", File.ReadAllText(Writable("s/ok.dat")));
        // The refusal comes before any request: the server is asked for s/ok.dat only.
        Assert.Equal(["/demo/desktop_res/s/ok.dat" + items[^1].Md5], FileRequests());
        // The search covers the parent of the writable folder too. The good file ends in .dat, so
        // any .txt found would come from a refused entry.
        Assert.Empty(Directory.GetFiles(Root, "*.txt", SearchOption.AllDirectories));
        Assert.False(Directory.Exists(Path.Combine(Root, "abs")));
        Assert.Equal(evil.Length, Log.Lines.Count(l => l.Message.StartsWith("The version list names a file outside")));
    }
}
