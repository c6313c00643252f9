/*
 * Runs updates against the in-process server with one thing broken and checks the state each
 * leaves behind. A test ships version 1, publishes version 2, plants the obstacle (a server fault,
 * a blocked path, an edited list, a bad signature or address) and steps frames through RunUpdate.
 * It then reads the progress reports, the log, the server's requests and the writable folder that
 * the fixture shares with it. The obstacle has to be in place before RunUpdate, which returns only
 * once the flow has completed or stopped.
 */
using System.Security.Cryptography;
using System.Text;
using Content;
using DevServers.Update;
using HotUpdate;
using Scripting;

namespace EndToEnd.Tests.Update;

/// <summary>Updates that cannot finish: they end with a report the user can retry from, keep the marker, and show only what arrived.</summary>
[Collection(RunContextCollection.Name)]
public sealed class UpdateFailureTests : UpdateFixture
{
    /// <summary>
    /// Version 1 of the one shipped file; publishing it as "a2" makes it a changed file of 2 bytes.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Shipped = Files(("s/a.dat", "a1"));

    /// <summary>
    /// Each file is filled with its own index, so files of equal size still differ in content and
    /// digest.
    /// </summary>
    private static Dictionary<string, byte[]> Extra(int count, int size) =>
        Enumerable.Range(0, count).ToDictionary(i => $"desktop/extra/f{i}.ab", i => Enumerable.Repeat((byte)i, size).ToArray());

    [Fact]
    public void A_retry_after_failed_files_starts_its_downloads_from_the_first_missing_file()
    {
        Ship(1, Shipped);
        var files = new Dictionary<string, byte[]>(Extra(3, 2000)) { ["desktop/b.ab"] = new byte[3000], ["s/a.dat"] = "a2"u8.ToArray() };
        Publish(2, files);
        // The fault stays set during the retry, so it has to be used up by the first run's three
        // requests under desktop/extra/.
        Server.Faults = [UpdateFault.Parse("status=500@desktop/extra/*3")];
        RunUpdate();
        Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());
        Assert.Equal(Runner.FrameTime, Engine.Time.FixedDeltaTime); // a phase that stops ends its faster step too
        int requestsBefore = FileRequests().Count;

        // RunUpdate stops as soon as Reports holds a NotNetwork; the one left from the first run
        // would end the retry at once.
        Reports.Clear();
        RunUpdate(); // the alert's button: the same manager, a new flow

