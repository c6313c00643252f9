/*
 * Evaluates small Lua chunks against the C# classes exposed under CS and compares the values that
 * come back. The environment is created directly, without a boot, so no signed scripts are
 * involved. Work that finishes later, such as a file read or a ping, has to be driven by the test
 * itself until a Lua global set by the callback appears.
 */
using Core.Resource;
using Engine;
using Scripting;

namespace Shell.Tests.Boot;

/// <summary>The shell's classes that scripts call by the Parts' names, called from Lua.</summary>
[Collection(RunContextCollection.Name)]
public sealed class ScriptSurfaceTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("surface").FullName;
    private readonly LuaEnv _env = new();

    public ScriptSurfaceTests()
    {
        World.Reset();
        // Only the writable folder is created, so the read-only root names a folder that does not
        // exist.
        FileUtil.SetReadOnlyDirectory(_root + "/r");
        FileUtil.SetWriteDirectory(_root + "/w");
        Directory.CreateDirectory(_root + "/w");
    }

    public void Dispose()
    {
        _env.Dispose();
        World.Reset();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The chunk must return at least one value, since the first result is read.
    /// </summary>
    private object? Eval(string chunk) => _env.DoString(chunk)[0];

    [Fact]
    public void File_roots_and_digests_of_the_file_Part()
    {
        File.WriteAllText(_root + "/w/v3_m_v_d", "x");
        // The path is only joined, not looked up: the file on disk is v3_m_v_d, and no v3 folder
        // exists.
        Assert.Equal(_root + "/w/v3/m_v_d", Eval("return CS.Core.Resource.FileUtil.GetWritePath('v3/m_v_d')"));
        Assert.Equal("file:///" + _root + "/w/v3_m_v_d", Eval("return CS.Core.Resource.FileUtil.GetWWWFixPath('v3_m_v_d')"));
        Assert.Equal(false, Eval("return CS.Core.Resource.FileUtil.FileExist('v3_m_v_d', CS.Core.Resource.FileUtil.DirectoryType.ReadPath)"));
        Assert.Equal(true, Eval("return CS.Core.Resource.FileUtil.Fremove('v3_m_v_d')"));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Eval("return CS.Core.Resource.Utils.Md5('')"));
    }

    /// <summary>
    /// The constructor calls SetWriteDirectory from C#, so the member exists there. Scripts see nil
    /// because it is not exposed to them.
    /// </summary>
    [Theory]
    [InlineData("SetWriteDirectory")]
    [InlineData("writeDirectory")]
    [InlineData("Rename")]
    public void Scripts_cannot_move_the_roots_or_work_on_full_paths(string member) =>
        Assert.Equal(true, Eval($"return CS.Core.Resource.FileUtil.{member} == nil"));

    [Fact]
    public void An_asynchronous_read_reaches_a_script_callback()
    {
        File.WriteAllText(_root + "/w/note.txt", "written");
        _env.DoString("CS.Core.Resource.FileHandleSample.Instance:readFileString('note.txt', function(text) got = text end)");
        // The callback arrives while frames run, so the runner steps until the global is set or
        // the bound of 5000 is reached. The short sleep gives the read time to finish.
        Assert.True(new HeadlessRunner().RunUntil(() => { Thread.Sleep(1); return Eval("return got") is not null; }, 5000));
        Assert.Equal("written", Eval("return got"));
    }

    [Fact]
    public void Utility_functions_compression_and_the_memory_tally()
    {
        // The tally's array has length 4: index 2 reads back 1.5, while adding under 7 raises no
        // error and leaves the length unchanged. Two GenID calls in a row differ by one. This MD5
        // returns upper case, unlike Utils.Md5 in Core.Resource.
        var r = _env.DoString("""
            local U, D = CS.Core.Util.Utils, CS.Core.Util.Data
            local ok, packed = D.CompressZlib('hello hello hello')
            local ok2, unpacked = D.DecompressZlib(packed, 0)
            local m = CS.Core.Util.MemoryManager.getInstance()
            m:AddMemory(2, 1.5)
            m:AddMemory(7, 9)
            return U.MD5(''), U.GetFileNameByPath('levels/forest/Camp.scene'), U.GenID() + 1 == U.GenID(),
                   ok and ok2, unpacked, m:getMemorySize(2), #m.memoryArray, m.memoryArray[2]
            """);
        Assert.Equal(new object?[] { "D41D8CD98F00B204E9800998ECF8427E", "Camp", true, true, "hello hello hello", 1.5, 4L, 1.5 }, r);
    }

    [Fact]
    public void A_ping_from_a_script_is_reported_to_its_function()
    {
        // The list is cleared first so that the count starts at zero, and pending is taken in the
        // same chunk, before any progress call can complete the ping.
        _env.DoString("""
            local pings = CS.PingServerManager.Instance
            pings:clearInfo()
            pings:pingServer('127.0.0.1', function(ip, ms) reported = ip end)
            pending = pings.pingList.Count
            """);
        Assert.Equal(1L, Eval("return pending"));
        // No frames run here, so the loop calls progress itself. It ends at the first report or
        // after 15 seconds, and a timeout then fails the assertion below.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (Eval("CS.PingServerManager.Instance:progress() return reported") is null && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.Equal("127.0.0.1", Eval("return reported"));
        // A reported ping has left the list.
        Assert.Equal(0L, Eval("return CS.PingServerManager.Instance.pingList.Count"));
    }

    [Fact]
    public void Pools_are_counted_through_the_pool_map()
    {
        Assert.Equal(0L, Eval("return CS.EzResourceManager.Instance.poolDict.Count"));
    }
}
