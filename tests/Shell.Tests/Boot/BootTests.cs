/*
 * Boots the program through CsMain with scripts that a ScriptFixture writes to a read-only and a
 * writable root, then checks what the scripts and the host did. A test first writes its scripts,
 * then calls startGame, then lets a HeadlessRunner step through frames, and reads the outcome back
 * through LuaEnvSingleton. Given null, startGame enters the game at once; given an update screen,
 * it waits for enterGame. CsMain, World and the Lua environment are shared by the process, so the
 * class joins the RunContextCollection.
 */
using System.Runtime.CompilerServices;
using Core.Net;
using Engine;
using Scripting;
using Shell.Tests.Net;
using XSocket;

namespace Shell.Tests.Boot;

[Collection(RunContextCollection.Name)]
public sealed class BootTests : IDisposable
{
    private readonly ScriptFixture _f = new();
    /// <summary>
    /// A quarter of a second is exact in binary, so Lua prints the frame time as 0.25 in the
    /// recorded calls.
    /// </summary>
    private readonly HeadlessRunner _runner = new(0.25f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The script notes its calls as text in the global table calls. The table must be global,
    /// because Calls reads it from another chunk.
    /// </summary>
    private const string RecordingEntry = """
        calls = {}
        local function add(s) calls[#calls + 1] = s end
        function update_lua(dt) add("update " .. dt) end
        function lateupdate_lua(dt) add("late " .. dt) end
        function onapplicationfocus_lua(f) add("focus " .. tostring(f)) end
        function onapplicationpause_lua(p) add("pause " .. tostring(p)) end
        """;

    /// <summary>
    /// Joining the entries into one text lets a single comparison check the calls, their arguments
    /// and their order.
    /// </summary>
    private static string Calls() => (string)LuaEnvSingleton.Instance.DoString("return table.concat(calls, ',')")[0]!;

    [Fact]
    public void Without_an_update_screen_the_boot_enters_the_game_and_drives_the_four_globals()
    {
        _f.WriteEntry(RecordingEntry);
        var main = CsMain.Instance;
        main.startGame(null);
        Assert.True(main.isStart);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.True(Application.ScreenNeverSleep);
        // The path is expected with forward slashes and one at the end, whatever the platform
        // uses.
        Assert.Equal(_f.ReadOnly.Replace('\\', '/') + "/", Core.Resource.FileUtil.readOnlyDirectory);

        _runner.Step();
        World.SendFocus(false);
        World.SendPause(true);
        Assert.Equal("update 0.25,late 0.25,focus false,pause true", Calls());

        main.stopGame();
        // After stopGame a frame adds no entry, but a change of focus still reaches the script.
        _runner.Step();
        World.SendFocus(true);
        Assert.Equal("update 0.25,late 0.25,focus false,pause true,focus true", Calls());
    }

    [Fact]
    public void Before_the_game_is_entered_a_frame_does_nothing_and_focus_is_not_forwarded()
    {
        // With an update screen the boot stops short of the game, so isStart stays false until
        // enterGame is called below.
        var updateScreen = new SceneObject("UpdateScreen");
        _f.WriteEntry(RecordingEntry);
        var main = CsMain.Instance;
        main.startGame(updateScreen);
        Assert.True(updateScreen.ActiveSelf);
        Assert.False(main.isStart);
        _runner.Run(3);
        World.SendFocus(true);
        Assert.False(Core.PersistentSingleton<XSocketManager>.HasInstance);
        // The entry script creates calls as its first step, so nil here means that it has not run
        // yet.
        Assert.Equal("nil", LuaEnvSingleton.Instance.DoString("return type(calls)")[0]);

        main.enterGame();
        _runner.Step();
        Assert.Equal("update 0.25,late 0.25", Calls());
    }

    [Fact]
    public void An_entry_script_without_globals_still_runs_the_pump_and_the_housekeeping()
    {
        // None of the four global functions is defined, so updateCall is null, and the frame must
        // still bring up both managers.
        _f.WriteEntry("entered = true");
        CsMain.Instance.startGame(null);
        _runner.Step();
        Assert.True(Core.PersistentSingleton<XSocketManager>.HasInstance);
        Assert.True(Core.PersistentSingleton<PingServerManager>.HasInstance);
        Assert.Null(CsMain.Instance.updateCall);
    }

    [Fact]
    public void Settings_come_from_the_configuration()
    {
        // Debug is switched off so that isCanLog, checked below, can be true only on account of
        // the device list.
        _f.WriteShipped("HotConfig", ScriptFixture.DefaultHotConfig.Replace("isDebug = true", "isDebug = false"));
        _f.WriteEntry("");
        const string device = "0F8FAD5B-D9CB-469F-A165-70867728950E";
        ApplicationSettings.DeviceUniqueIdentifier = device;
        // The device is the second entry, so a check of the first entry alone would not find it.
        BuildSettings.LoggingDevices = ["00000000-0000-0000-0000-000000000000", device];
        CsMain.Instance.startGame(null);
        Assert.Equal("http://up.example:81/game/desktop_res/", AppConst.UpdateResUrl);
        Assert.Equal("http://mvd.example/game/desktop_res/", AppConst.UpdateResUrl_mvd);
        Assert.Equal("http://store.example/app", AppConst.redirectUrl);
        Assert.Equal(("F", "A", "H", "--"), (AppConst.flyerID, AppConst.adToken, AppConst.helpID, AppConst.ironID));
        Assert.Equal(("g1", "c1"), (AppConst.gameID, AppConst.gameChannel));
        Assert.False(AppConst.isDebug);
        Assert.True(AppConst.isCanLog);
        Assert.Equal("", AppConst.miniVersion);
        Assert.True(Analytics.IsStarted);
        Assert.Equal("c1", Analytics.Channel);
    }

    [Fact]
    public void Absent_configuration_keys_read_as_empty_and_false()
    {
        // Both tables exist but are empty. The missing parts of the update address become empty
        // texts, and the slashes around them remain.
        _f.WriteShipped("HotConfig", "_h_c_ = {} _t_s_ = {}");
        _f.WriteEntry("");
        CsMain.Instance.startGame(null);
        Assert.Equal("http:////desktop_res/", AppConst.UpdateResUrl);
        Assert.Equal("", AppConst.redirectUrl);
        Assert.False(AppConst.isDebug);
        Assert.False(AppConst.isCanLog);
    }

    [Fact]
    public void Scripts_are_found_in_the_writable_root_first_except_the_configuration()
    {
        // The same module lies in both roots with different results, so the value returned tells
        // which one was loaded.
        _f.WriteShipped("a.b", "return 'shipped'");
        _f.WriteWritable("a.b", "return 'updated'");
        _f.WriteShipped("only.shipped", "return 'shipped'");
        // This copy raises an error when run, so the boot can succeed only with the shipped
        // configuration.
        _f.WriteWritable("HotConfig", "error('the writable configuration must not run')");
        // The name merely contains HotConfig, yet it is treated like the configuration: the
        // shipped copy is expected although a writable one exists.
        _f.WriteShipped("x.HotConfigExtra", "return 'shipped'");
        _f.WriteWritable("x.HotConfigExtra", "return 'updated'");
        _f.WriteEntry("");
        CsMain.Instance.startGame(null);
        var env = LuaEnvSingleton.Instance;
        Assert.Equal("updated", env.DoString("return require 'a.b'")[0]);
        Assert.Equal("shipped", env.DoString("return require 'only.shipped'")[0]);
        Assert.Equal("shipped", env.DoString("return require 'x.HotConfigExtra'")[0]);

        // The loader replaces path with the file it settled on: dots become directories, and the
        // ending .lu is added.
        string path = "a.b";
        CsMain.Instance.loader(ref path);
        Assert.Equal(_f.Writable + "/a/b.lu", path);
        path = "none.here";
        // For an unknown module the loader returns empty content, not null, and path names the
        // place in the read-only root.
        Assert.Empty(CsMain.Instance.loader(ref path)!);
        Assert.Equal(_f.ReadOnly + "/none/here.lu", path);
    }

    [Fact]
    public void A_Lua_text_file_loads_from_the_shipped_data_but_never_from_the_writable_root()
    {
        Directory.CreateDirectory(Path.Combine(_f.ReadOnly, "lib"));
        // These files are written as plain text, without the fixture's signing.
        File.WriteAllText(Path.Combine(_f.ReadOnly, "lib", "serializer.lua"), "return 'shipped text'");
        Directory.CreateDirectory(Path.Combine(_f.Writable, "lib"));
        // The global ran is set before the return, so it would show that the file was executed
        // even if require went on to fail.
        File.WriteAllText(Path.Combine(_f.Writable, "lib", "downloaded.lua"), "ran = true return 'downloaded text'");
        _f.WriteEntry("");
        CsMain.Instance.startGame(null);
        var env = LuaEnvSingleton.Instance;

        Assert.Equal("shipped text", env.DoString("return require 'lib.serializer'")[0]);
        var r = env.DoString("return pcall(require, 'lib.downloaded')");
        Assert.Equal(false, r[0]);
        Assert.StartsWith("module 'lib.downloaded' not found:", (string)r[1]!);
        // The message names the read-only root as a place that was searched for the text file.
        Assert.Contains($"no file '{_f.ReadOnly}/lib/downloaded.lua'", (string)r[1]!);
        Assert.Null(env.DoString("return ran")[0]);
    }

    [Fact]
    public void The_parts_of_pb_are_built_in_modules_before_pb_is_required()
    {
        _f.WriteEntry("");
        CsMain.Instance.startGame(null);
        // The part is required before pb itself, and pb must then hold the same table, not a
        // second copy. The encoding is zigzag, which maps -1 to 1.
        var r = LuaEnvSingleton.Instance.DoString("local conv = require 'pb.conv' return conv.encode_sint32(-1), require('pb').conv == conv, require('pb.slice') == require('pb').slice");
        Assert.Equal(new object?[] { 1L, true, true }, r);
    }

    /// <summary>
    /// The cases are built without a fixture at hand, so {ro} stands for the read-only root until
    /// the test replaces it. The tampered file has one bit of its last byte flipped, and the short
    /// one is a single byte below the limit of 128. In the missing case [..^3] takes off the ending
    /// .lu to form the other names tried.
    /// </summary>
    public static TheoryData<string, Action<ScriptFixture>, string> BrokenScripts => new()
    {
        { "tampered", f => { var b = f.Sign("x = 1"); b[^1] ^= 1; f.WriteShippedBytes(CsMain.EntryModule, b); }, "{ro}/" + ScriptFixture.PathOf(CsMain.EntryModule) + " has invalid signature!" },
        { "short", f => f.WriteShippedBytes(CsMain.EntryModule, new byte[127]), "{ro}/" + ScriptFixture.PathOf(CsMain.EntryModule) + " length less than 128!" },
        { "missing", f => { }, $"[string \"chunk\"]:1: module '{CsMain.EntryModule}' not found:\n\tno field package.preload['{CsMain.EntryModule}']\n\tno file '{{ro}}/{ScriptFixture.PathOf(CsMain.EntryModule)}'"
            + $"\n\tno file '{{ro}}/{ScriptFixture.PathOf(CsMain.EntryModule)[..^3]}.lua'\n\tno file '{{ro}}/{ScriptFixture.PathOf(CsMain.EntryModule)[..^3]}/init.lua'" },
        { "config error", f => { f.WriteShipped("HotConfig", "error('bad config', 0)"); f.WriteEntry(""); }, "bad config" },
    };

    /// <summary>
    /// The first column only labels the case in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScripts))]
    public void A_broken_script_stops_the_boot_with_its_error(string _, Action<ScriptFixture> breakIt, string expected)
    {
        breakIt(_f);
        var e = Assert.Throws<LuaScriptException>(() => CsMain.Instance.startGame(null));
        Assert.Equal(expected.Replace("{ro}", _f.ReadOnly), e.Message);
        // The exception thrown is also kept in BootFailure, as the same object, and the game does
        // not count as started.
        Assert.Same(e, CsMain.BootFailure);
        Assert.False(CsMain.Instance.isStart);
    }

    [Fact]
    public void A_128_byte_file_runs_an_empty_chunk_when_it_signs_the_empty_content()
    {
        // Signing an empty text yields the signature alone, which is exactly the 128 bytes that
        // the length check still lets through.
        _f.WriteShippedBytes(CsMain.EntryModule, _f.Sign(""));
        CsMain.Instance.startGame(null);
        Assert.True(CsMain.Instance.isStart);
    }

    [Fact]
    public void A_script_error_in_update_ends_that_frame_and_the_next_frame_starts_again()
    {
        var errors = new List<Exception>();
        // Script errors raised during a frame arrive at this reporter, so the runner goes on and
        // the test can count them.
        World.ErrorReporter = errors.Add;
        // The counter n puts the frame number in the message, so "tick 2" proves that update_lua
        // was called again after its first failure.
        _f.WriteEntry("n = 0 function update_lua() n = n + 1 error('tick ' .. n) end function lateupdate_lua() late = (late or 0) + 1 end");
        CsMain.Instance.startGame(null);
        _runner.Run(2);
        Assert.Equal(2, errors.Count);
        var lua = Assert.IsType<LuaScriptException>(errors[1]);
        Assert.Contains("tick 2", lua.Message);
        Assert.Contains("update_lua", lua.LuaTraceback ?? lua.ToString());
        // lateupdate_lua ran in both frames although update_lua failed in both. Lua integers
        // arrive in C# as long.
        Assert.Equal(2L, LuaEnvSingleton.Instance.DoString("return late")[0]);
    }

    [Fact]
    public void A_new_boot_drops_the_old_environment()
    {
        // In an environment that was kept, the second boot would raise marker to 2.
        _f.WriteEntry("marker = (marker or 0) + 1");
        CsMain.Instance.startGame(null);
        var first = LuaEnvSingleton.Instance;
        CsMain.Instance.startGame(null);
        Assert.NotSame(first, LuaEnvSingleton.Instance);
        Assert.Equal(1L, LuaEnvSingleton.Instance.DoString("return marker")[0]);
    }

    [Fact]
    public void Every_boot_retry_closes_the_environment_it_replaces()
    {
        _f.WriteEntry("");
        // The booting is done in a method of its own, so that no local variable here keeps an old
        // environment alive.
        var environments = BootRepeatedly(5);
        // Two collections are needed: objects with finalisers survive the first, and the second
        // can free them once the finalisers have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The environment in use is still reachable; the four it replaced must be gone.
        Assert.Equal(1, environments.Count(e => e.TryGetTarget(out _)));
        Assert.True(environments[^1].TryGetTarget(out var current));
        Assert.Same(LuaEnvSingleton.Instance, current);
    }

    /// <summary>
    /// Inlined into the caller, previous could stay on its stack and keep an environment alive past
    /// the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<LuaEnv>> BootRepeatedly(int times)
    {
        var environments = new List<WeakReference<LuaEnv>>();
        LuaEnv? previous = null;
        for (int i = 0; i < times; i++)
        {
            CsMain.Instance.startGame(null);
            // From the second boot on, the environment replaced must already be closed and refuse
            // to run code.
            if (previous is not null) Assert.Throws<ObjectDisposedException>(() => previous.DoString("return 1"));
            previous = LuaEnvSingleton.Instance;
            environments.Add(new WeakReference<LuaEnv>(previous));
        }
        return environments;
    }

    [Fact]
    public void Housekeeping_runs_every_frame_even_when_update_lua_fails()
    {
        var errors = new List<Exception>();
        World.ErrorReporter = errors.Add;
        // The table probe holds its entry weakly, so the function lives only as long as something
        // else refers to it: first the global kept, later the handle taken by DropHandleOfProbe.
        _f.WriteEntry("probe = setmetatable({}, { __mode = 'v' }) kept = function() end probe[1] = kept function update_lua() error('every frame') end");
        CsMain.Instance.startGame(null);
        var destroyed = HoldAndDestroy();
        DropHandleOfProbe();
        // The dropped handle must be finalised before the frames run, since their housekeeping is
        // expected to let go of the Lua function behind it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _runner.Run(2);
        // A full Lua collection clears the weak entry once nothing refers to the function, and the
        // .NET collection after it does the same for the destroyed object.
        LuaEnvSingleton.Instance.FullGc();
        GC.Collect();
        Assert.Equal(2, errors.Count);
        Assert.False(destroyed.TryGetTarget(out _));
        // The global held is still set in Lua, but it must read as null although the object behind
        // it has been collected.
        Assert.Equal(true, LuaEnvSingleton.Instance.DoString("return probe[1] == nil and CS.IsNull(held)")[0]);
    }

    [Fact]
    public void Housekeeping_runs_even_when_a_socket_callback_throws()
    {
        var errors = new List<Exception>();
        World.ErrorReporter = errors.Add;
        _f.WriteEntry("");
        CsMain.Instance.startGame(null);
        using var server = new LoopbackServer();
        var handle = new XSocketHandle();
        // The connect callback throws, while the other two do nothing, so exactly one error is
        // expected.
        handle.setSocketCallBack(_ => throw new InvalidOperationException("connect callback"), _ => { }, _ => { });
        var client = NetManager.GetInstance().CreateClient(handle);
        try
        {
            client.AsycConnect("127.0.0.1", server.Port);
            XSocketManager.Instance.addClient(client);
            using var peer = server.Accept();
            // The connection completes on another thread, which queues the event under this lock.
            // Without the wait the frames could run before there is a callback to make.
            SpinWait.SpinUntil(() => { lock (SampleHandler.syncLock) return handle.state_event.Count > 0; }, TimeSpan.FromSeconds(10));
            _runner.Step(); // registers the client
            // The object is destroyed between the two frames, so it can only be released by the
            // one in which the callback throws.
            var destroyed = HoldAndDestroy();
            _runner.Step(); // the connect callback throws
            GC.Collect();
            Assert.Equal("connect callback", Assert.Single(errors).Message);
            Assert.False(destroyed.TryGetTarget(out _));
        }
        finally
        {
            // The manager is shared by the process, so the client is closed and cleared even when
            // an assertion fails.
            client.Close();
            XSocketManager.Instance.clearInfo();
        }
    }

    /// <summary>
    /// The strong reference must end with this method; inlined, held could survive in the caller
    /// and the object would not be collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> HoldAndDestroy()
    {
        var held = new SceneObject("held");
        LuaEnvSingleton.Instance.SetGlobal("held", held);
        EngineObject.DestroyImmediate(held);
        return new WeakReference<SceneObject>(held);
    }

    /// <summary>
    /// Takes the function out of Lua as a ScriptFunction, clears the global and lets the handle go
    /// at once. It is not inlined, so the caller keeps no reference to it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropHandleOfProbe() => Assert.IsType<ScriptFunction>(LuaEnvSingleton.Instance.DoString("local f = kept kept = nil return f")[0]);

    [Fact]
    public void A_tampered_script_required_under_pcall_is_logged_by_name()
    {
        var tampered = _f.Sign("version = 2");
        // Flipping one bit of the last byte is enough to make the signature wrong.
        tampered[^1] ^= 1;
        File.WriteAllBytes(Path.Combine(_f.Writable, "content_version.lu"), tampered);
        // The pcall swallows the error, so the script sees no more than false and the boot carries
        // on. The log is then where the broken file is named.
        _f.WriteEntry("loaded = pcall(require, 'content_version')");
        CsMain.Instance.startGame(null);
        Assert.Equal(false, LuaEnvSingleton.Instance.DoString("return loaded")[0]);
        Assert.Contains((LogLevel.Error, _f.Writable + "/content_version.lu has invalid signature!"), _f.Log.Lines);
    }
}
