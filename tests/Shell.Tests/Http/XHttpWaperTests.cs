/*
 * Checks the HTTP functions that scripts use, which take the names of global Lua functions as
 * callbacks. The constructor defines those functions; each appends a line to the Lua table calls,
 * and the tests step the world until that table has the expected entries and then read it back.
 * The local server puts a byte order mark in front of its text, which shows where the bytes are
 * decoded and where they are passed on raw.
 */
using System.Text;
using Core.Resource;

namespace Shell.Tests.Http;

[Collection(RunContextCollection.Name)]
public sealed class XHttpWaperTests : WorldFixture
{
    /// <summary>
    /// A body is 3 bytes of mark, 4 bytes for "hé " (é takes two in UTF-8) and the path, so "/b"
    /// gives 9 bytes.
    /// </summary>
    private readonly TestHttpServer _server = new(c => Task.FromResult(c.Path == "/missing"
        ? (404, Array.Empty<byte>())
        : (200, (byte[])[0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("hé " + c.Path)])));

    public XHttpWaperTests()
    {
        LuaEnvSingleton.Instance.DoString("""
            calls = {}
            function record(...) calls[#calls + 1] = table.concat({ ... }, ",", 1, select("#", ...)) end
            function on_bytes(b) calls[#calls + 1] = "bytes " .. #b .. " " .. b:byte(1) end
            function on_saved(ok) calls[#calls + 1] = "saved " .. tostring(ok) end
            function on_progress(path) calls[#calls + 1] = "progress " .. path end
            function on_error(status, text) calls[#calls + 1] = "error " .. status end
            """);
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The Lua integer arrives as a boxed long, which must be unboxed as long before it can be
    /// narrowed to int.
    /// </summary>
    private int CallCount() => (int)(long)LuaEnvSingleton.Instance.DoString("return #calls")[0]!;

    [Fact]
    public void Get_hands_text_without_byte_order_mark_and_binary_post_hands_bytes()
    {
        XHttpWaper.request_get(_server.Url, "a", "record", "on_error");
        XHttpWaper.request_post_binary(_server.Url, "b", "on_bytes", "on_error", [1, 2, 3]);
        XHttpWaper.request_get(_server.Url, "missing", "record", "on_error");
        Assert.True(StepUntil(() => CallCount() == 3));
        var calls = (object?[])LuaEnvSingleton.Instance.DoString("return calls[1], calls[2], calls[3]");
        // The text callback gets the body without its mark. The binary one gets all 9 bytes,
        // beginning with 239, which is 0xEF, the first byte of the mark.
        Assert.Equal(["hé /a", "bytes 9 239", "error 403"], calls);
    }

    [Fact]
    public void Empty_names_call_nothing()
    {
        XHttpWaper.request_get(_server.Url, "a", "", "");
        XHttpWaper.request_get(_server.Url, "missing", "record", "");
        XHttpWaper.request_get(_server.Url, "c", "record", "on_error");
        // The third request marks the end of the wait, as the first two must leave no trace; ten
        // further steps then catch a late call.
        Assert.True(StepUntil(() => CallCount() == 1));
        Runner.Run(10);
        Assert.Equal("hé /c", LuaEnvSingleton.Instance.DoString("return calls[1]")[0]);
        Assert.Equal(1, CallCount());
    }

    [Fact]
    public void Down_reports_the_path_every_step_then_saves_the_file()
    {
        XHttpWaper.down(_server.Url, "dl/x.bin", "on_saved", "on_error", "on_progress");
        Assert.True(StepUntil(() => (bool)LuaEnvSingleton.Instance.DoString("return calls[#calls] == 'saved true'")[0]!));
        var calls = (object?[])LuaEnvSingleton.Instance.DoString("return table.unpack(calls)");
        Assert.True(calls.Length >= 3);
        Assert.All(calls.SkipLast(1), c => Assert.Equal("progress dl/x.bin", c));
        // The sum is 16: 3 bytes of mark, 4 of "hé " and 9 of path. The file is thus saved with
        // its mark.
        Assert.Equal(8 + "/dl/x.bin".Length - 1, File.ReadAllBytes(FileUtil.GetWritePath("dl/x.bin")).Length);
    }
}
