/*
 * Exercises the static file helpers on real files in a temporary folder that holds a writable
 * root, /w, and a read-only root, /r. The constructor points the static roots there and attaches a
 * log sink; Dispose takes the sink off, resets the world and deletes the folder. Tests arrange
 * files with System.IO, call a helper by its relative or full path, and then check the return
 * value, the disk and, for failures and deletions, the log lines. The roots are static state, so
 * the class belongs to the run context collection.
 */
using Core.Resource;
using Engine;
using static Core.Resource.FileUtil;

namespace Shell.Tests.Files;

[Collection(RunContextCollection.Name)]
public sealed class FileUtilTests : IDisposable
{
    /// <summary>
    /// Backslashes are turned into slashes because the expected paths below are built with slashes
    /// and compared as strings.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("files").FullName.Replace('\\', '/');
    private readonly MemoryLogSink _log = new();

    public FileUtilTests()
    {
        World.Reset();
        SetWriteDirectory(_root + "/w");
        SetReadOnlyDirectory(_root + "/r");
        // Only /w is created here. A test that needs files under /r creates that folder itself.
        Directory.CreateDirectory(_root + "/w");
        HostLog.AddSink(_log);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(_log);
        World.Reset();
        Directory.Delete(_root, true);
    }

    [Theory]
    [InlineData(@"C:\data\app", "C:/data/app/")]
    [InlineData("/data/app/", "/data/app/")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Roots_are_normalised(string? given, string stored)
    {
        SetWriteDirectory(given);
        Assert.Equal(stored, writeDirectory);
        SetReadOnlyDirectory(given);
        Assert.Equal(stored, readOnlyDirectory);
        // A stored root ends in a slash, so joining is plain concatenation. An empty or null root
        // is stored as an empty string without a slash, which leaves "x/y" relative.
        Assert.Equal(stored + "x/y", GetWritePath("x/y"));
    }

    [Fact]
    public void Fix_path_prefers_the_writable_copy_and_the_package_is_never_listed()
    {
        Assert.Equal(_root + "/r/v3/m_v_d", GetWWWFixPath("v3/m_v_d"));
        Directory.CreateDirectory(_root + "/w/v3");
        File.WriteAllText(_root + "/w/v3/m_v_d", "x");
        Assert.Equal("file:///" + _root + "/w/v3/m_v_d", GetWWWFixPath("v3/m_v_d"));

        Directory.CreateDirectory(_root + "/r");
        File.WriteAllText(_root + "/r/only", "x");
        // The file does exist under /r, yet both overloads report it missing, so false for a read
        // path does not mean that the file is absent.
        Assert.False(FileExist("only", DirectoryType.ReadPath));
        Assert.False(FileExist("only"));
        Assert.True(FileExist("v3/m_v_d", out var full));
        Assert.Equal(_root + "/w/v3/m_v_d", full);
        Assert.False(FileExist("", DirectoryType.WritePath));
        // FixPath yields an empty string even for a file that exists under /w, and so does an
        // empty name for any root tried here.
        Assert.Equal("", FilePath("v3/m_v_d", DirectoryType.FixPath));
        Assert.Equal("", FilePath("", DirectoryType.ReadPath));
        Assert.Equal(_root + "/r/a", FilePath("a", DirectoryType.ReadPath));
    }

    [Fact]
    public void Save_writes_from_the_stream_position_and_replaces_the_file()
    {
        var bytes = Enumerable.Range(0, 25).Select(i => (byte)i).ToArray();
        var m = new MemoryStream();
        m.Write(bytes);
        // Saving starts at position 10 of 25 bytes, so 15 bytes, 10 to 24, reach the file. The
        // missing folders a and b are created on the way.
        m.Position = 10;
        Assert.True(Save(m, "a/b/c.bin"));
        Assert.Equal(bytes[10..], File.ReadAllBytes(_root + "/w/a/b/c.bin"));

        // Characters are saved as UTF-8, so these five take six bytes. That is shorter than the 15
        // already there, so leftover bytes would show if the file were not replaced.
        Assert.True(Save("héllo".ToCharArray(), "a/b/c.bin"));
        Assert.Equal("héllo"u8.ToArray(), File.ReadAllBytes(_root + "/w/a/b/c.bin"));
        Assert.Empty(Directory.GetFiles(_root + "/w/a/b", "*.part"));
        Assert.False(Save((MemoryStream?)null, "x"));
    }

    [Fact]
    public void Failures_yield_false_with_a_log_line()
    {
        // A plain file stands where Save needs a folder, which makes creating blocker/inner.bin
        // fail on any platform.
        File.WriteAllText(_root + "/w/blocker", "file, not folder");
        Assert.False(Save(new MemoryStream([1, 2]), "blocker/inner.bin"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning);

        // The log is emptied so that the next check covers Fremove alone: a missing file gives
        // false but is not worth a log line.
        _log.Clear();
        Assert.False(Fremove("missing"));
        Assert.Empty(_log.Lines);
        Assert.True(Fremove("blocker"));
        Assert.False(Rename(_root + "/w/none", _root + "/w/other"));
        Assert.False(CreateFolderByFile("no-slash"));
        Assert.True(_log.Contains("CreateFolderByFile failed. not find '/'. filepath:no-slash"));
    }

    [Fact]
    public void Rename_replaces_the_target()
    {
        File.WriteAllText(_root + "/w/from", "new");
        File.WriteAllText(_root + "/w/to", "old");
        Assert.True(Rename(_root + "/w/from", _root + "/w/to"));
        Assert.Equal("new", File.ReadAllText(_root + "/w/to"));
        Assert.False(File.Exists(_root + "/w/from"));
    }

    [Fact]
    public void DeleteDirs_logs_each_file_before_and_each_folder_after_its_contents()
    {
        Directory.CreateDirectory(_root + "/w/t/sub");
        File.WriteAllText(_root + "/w/t/sub/a", "");
        File.WriteAllText(_root + "/w/t/b", "");
        deleteDirs("t");
        Assert.False(Directory.Exists(_root + "/w/t"));
        var lines = _log.Lines.Select(l => l.Message).ToArray();
        var full = Path.GetFullPath(_root + "/w/t");
        // Subfolders go before the files beside them, hence sub/a, sub, b and then t itself. The
        // messages carry full paths with the platform's separators, so the expected ones are built
        // with Path.Combine.
        Assert.Equal(
        [
            "删除文件:" + Path.Combine(full, "sub", "a") + "__over",
            "删除文件夹:" + Path.Combine(full, "sub") + "__over",
            "删除文件:" + Path.Combine(full, "b") + "__over",
            "删除文件夹:" + full + "__over",
        ], lines);
        deleteDirs("t"); // a missing folder is a no-op
    }

    [Fact]
    public void Listings_walk_depth_first()
    {
        Directory.CreateDirectory(_root + "/w/l/a/a1");
        Directory.CreateDirectory(_root + "/w/l/b");
        File.WriteAllText(_root + "/w/l/top", "");
        File.WriteAllText(_root + "/w/l/a/a1/deep", "");
        // Cuts off the root and the four characters of "/w/l", leaving "/a", "/a/a1" and "/b".
        var dirs = GetDirs(_root + "/w/l").Select(d => d[(_root.Length + 4)..]).ToList();
        Assert.Equal(3, dirs.Count);
        // The order of the siblings a and b is left open; what must hold is that a1 follows its
        // parent directly.
        Assert.Equal(dirs.IndexOf("/a") + 1, dirs.IndexOf("/a/a1"));
        Assert.Equal(["top", "deep"], GetAllFileName(_root + "/w/l").Select(Path.GetFileName));
        // A missing folder is treated differently by the two helpers: GetFileName gives an empty
        // list, while GetDirs throws.
        Assert.Empty(GetFileName(_root + "/w/none"));
        Assert.ThrowsAny<IOException>(() => GetDirs(_root + "/w/none"));
    }

    [Fact]
    public void Md5_is_lowercase_hex()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utils.Md5("abc"));
        // Hashing starts at the stream's position, so skipping the x gives the same hash as "abc".
        // The stream is left at its end, and a caller must rewind it to read it again.
        var s = new MemoryStream("xabc"u8.ToArray()) { Position = 1 };
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utils.Md5(s));
        Assert.Equal(s.Length, s.Position);
    }

    [Fact]
    public void Asynchronous_reads_hand_text_or_bytes_to_the_callback()
    {
        File.WriteAllText(_root + "/w/note.txt", "written");
        Directory.CreateDirectory(_root + "/r");
        File.WriteAllText(_root + "/r/note.txt", "shipped");
        var results = new List<object>();
        var reader = FileHandleSample.Instance;
        reader.readFileString("note.txt", results.Add);
        reader.readFileStringAboutReadOnly("note.txt", results.Add);
        reader.readFileBytes("note.txt", results.Add);
        var runner = new HeadlessRunner();
        // The callbacks arrive while the runner steps, and the short sleep gives reads on other
        // threads time to finish. The checks below use Contains because the order of completion is
        // not fixed.
        Assert.True(runner.RunUntil(() => { Thread.Sleep(1); return results.Count == 3; }, 5000));
        Assert.Contains("written", results);
        Assert.Contains("shipped", results);
        Assert.Contains(results, r => r is byte[] b && b.SequenceEqual("written"u8.ToArray()));
    }
}
