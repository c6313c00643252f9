/*
 * Boots the shell over a writable folder in which a downloaded script no longer matches its
 * signature, next to the records that an update leaves behind. The one test checks that the boot
 * fails with the script's path in the error, and that the files on disk are changed so that the
 * next start counts the script as missing. The fixture owns that folder and is disposed with the
 * test class.
 */
using HotUpdate;
using Scripting;
using Shell.Tests.Boot;

namespace Shell.Tests.Update;

[Collection(RunContextCollection.Name)]
public sealed class BrokenDownloadAtBootTests : IDisposable
{
    private readonly ScriptFixture _f = new();

    public void Dispose() => _f.Dispose();

    private string Writable(string rel) => Path.Combine(_f.Writable, rel);

    [Fact]
    public void A_downloaded_script_that_fails_its_signature_stops_the_boot_and_is_fetched_again_next_start()
    {
        _f.WriteEntry("require 'demo.net'");
        var tampered = _f.Sign("return 1");
        // One flipped bit in the last byte breaks the signature while the length stays the same.
        tampered[^1] ^= 1;
        Directory.CreateDirectory(Writable("demo"));
        File.WriteAllBytes(Writable("demo/net.lu"), tampered);
        // Two entries, so that dropping the failed script's entry can be told apart from clearing
        // the whole list.
        var list = new VersionList
        {
            version_list = [new VersionItem { n = "demo/net.lu", m = "0123456789abcdef0123456789abcdef", s = 4 }, new VersionItem { n = "demo/other.lu", m = "fedcba9876543210fedcba9876543210", s = 5 }],
        };
        Directory.CreateDirectory(Writable("info"));
        Directory.CreateDirectory(Writable("v3"));
        File.WriteAllText(Writable("info/vjbin"), UpdateMgr.stringTobin(list.ToJson()));
        File.WriteAllText(Writable("v3/m_v_d"), UpdateMgr.stringTobin("0.0.0|2|d|quorvel"));

        var e = Assert.ThrowsAny<LuaScriptException>(() => CsMain.Instance.startGame(null));

        Assert.Contains(_f.Writable + "/demo/net.lu has invalid signature!", e.Message);
        Assert.False(File.Exists(Writable("demo/net.lu")));
        Assert.Equal(["demo/other.lu"], VersionList.FromJson(UpdateMgr.binToString(File.ReadAllText(Writable("info/vjbin")))).version_list.Select(i => i.n));
        Assert.False(File.Exists(Writable("v3/m_v_d"))); // the next start compares the lists again
        Assert.Equal("updating", File.ReadAllText(Writable("_updating_tag")));
    }
}
