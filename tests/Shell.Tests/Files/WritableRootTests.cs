/*
 * Checks that relative names resolve under the writable or read-only root and that names leading
 * elsewhere are refused, for direct C# calls and for Lua scripts. A test gets a temporary
 * directory with the writable root one level down in `w`, so files beside it show whether an
 * operation escaped. Refusals are seen in return values, in warnings caught by the log sink and in
 * what is left on disk. The roots and the log are static state, so the constructor sets them up,
 * `Dispose` undoes the sink and resets the world, and the class runs in a shared collection.
 */
using Core.Resource;
using Engine;
using Scripting;

namespace Shell.Tests.Files;

/// <summary>Scripts and servers act only inside the writable root, and scripts cannot move the roots.</summary>
[Collection(RunContextCollection.Name)]
public sealed class WritableRootTests : IDisposable
{
    /// <summary>
    /// Backslashes are turned into forward slashes because the tests compare whole path strings
    /// built with "/".
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("root").FullName.Replace('\\', '/');
    private readonly MemoryLogSink _log = new();

    public WritableRootTests()
    {
        World.Reset();
        // The directory is made before it is handed over as the write root, so the tests start
        // with a root that exists.
        Directory.CreateDirectory(Writable);
        FileUtil.SetWriteDirectory(Writable);
        HostLog.AddSink(_log);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(_log);
        World.Reset();
        // The recursive delete removes symbolic links themselves without entering them, so links
        // left by a test do no harm here.
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// One level below the temporary directory, so "../outside.txt" names a file the test can
    /// create and look at.
    /// </summary>
    private string Writable => _root + "/w";

    /// <summary>
    /// Some of these would stay inside if resolved, such as "./a", "a//b" and "a/", yet they are
    /// refused as well: the rule judges the form of the name, not just where it ends up. "a/.." is
    /// the root itself, and "C:x" is relative to a drive on Windows. A null path prints as '' in
    /// the warning, like the empty one.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("a/..")]
    [InlineData("./a")]
    [InlineData("...")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows")]
    [InlineData("C:x")]
    [InlineData(@"..\outside.txt")]
    [InlineData(@"a\b")]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("a\u0000b")]
    public void Paths_that_could_leave_the_root_are_refused_with_a_warning(string? path)
    {
        Assert.False(WritableRoot.TryGetPath(path, out var full));
        Assert.Equal("", full);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"Refused the path '{path}'"));
    }

    /// <summary>
    /// Dots are allowed as part of a name: ".language" and "c..d" pass, while a segment of dots
    /// alone does not. Accepting a path logs nothing.
    /// </summary>
    [Theory]
    [InlineData("_inst")]
    [InlineData(".language")]
    [InlineData("v3/m_v_d")]
    [InlineData("a.b/c..d/e")]
    public void Relative_paths_inside_the_root_resolve_under_it(string path)
    {
        Assert.True(WritableRoot.TryGetPath(path, out var full));
        Assert.Equal(Writable + "/" + path, full);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Both a path through the link and the link itself as the file to save are refused, and the
    /// directory it leads to stays empty.
    /// </summary>
    [Fact]
    public void A_symbolic_link_below_the_root_is_not_followed()
    {
        Directory.CreateDirectory(_root + "/elsewhere");
        Directory.CreateSymbolicLink(Writable + "/link", _root + "/elsewhere");

        Assert.Contains("symbolic link", WritableRoot.Refusal("link/f"));
        Assert.False(FileUtil.Save(new MemoryStream([1, 2, 3]), "link/f"));
        Assert.False(FileUtil.Save("abc".ToCharArray(), "link"));
        Assert.Empty(Directory.GetFileSystemEntries(_root + "/elsewhere"));
        // A path whose parts do not exist yet is allowed; otherwise no new file could be saved in
        // a new directory.
        Assert.True(WritableRoot.IsSafe("absent/f"));
    }

    /// <summary>
    /// A save first writes "records.json.part" and then puts it in place of "records.json". Opening
    /// the planted link for writing would overwrite "target", and moving it would leave the final
    /// name as a link, so the test checks the content of both files and that the result is no link.
    /// </summary>
    [Fact]
    public void A_link_planted_where_a_save_writes_its_new_file_is_replaced_not_written_through()
    {
        File.WriteAllText(_root + "/target", "keep");
        File.CreateSymbolicLink(Writable + "/records.json.part", _root + "/target");

        Assert.True(FileUtil.Save("new".ToCharArray(), "records.json"));

        Assert.Equal("keep", File.ReadAllText(_root + "/target"));
        Assert.Equal("new", File.ReadAllText(Writable + "/records.json"));
        Assert.Null(new FileInfo(Writable + "/records.json").LinkTarget);
    }

    /// <summary>
    /// A recursive delete that entered the link would remove "elsewhere/keep"; the link has to go
    /// as an entry of its own.
    /// </summary>
    [Fact]
    public void DeleteDirs_removes_a_link_inside_the_tree_and_nothing_it_leads_to()
    {
        Directory.CreateDirectory(_root + "/elsewhere");
        File.WriteAllText(_root + "/elsewhere/keep", "x");
        Directory.CreateDirectory(Writable + "/lua/demo");
        File.WriteAllText(Writable + "/lua/demo/a.lu", "x");
        Directory.CreateSymbolicLink(Writable + "/lua/demo/link", _root + "/elsewhere");

        FileUtil.deleteDirs("lua");

        Assert.False(Directory.Exists(Writable + "/lua"));
        Assert.True(File.Exists(_root + "/elsewhere/keep"));
    }

    /// <summary>
    /// The last two names are harmless as text and are refused only because the test plants a link
    /// of that name in both roots.
    /// </summary>
    public static TheoryData<string> NamesOutOfTheRoots() => new() { "../outside.txt", "../../../../etc/hostname", "a/../../outside.txt", "/etc/hostname", "link/secret", "link" };

    [Theory]
    [MemberData(nameof(NamesOutOfTheRoots))]
    public void Names_given_to_the_file_operations_resolve_inside_the_roots_or_are_refused(string name)
    {
        File.WriteAllText(_root + "/outside.txt", "outside");
        Directory.CreateDirectory(_root + "/elsewhere");
        File.WriteAllText(_root + "/elsewhere/secret", "outside");
        Directory.CreateSymbolicLink(Writable + "/link", _root + "/elsewhere");
        Directory.CreateDirectory(_root + "/r");
        Directory.CreateSymbolicLink(_root + "/r/link", _root + "/elsewhere");
        FileUtil.SetReadOnlyDirectory(_root + "/r");
        // Listing the name in `fileSet` must not make a lookup accept it.
        FileUtil.fileSet = [name];

        // A refused name gives an empty path, not an exception or null, whichever of these
        // functions is asked.
        Assert.Equal("", FileUtil.GetWritePath(name));
        Assert.Equal("", FileWarper.getWritePath(name));
        Assert.Equal("", FileUtil.GetReadOnlyPath(name));
        Assert.Equal("", FileUtil.GetWWWWritePath(name));
        Assert.Equal("", FileUtil.GetWWWReadOnlyPath(name));
        Assert.Equal("", FileUtil.GetWWWFixPath(name));
        Assert.Equal("", FileUtil.FilePath(name, FileUtil.DirectoryType.WritePath));
        Assert.Equal("", FileUtil.FilePath(name, FileUtil.DirectoryType.ReadPath));
        Assert.False(FileUtil.FileExist(name, FileUtil.DirectoryType.WritePath));
        Assert.False(FileUtil.FileExist(name, FileUtil.DirectoryType.ReadPath));
        Assert.False(FileUtil.FileExist(name));
        Assert.False(FileUtil.FileExist(name, out var full));
        Assert.Equal("", full);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"Refused the path '{name}'"));

        // Read through the asynchronous reader: an absent file, never what lies outside.
        var read = new List<object>();
        FileHandleSample.Instance.readFileString(name, read.Add);
        FileHandleSample.Instance.readFileBytes(name, read.Add);
        FileHandleSample.Instance.readFileStringAboutReadOnly(name, read.Add);
        FileHandleSample.Instance.readFileStringAboutWrite(name, read.Add);
        // The reader answers through callbacks while frames run, so the test steps until all four
        // have come. Refused names still get their callback, with an empty string or an empty
        // array, so a waiting caller is not left hanging.
        new HeadlessRunner().RunUntil(() => read.Count == 4, 100);
        Assert.Equal(["", Array.Empty<byte>(), "", ""], read);
    }

    [Fact]
    public void Writes_and_deletes_of_the_file_operations_stay_inside_the_root()
    {
        File.WriteAllText(_root + "/outside.txt", "keep");
        Assert.False(FileUtil.Save(new MemoryStream([1]), "../escaped"));
        Assert.False(FileUtil.Save("x".ToCharArray(), "../escaped"));
        Assert.False(File.Exists(_root + "/escaped"));
        Assert.False(FileUtil.Fremove("../outside.txt"));
        // ".." would delete the temporary directory and "" the writable root itself; both calls
        // must leave everything in place.
        FileUtil.deleteDirs("..");
        FileUtil.deleteDirs("");
        Assert.True(File.Exists(_root + "/outside.txt"));
        Assert.True(Directory.Exists(Writable));

        // The same operations succeed for a name inside the root, so the refusals above are not
        // just failures of every call. The directory "d" is made by the save.
        Assert.True(FileUtil.Save(new MemoryStream([1]), "d/f"));
        Assert.True(FileUtil.Fremove("d/f"));
    }

    /// <summary>
    /// `FileWarper` refuses with a warning and lets the script go on, while assigning to the
    /// application's settings raises a Lua error. `pcall` turns that error into false, so both
    /// results are false and the host's values stay as they were.
    /// </summary>
    [Fact]
    public void Scripts_cannot_delete_or_create_outside_the_root_nor_move_the_roots()
    {
        File.WriteAllText(_root + "/outside.txt", "keep");
        ApplicationSettings.PersistentDataPath = Writable;
        using var env = new LuaEnv();
        var results = env.DoString("""
            CS.FileWarper.deleteFile('../outside.txt')
            CS.FileWarper.createDir('../x')
            CS.FileWarper.createDir('inside/deep')
            local moved = pcall(function() CS.Engine.Application.PersistentDataPath = '/elsewhere' end)
            local set = pcall(function() CS.Engine.Application.TargetFrameRate = 5 end)
            return moved, set, CS.Engine.Application.PersistentDataPath
            """);

        Assert.True(File.Exists(_root + "/outside.txt"));
        Assert.False(Directory.Exists(_root + "/x"));
        Assert.True(Directory.Exists(Writable + "/inside/deep"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'../outside.txt'"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'../x'"));
        Assert.Equal([false, false, Writable], results);
        Assert.Equal(Writable, Application.PersistentDataPath);
        Assert.Equal(60, Application.TargetFrameRate);
    }
}