        Assert.Equal(1, Completions);
        // desktop/b.ab and s/a.dat arrived in the first run, so only the three extra files are
        // asked for again.
        Assert.Equal(3, FileRequests().Count - requestsBefore);
        // The first listing report has no data; the first with figures must count from 0 of 3, not
        // from 2 of 5.
        Assert.Equal([0, 3], Reports.First(r => r.Tag == PROGRESS_TAG.UpdateListing && r.Data is not null).Data!);
        Assert.Equal([6000, 6000], Reports.Last(r => r.Tag == PROGRESS_TAG.UpdatePregress).Data!); // the retry's own three files
        foreach (var (path, content) in files) Assert.Equal(content, File.ReadAllBytes(Writable(path)));
        Assert.False(HasMarker);
    }

    [Fact]
    public void Failed_downloads_add_nothing_to_the_bytes_shown()
    {
        Ship(1, Shipped);
        var files = new Dictionary<string, byte[]>(Extra(4, 100_000)) { ["s/a.dat"] = "a2"u8.ToArray() };
        Publish(2, files);
        // "desktop/" with its slash does not occur in "desktop_res/", so the record, the list and
        // s/a.dat still arrive.
        Server.Faults = [UpdateFault.Parse("status=500@desktop/")];

        RunUpdate();

        Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());
        var bytes = Reports.Where(r => r.Tag == PROGRESS_TAG.UpdatePregress).Select(r => r.Data!).ToList();
        // Only the 2 bytes of s/a.dat can arrive, while the total stays 4 × 100,000 + 2 = 400,002.
        Assert.All(bytes, b => Assert.InRange(b[0], 0, 2));
        Assert.Equal([2, 400_002], bytes[^1]);
    }

    [Theory]
    [InlineData("v3")]
    [InlineData("info")]
    [InlineData("v3/m_v_d")]
    [InlineData("info/vjbin")]
    [InlineData("_inst")]
    [InlineData("_updating_tag")]
    [InlineData("_inst/x")]
    public void Entries_naming_the_updates_own_records_and_markers_are_refused(string name)
    {
        Ship(1, Shipped);
        // The refused entry comes first, which shows that the entries after it are still
        // downloaded.
        PublishList([Serve(name, "not a record"u8.ToArray()), Serve("s/a.dat", "a2"u8.ToArray())]);

        RunUpdate();

        Assert.Equal(0, Completions);
        Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());
        Assert.Equal("a2", File.ReadAllText(Writable("s/a.dat")));
        // Had the entry been saved, "not a record" would stand here, or a folder would take the
        // marker's place.
        Assert.Equal(File.ReadAllText(Path.Combine(ShippedDir, "v3/m_v_d")), File.ReadAllText(Writable("_inst")));
        Assert.Equal("updating", File.ReadAllText(Writable("_updating_tag")));
        Assert.Single(Log.Lines, l => l.Message.StartsWith("The version list names a file outside the data folder or one of the update's own records"));
        Assert.Single(FileRequests());
    }

    [Fact]
    public void A_final_record_that_cannot_be_written_fails_the_update_and_keeps_the_marker()
    {
        Ship(1, Shipped);
        // Without the install marker the check would treat this as a new installation and could
        // clear the obstacle planted next.
        Installed();
        // A folder that is not empty takes the record's path, so the downloads succeed and only
        // the last write fails.
        Directory.CreateDirectory(Writable("v3/m_v_d/in-the-way"));
        Publish(2, Files(("s/a.dat", "a2")));

        RunUpdate();

        Assert.Equal(0, Completions);
        Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());
        Assert.True(HasMarker);
    }

    [Fact]
    public void A_file_that_cannot_be_saved_counts_as_failed()
    {
        Ship(1, Shipped);
        // s/c.dat is already a folder, so its content downloads but cannot be saved under that
        // name.
        Directory.CreateDirectory(Writable("s/c.dat/in-the-way"));
        Publish(2, Files(("s/a.dat", "a2"), ("s/c.dat", "c2")));

        RunUpdate();

        Assert.Equal(0, Completions);
        Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());
        // Two files were fetched, but only s/a.dat was saved and counted.
        Assert.Equal(1, UpdateMgr.Instance.cur_file_num);
        Assert.Contains(Log.Lines, l => l.Message == "更新文件失败：s/c.dat");
        Assert.True(HasMarker);
    }

    [Fact]
    public void A_list_that_does_not_match_the_digest_its_record_names_is_a_failed_list()
    {
        Ship(1, Shipped);
        var published = Publish(2, Files(("s/a.dat", "a2")));
        var listFile = Path.Combine(ResDir, "info", "vjbin" + published.ListDigest);
        // The list is decoded, edited and encoded again under its old name, so it can still be
        // found and read; only its digest no longer matches.
        var edited = UpdateMgr.binToString(File.ReadAllText(listFile)).Replace("\"s/a.dat\"", "\"s/b.dat\"");
        File.WriteAllText(listFile, UpdateMgr.stringTobin(edited));

        RunUpdate();

        Assert.Equal(0, Completions);
        Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());
        // No file request at all shows that the list was rejected before its entries were used.
        Assert.Empty(FileRequests());
        Assert.False(File.Exists(Writable("s/b.dat")));
    }

    [Fact]
    public void A_downloaded_script_is_stored_only_when_its_signature_holds()
    {
        using var key = RSA.Create(1024);
        // The key is static and outlives this test, so the finally block puts it back even when an
        // assertion fails.
        var oldKey = BuildSettings.ScriptPublicKey;
        BuildSettings.ScriptPublicKey = SignedScriptLoader.ExportPublicKeyBlob(key);
        try
        {
            // A signed script is the signature, 128 bytes for this 1024-bit key, followed by the
            // source.
            byte[] Sign(string source) => [.. key.SignData(Encoding.UTF8.GetBytes(source), HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1), .. Encoding.UTF8.GetBytes(source)];
            var tampered = Sign("return 1");
            // Flipping the lowest bit turns the final "1" into "0". Publishing comes afterwards,
            // so the listed digest matches the altered bytes and only the signature can fail.
            tampered[^1] ^= 1;
            Ship(1, Shipped);
            Publish(2, new Dictionary<string, byte[]> { ["demo/ok.lu"] = Sign("return 2"), ["demo/net.lu"] = tampered });

            RunUpdate();

            Assert.Equal(0, Completions);
            Assert.Equal(PROGRESS_TAG.NotNetwork, Tags.Last());
            Assert.True(File.Exists(Writable("demo/ok.lu")));
            Assert.False(File.Exists(Writable("demo/net.lu")));
            Assert.Contains(Log.Lines, l => l.Message.Contains("demo/net.lu has invalid signature!"));
            Assert.True(HasMarker);
        }
        finally
        {
            BuildSettings.ScriptPublicKey = oldKey;
        }
    }

    [Fact]
    public void A_malformed_update_address_fails_each_attempt_with_400()
    {
        Ship(1, Shipped);
        // The space makes the host name invalid, so the 400 logged below does not come from the
        // test server.
        AppConst.UpdateResUrl = AppConst.UpdateResUrl_mvd = "http://bad host/demo/";

        RunUpdate();

        // With no update pending, two failed attempts let the game start.
        Assert.Equal(1, Completions);
        Assert.Equal(2, Log.Lines.Count(l => l.Message == "m_v_d:::400"));
    }
}
