/*
 * Checks that what UpdateMgr saves after each edit of its new version list equals a fresh encoding
 * of the whole list. One test runs a series of edits against the same list, saving and comparing
 * the file after each, so a save that reuses earlier work must still notice added, replaced and
 * mutated entries.
 */
using HotUpdate;
using Shell.Tests.Boot;

namespace Shell.Tests.Update;

[Collection(RunContextCollection.Name)]
public sealed class VersionListSaveTests : IDisposable
{
    private readonly ScriptFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static VersionItem Item(string n, string m, int s) => new() { n = n, m = m, s = s };

    /// <summary>Saves after each change must write what encoding the whole list afresh writes, in the map's order.</summary>
    [Fact]
    public void Each_save_writes_the_list_as_encoded_whole_while_entries_change_between_saves()
    {
        var mgr = UpdateMgr.Instance;
        var list = mgr.newVersionList;
        // The edits build on each other and must keep this order: setting s to 13 needs the
        // "a/b.lu" entry that an earlier step added. The first step changes nothing, so a save
        // without edits is compared too.
        var changes = new Action[]
        {
            () => { },
            () => list["a/b.lu"] = Item("a/b.lu", "0123456789abcdef0123456789abcdef", 12),
            () => { list["中/文 \"q\"\\.ab"] = Item("中/文 \"q\"\\.ab", "d1", -5); list["😀/x"] = Item("😀/x", "d2", 0); },
            () => list["a/b.lu"] = Item("a/b.lu", "fedcba9876543210fedcba9876543210", 12), // digest changed, place kept
            () => list["a/b.lu"].s = 13, // the same entry changed in place
            () => list["c"] = Item("c", "d3", 3),
        };
        foreach (var change in changes)
        {
            change();
            Assert.True(mgr.saveChangeNewVersionList(false));
            var whole = UpdateMgr.stringTobin(new VersionList { version_list = list.Values.ToArray() }.ToJson());
            Assert.Equal(whole, File.ReadAllText(Core.Resource.FileUtil.GetWritePath(UpdateFiles.VersionList)));
        }
    }
}
