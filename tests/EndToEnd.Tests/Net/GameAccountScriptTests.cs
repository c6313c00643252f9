/*
 * Drives the account protocol from Lua against a GameServer running in the same process. The
 * content tool first compiles game.proto into a descriptor set; its bytes and the server's port
 * become Lua globals, which must be set before Script runs because it reads both while loading.
 * Script then opens the socket and leaves send, received, reply and sum as global functions. The
 * test's Ask calls them for one request at a time, and FramesUntil stands in for the game's frame
 * loop by pumping the socket manager and the Lua environment until a condition holds.
 */
using System.Diagnostics;
using DevServers.Game;
using Engine;
using EndToEnd.Tests.Update;
using Scripting;

namespace EndToEnd.Tests.Net;

/// <summary>
/// A script speaks game.proto to the game server as the demo will: the content tool's descriptor set loaded
/// with pb.load, messages sent and received through XSocketWaper, and gold summed with the shell's big numbers.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class GameAccountScriptTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("game-account-script").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Replies are kept in order of arrival, and reply(n) takes the n-th from 1. A reply with a
    /// nonzero err is decoded as game.ErrorReply whatever name was asked for, so a refusal can be
    /// read through the same call.
    /// </summary>
    private const string Script = """
        local pb = require "pb"
        local I = CS.Sqrt.ComputeStringInt
        assert(pb.load(descriptors))
        local replies = {}
        local sock = CS.XSocketWaper.createXSocket()
        sock:set_listener(function() connected = true end, function() end, function() end)
        sock:set_on_receive(function(id, err, body) replies[#replies + 1] = { id = id, err = err, body = body } end)
        sock:asyc_connection("127.0.0.1", port)

        function send(id, name, message) sock:send(id, pb.encode(name, message)) end
        function received() return #replies end
        function reply(n, name)
          local r = replies[n]
          return r.id, r.err, pb.decode(r.err == 0 and name or "game.ErrorReply", r.body)
        end
        function close() sock:closeSocket() end
        function sum(a, b) return (I(a) + I(b)).Body end
        """;

    [Fact]
    public async Task A_script_logs_in_finishes_a_level_and_spins_the_wheel_and_its_gold_sums_agree_with_the_servers()
    {
        RunContext.Begin();
        string descriptors = Path.Combine(dir, "game.pb");
        // The proto paths are relative, so the tool has to run in the repository root; the output
        // path is absolute and lands in the temporary directory.
        var proto = Process.Start(new ProcessStartInfo("dotnet", ["exec", PlayerProcess.ContentDll, "proto", "-I", "game/proto", descriptors, "game/proto/game.proto"])
            { WorkingDirectory = ShippedGame.RepoRoot, RedirectStandardOutput = true })!;
        proto.WaitForExit();
        Assert.Equal(0, proto.ExitCode);

        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var server = new GameServer(0, TimeSpan.FromMilliseconds(50), clock: clock, random: new Random(3),
            levels: LevelBook.Load(Path.Combine(ShippedGame.RepoRoot, "game")));
        server.Start();
        using var env = new LuaEnv();
        BuiltinModules.Register(env);
        env.SetGlobal("descriptors", File.ReadAllBytes(descriptors));
        env.SetGlobal("port", server.Port);
        env.DoString(Script, "account_script");
        var manager = XSocketManager.Instance;

        var time = Stopwatch.StartNew();
        // The condition is a Lua expression, tested before each pump. The stopwatch starts once
        // for the whole test, so the 30 seconds are shared by all waits and not granted to each.
        void FramesUntil(string condition, string what)
        {
            while (!env.DoString("return " + condition)[0]!.Equals(true))
            {
                Assert.True(time.Elapsed < TimeSpan.FromSeconds(30), what);
                manager.updateProcess();
                env.Tick();
                Thread.Sleep(1);
            }
        }
        // Counts the requests sent, which is also the number of the reply to expect. This pairing
        // holds while each request gets one reply and the next is sent after it has arrived.
        int asked = 0;
        (long Id, long Error, LuaTable Body) Ask(int id, string request, string fields, string replyName)
        {
            env.DoString($"send({id}, 'game.{request}', {{ {fields} }})");
            FramesUntil($"received() >= {++asked}", "no reply to " + request);
            var r = env.DoString($"return reply({asked}, 'game.{replyName}')");
            // Convert brings the Lua numbers to long whatever numeric type they arrive in, so the
            // tuples below compare equal.
            return (Convert.ToInt64(r[0]), Convert.ToInt64(r[1]), (LuaTable)r[2]!);
        }

        FramesUntil("connected == true", "the script did not connect");

        var login = Ask(10, "LoginRequest", "account = 'ann', nickname = 'Ann', create = true", "AccountState");
        Assert.Equal((10L, 0L, "0", 64), (login.Id, login.Error, login.Body.GetString("gold"), login.Body.GetString("secret")!.Length));

        clock.Now += TimeSpan.FromMinutes(1); // the time level 1 takes to play
        // Three coins at 10 gold each give 30, and finishing level 1 unlocks level 2.
        var level = Ask(12, "LevelResult", "level = 1, score = 300, coins = 3, play_id = 'ann-1'", "LevelReward");
        Assert.Equal(("30", 2L), (level.Body.GetString("gold_won"), Convert.ToInt64(level.Body.Get("unlocked_level"))));
        string gold = level.Body.Get<LuaTable>("account")!.GetString("gold")!;

        var spin = Ask(14, "WheelSpinRequest", "", "WheelPrize");
        string won = spin.Body.GetString("gold_won")!;
        Assert.Equal(AccountRequests.WheelSlots[Convert.ToInt32(spin.Body.Get("slot"))], won);
        // Gold travels as decimal text because a prize can exceed 64 bits; the script's big-number
        // sum of the gold before the spin and the prize must match the server's text exactly.
        Assert.Equal(env.DoString($"return sum('{gold}', '{won}')")[0], spin.Body.Get<LuaTable>("account")!.GetString("gold"));

        // The clock has not moved since the first spin, so this one falls on the same day and is
        // refused, with an ErrorReply as its body.
        var again = Ask(14, "WheelSpinRequest", "", "WheelPrize");
        Assert.Equal(4L, again.Error);
        Assert.Contains("tomorrow", again.Body.GetString("message"));
        env.DoString("close()");
    }
}
