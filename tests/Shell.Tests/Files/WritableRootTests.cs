/*
 * Checks that relative paths given by callers and by Lua scripts resolve only below the writable
 * root. The first tests ask WritableRoot directly, and the later ones go through FileUtil and a
 * LuaEnv, judging the result by what is on disk and by the warnings logged. The constructor sets
 * the root and attaches the log sink, and Dispose undoes both and deletes the temporary folder.
 */
using Core.Resource;
using Engine;
using Scripting;

namespace Shell.Tests.Files;

/// <summary>Scripts and servers act only inside the writable root, and scripts cannot move the roots.</summary>
[Collection(RunContextCollection.Name)]
public sealed class WritableRootTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("root").FullName.Replace('\\', '/');
    private readonly MemoryLogSink _log = new();

    public WritableRootTests()
    {
        World.Reset();
        Directory.CreateDirectory(Writable);
        FileUtil.SetWriteDirectory(Writable);
        HostLog.AddSink(_log);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(_log);
        World.Reset();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// The root lies one level below the temporary folder, so "../outside.txt" names a place that a
    /// test can inspect and that Dispose cleans up.
    /// </summary>
    private string Writable => _root + "/w";

    /// <summary>
    /// Refusal goes by the form of the path, not by where it would end up: "./a" and "a/" would
    /// stay inside but are refused like "..", absolute paths, drive prefixes, backslashes, empty
    /// segments and a null character. "a/.." is refused too, as it names the root itself.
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
        // A refused path gives an empty string rather than null, and the warning quotes the path
        // as it was given.
        Assert.Equal("", full);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"Refused the path '{path}'"));
    }

    /// <summary>
    /// Dots are fine as part of a name: ".language" and "c..d" are ordinary segments, unlike "."
    /// and "..". An accepted path logs nothing.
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

    [Fact]
    public void A_symbolic_link_below_the_root_is_not_followed()
    {
        Directory.CreateDirectory(_root + "/elsewhere");
        // The link itself has a harmless relative name, so the check has to look at the disk and
        // not just at the text of the path.
        Directory.CreateSymbolicLink(Writable + "/link", _root + "/elsewhere");

        Assert.Contains("symbolic link", WritableRoot.Refusal("link/f"));
        Assert.False(FileUtil.Save(new MemoryStream([1, 2, 3]), "link/f"));
        // Here the link is the target itself rather than a folder on the way, and it is refused as
        // well.
        Assert.False(FileUtil.Save("abc".ToCharArray(), "link"));
        Assert.Empty(Directory.GetFileSystemEntries(_root + "/elsewhere"));
        // Segments that do not exist yet are accepted; otherwise Save could not create new
        // folders.
        Assert.True(WritableRoot.IsSafe("absent/f"));
    }

    [Fact]
    public void Writes_and_deletes_of_the_file_operations_stay_inside_the_root()
    {
        File.WriteAllText(_root + "/outside.txt", "keep");
        Assert.False(FileUtil.Save(new MemoryStream([1]), "../escaped"));
        Assert.False(FileUtil.Save("x".ToCharArray(), "../escaped"));
        Assert.False(File.Exists(_root + "/escaped"));
        Assert.False(FileUtil.Fremove("../outside.txt"));
        // ".." names the parent and "" the root itself. deleteDirs returns nothing, so the two
        // checks below look at the disk to see that both survive.
        FileUtil.deleteDirs("..");
        FileUtil.deleteDirs("");
        Assert.True(File.Exists(_root + "/outside.txt"));
        Assert.True(Directory.Exists(Writable));

        Assert.True(FileUtil.Save(new MemoryStream([1]), "d/f"));
        Assert.True(FileUtil.Fremove("d/f"));
    }

    [Fact]
    public void Scripts_cannot_delete_or_create_outside_the_root_nor_move_the_roots()
    {
        File.WriteAllText(_root + "/outside.txt", "keep");
        // The host sets the path through ApplicationSettings before the script runs; the script
        // sees it through Application and must not be able to assign it.
        ApplicationSettings.PersistentDataPath = Writable;
        using var env = new LuaEnv();
        // The refused deleteFile and createDir calls are not wrapped in pcall, so they have to
        // return without raising an error for the rest to run. The two assignments do raise one,
        // which pcall turns into false.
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
        // The frame rate still has the value 60, not the 5 that the script tried to assign.
        Assert.Equal(60, Application.TargetFrameRate);
    }
}
