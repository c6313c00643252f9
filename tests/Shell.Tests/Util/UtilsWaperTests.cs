/*
 * Drives the script-facing utility API through Lua chunks and checks returned values as well as
 * effects: log lines, debug draws, component switches, file callbacks and the teardown of a run.
 * Each test calls Boot first, which writes the entry script and starts the game, and then passes
 * chunks to Eval. Functions defined by the entry script are later called by stepped frames or by
 * name from Eval. The restart and quit tests drop the Lua environment from inside a script call,
 * so from then on they look only at C# state and the log.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Core.Net;
using Engine;
using HotUpdate;
using Shell.Tests.Boot;

namespace Shell.Tests.Util;

/// <summary>The scripts' utility API, called from Lua: colours, byte counts, gzip, xor, and the restart's clearing.</summary>
[Collection(RunContextCollection.Name)]
public sealed class UtilsWaperTests : IDisposable
{
    /// <summary>
    /// Prefix of the line logged for a destroyed object; the object's name follows it directly, and
    /// the match is ordinal.
    /// </summary>
    private const string DestroyedLine = "���ٶ���";
    private const string NoColourLine = "Ҫת����hex color string����ʮ������";

    private readonly ScriptFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives only the chunk's first result, or null when there is none, so a null can mean either
    /// nil or no result. Tests that need several results call DoString themselves.
    /// </summary>
    private static object? Eval(string chunk) => LuaEnvSingleton.Instance.DoString(chunk) is [var first, ..] ? first : null;

    /// <summary>
    /// The entry script has to be written before startGame, which runs it. The check on BootFailure
    /// makes a broken script fail here instead of in a later, unrelated assertion.
    /// </summary>
    private void Boot(string entry = "")
    {
        _f.WriteEntry(entry);
        CsMain.Instance.startGame(null);
        Assert.Null(CsMain.BootFailure);
    }

    /// <summary>
    /// Two hex digits make one channel over 255: 80 is 128 / 255, and 33 is 51 / 255 = 0.2. In the
    /// short forms each digit is doubled, so 8 becomes 88 = 136, and a, b, c become 170, 187, 204.
    /// Without alpha digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("#0f08", 0f, 1f, 0f, 136 / 255f)]
    [InlineData("#336699", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("#abc", 170 / 255f, 187 / 255f, 204 / 255f, 1f)]
    [InlineData("yellow", 1f, 1f, 0f, 1f)]
    public void GetColorByHexCol_reads_html_colours(string text, float r, float g, float b, float a)
    {
        Boot();
        var c = Assert.IsType<Color>(Eval($"return CS.UtilsWaper.GetColorByHexCol('{text}')"));
        Assert.Equal(new Color(r, g, b, a), c, (x, y) => Math.Abs(x.R - y.R) < 1e-6 && Math.Abs(x.G - y.G) < 1e-6 && Math.Abs(x.B - y.B) < 1e-6 && Math.Abs(x.A - y.A) < 1e-6);
        Assert.DoesNotContain(_f.Log.Lines, l => l.Message == NoColourLine);
    }

    /// <summary>
    /// Covers a text with no hash, a wrong digit count (five), letters that are not hex digits, and
    /// the empty text.
    /// </summary>
    [Theory]
    [InlineData("no colour")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void GetColorByHexCol_of_a_text_that_is_no_colour_is_all_zeros_with_one_log_line(string text)
    {
        Boot();
        Assert.Equal(new Color(0, 0, 0, 0), Eval($"return CS.UtilsWaper.GetColorByHexCol('{text}')"));
        Assert.Single(_f.Log.Lines, l => l.Message == NoColourLine);
    }

    [Fact]
    public void Byte_lengths_xor_and_gzip_round_trips()
    {
        Boot();
        // The length counts UTF-8 bytes, not characters: two characters of three bytes each give
        // 6. Expected values are long because Lua integers arrive in C# as long.
        Assert.Equal(6L, Eval("return CS.UtilsWaper.GetStringByteLength('中文')"));
        Assert.Equal(0L, Eval("return CS.UtilsWaper.GetStringByteLength('')"));
        Assert.Equal(3L, Eval("return CS.UtilsWaper.GetStringByteLength('abc')"));
        Assert.Equal(6L, Eval("return CS.BitWaper.xor(5, 3)"));
        Assert.Equal(-1L, Eval("return CS.BitWaper.xor(-1, 0)"));
        // The lowest int has only its sign bit set, so xor with 1 gives -2147483647. This pins the
        // result to signed 32-bit arithmetic at its edge.
        Assert.Equal(int.MinValue + 1L, Eval("return CS.BitWaper.xor(-2147483648, 1)"));

        // Bytes reach a script as a byte string, and come back as text.
        Assert.Equal("plain", Eval("return CS.UtilsWaper.DecompressGZib('plain')"));
        // 1F 8B are the two bytes every gzip stream starts with. They are compared inside Lua, so
        // the binary string need not cross into C#.
        Assert.Equal(true, Eval("local z = CS.UtilsWaper.CompressGZib('round trip') return z:byte(1) == 0x1F and z:byte(2) == 0x8B"));
        Assert.Equal("round trip", Eval("return CS.UtilsWaper.DecompressGZib(CS.UtilsWaper.CompressGZib('round trip'))"));
        Assert.Null(Eval("return CS.UtilsWaper.DecompressGZib(nil)"));
    }

    /// <summary>Counts the debug lines a camera pass could draw, frame by frame.</summary>
    private sealed class DebugLineCounter : IRenderBackend
    {
        public readonly List<int> Counts = new();
        public bool SupportsShaders => false;
        public bool SupportsFormat(RenderTextureFormat format) => true;
        public void BeginFrame() { }
        /// <summary>
        /// Takes the number of lines present at the moment a camera draws. With one camera in the
        /// scene, each frame adds one entry.
        /// </summary>
        public void DrawCamera(Camera camera, RenderTexture? target, IReadOnlyList<Renderer> renderers, IReadOnlyList<Projector> projectors) => Counts.Add(DebugDraw.Lines.Count);
        public void Blit(Texture source, RenderTexture? destination, Material? material, int pass) { }
        public void DrawCanvases(Camera? camera, RenderTexture? target) { }
        public void EndFrame() { }
        public void Release(RenderTexture texture) { }
    }

    [Fact]
    public void Debug_lines_and_circles_reach_the_cameras_in_every_frame_of_their_duration()
    {
        // Frames of a quarter second; in the first, a line for half a second and a circle (628 segments) for a quarter.
        Boot("""
            function update_lua()
                frame = (frame or 0) + 1
                if frame ~= 1 then return end
                CS.UtilsWaper.DrawLine(0, 0, 0, 1, 1, 1, CS.Engine.Color(1, 0, 0, 1), 0.5)
                CS.UtilsWaper.DrawCircle(CS.System.Numerics.Vector3(0, 0, 0), 2, CS.Engine.Color(0, 1, 0, 1), 0.25)
            end
            """);
        var counter = new DebugLineCounter();
        World.Renderer = counter;
        // Counting happens in DrawCamera, so without a camera the list would stay empty.
        new SceneObject("camera").AddComponent<Camera>();
        new HeadlessRunner(0.25f).Run(4);
        // Frame one holds 628 circle segments and one line, 629 together. The circle's quarter
        // second is then over, the line's half second covers one more frame, and the last two
        // frames show that nothing lingers.
        Assert.Equal([629, 1, 0, 0], counter.Counts);
    }

    [Fact]
    public void SetUIEffectEanbled_switches_every_shadow_and_outline_of_a_subtree_inactive_objects_included()
    {
        Boot();
        Eval("""
            local UI = CS.Engine.UI
            local function node(name, parent)
                local o = CS.Engine.SceneObject(name, true)
                if parent then o.Transform:SetParent(parent.Transform, false) end
                return o
            end
            root = node("root")
            root:AddComponent(UI.Image)
            rootShadow = root:AddComponent(UI.Shadow)
            local hidden = node("hidden", root)
            hidden:AddComponent(UI.Text)
            hiddenOutline = hidden:AddComponent(UI.Outline)
            hidden:SetActive(false)
            outside = node("outside"):AddComponent(UI.Outline)
            CS.UtilsWaper.SetUIEffectEanbled(root, false)
            """);
        // The outline on the inactive child is switched off like the root's shadow, while the one
        // outside the subtree stays on.
        Assert.Equal([false, false, true], LuaEnvSingleton.Instance.DoString("return rootShadow.Enabled, hiddenOutline.Enabled, outside.Enabled"));

        // The nil call comes last, so the values read next also show that it neither raised an
        // error nor switched anything off.
        Eval("CS.UtilsWaper.SetUIEffectEanbled(root, true) CS.UtilsWaper.SetUIEffectEanbled(nil, false)");
        Assert.Equal([true, true, true], LuaEnvSingleton.Instance.DoString("return rootShadow.Enabled, hiddenOutline.Enabled, outside.Enabled"));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("cut at 14 bytes")]
    [InlineData("trailer cut off")]
    public void A_damaged_or_truncated_gzip_stream_is_logged_as_an_error_and_yields_nil(string fault)
    {
        Boot();
        // The repeated letters only lengthen the content; the stream has to be longer than the 14
        // bytes that one case keeps.
        Core.Util.Data.CompressGZib(Encoding.UTF8.GetBytes("hello gzip " + new string('x', 200)), out var gzip);
        if (fault == "damaged")
        {
            // A plain gzip header takes ten bytes, so offsets 12 and 13 fall in the compressed
            // data: the stream is still recognised as gzip and fails while being unpacked.
            gzip[12] ^= 0xFF;
            gzip[13] ^= 0xFF;
        }
        // The last eight bytes of a gzip stream hold its checksum and length. Cutting them leaves
        // the compressed data whole, so this case fails only if the missing trailer is noticed.
        var input = fault switch { "cut at 14 bytes" => gzip[..14], "trailer cut off" => gzip[..^8], _ => gzip };
        LuaEnvSingleton.Instance.SetGlobal("stream", input);
        // Comparing with nil inside Lua returns true or false, whereas a plain null from Eval
        // could also mean that the chunk returned nothing.
        Assert.Equal(true, Eval("return CS.UtilsWaper.DecompressGZib(stream) == nil"));
        Assert.Single(_f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("DecompressGZib Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void readFileString_reads_inside_the_roots_only_and_without_a_callback_name_does_nothing_and_logs_no_stack_trace()
    {
        File.WriteAllText(Path.Combine(_f.Root, "outside.txt"), "outside");
        File.WriteAllText(Path.Combine(_f.Writable, "inside.txt"), "inside");
        Boot("function got(text) results[#results + 1] = text end results = {}");
        Eval("""
            CS.UtilsWaper.readFileString('inside.txt', 'got')
            CS.UtilsWaper.readFileString('../outside.txt', 'got')
            CS.UtilsWaper.readFileBytes('../../../../../../../../etc/hostname', 'got')
            CS.UtilsWaper.readFileString('inside.txt', nil)
            CS.UtilsWaper.readFileBytes('inside.txt', nil)
            """);
        var runner = new HeadlessRunner();
        // Reads finish across frames, so the loop steps until the three named calls have reported,
        // with 500 rounds as the limit. The two refused paths call back as well, with empty text.
        for (int i = 0; i < 500 && Eval("return #results") is not 3L; i++)
        {
            runner.Step();
            Thread.Sleep(2);
        }
        // Extra frames give a callback from the calls without a name time to show up as an
        // unwanted fourth result.
        runner.Run(3);

        // The order of arrival is not fixed, so the results are sorted first: two empty texts,
        // then "inside", joined as "||inside".
        Assert.Equal("||inside", Eval("table.sort(results) return table.concat(results, '|')"));
        Assert.DoesNotContain(_f.Log.Lines, l => l.Level == LogLevel.Error || l.Message.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void restartApp_of_A_B_destroys_both_logs_one_line_each_skips_a_missing_name_and_clears_the_run_for_a_new_boot()
    {
        Boot("""
            function restart() CS.UtilsWaper.restartApp("A|Missing|B") end
            function update_lua() frames = (frames or 0) + 1 end
            """);
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var kept = new SceneObject("C");
        bool tweenDone = false;
        // The tween belongs to the object that survives and lasts ten seconds, so its completion
        // is expected from the clearing and not from elapsed time.
        Tweens.Float(0, 1, 10f, _ => { }, kept).OnComplete(() => tweenDone = true);
        // These values differ from the cleared state checked at the end, so the later assertions
        // can tell a reset from a value that was never set.
        PingServerManager.Instance.isPinging = true;
        XUnionManager.Instance.initXAd("debug");
        UpdateMgr.Instance.total_file_num = 7;

        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        Eval($"sock = CS.XSocketWaper.createXSocket() sock:set_listener(function() end, function() end, function() end) sock:asyc_connection('127.0.0.1', {((IPEndPoint)server.LocalEndpoint).Port})");
        // Blocks until the script's connection arrives, so a live socket exists before the
        // restart.
        using var peer = server.AcceptSocket();
        var runner = new HeadlessRunner();
        runner.Step();
        Assert.Equal(1L, Eval("return frames"));

        // The script's caller learns that the call was abandoned, and the run's scripts stop.
        Assert.True(AppRestart.Abandons(Assert.Throws<Scripting.LuaScriptException>(() => Eval("restart()"))));
        runner.Step();

        // The name without an object leaves no line, and the others follow the order of the
        // argument.
        Assert.Equal([DestroyedLine + "A", DestroyedLine + "B"], _f.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith(DestroyedLine, StringComparison.Ordinal)));
        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.True(tweenDone);
        Assert.Equal(0, Tweens.RunningCount);
        Assert.False(CsMain.Instance.isStart);
        Assert.False(LuaEnvSingleton.HasInstance);
        Assert.False(XUnionManager.Instance.isInitedAds);
        Assert.False(PingServerManager.Instance.isPinging);
        Assert.Equal(0, UpdateMgr.Instance.total_file_num);
        Assert.Empty(XSocketManager.Instance.c_map);
        // A socket that is readable with no bytes available has been closed by the other end. The
        // poll waits up to 5,000,000 microseconds, which is five seconds.
        Assert.True(peer.Poll(5_000_000, SelectMode.SelectRead) && peer.Available == 0, "the script's connection stayed open after the restart");
        Assert.True(AppRestart.Requested);
        var messages = _f.Log.Lines.Select(l => l.Message).ToList();
        var order = new[] { "stop game", "PersistentSingleton clearInfo: _sm_dont_PingServerManager", "PersistentSingleton clearInfo: _sm_dont_XSocketManager" }
            .Select(m => messages.IndexOf(m)).ToList();
        // IndexOf gives -1 for a missing message. In first place a -1 would still look sorted, so
        // absence is ruled out before the order is compared.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order(), order);
    }

    /// <summary>
    /// Quitting abandons the script call with the same kind of exception as a restart; the two are
    /// told apart by QuitRequested being set and Requested staying false.
    /// </summary>
    [Fact]
    public void QuitApplication_stops_the_game_drops_the_environment_and_asks_the_application_to_quit()
    {
        Boot("function quit() CS.UtilsWaper.QuitApplication() end");
        Assert.True(AppRestart.Abandons(Assert.Throws<Scripting.LuaScriptException>(() => Eval("quit()"))));
        Assert.False(CsMain.Instance.isStart);
        Assert.False(LuaEnvSingleton.HasInstance);
        Assert.True(Application.QuitRequested);
        Assert.False(AppRestart.Requested);
    }
}
