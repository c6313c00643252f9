/*
 * Streams messages from one in-process server to 200 client sockets at once and lets Lua functions
 * judge what arrives. The factory script makes a pair of functions per socket: one receives and
 * counts, the other reports the counts. A single loop on the test thread drives the socket manager
 * and the script environment, sends the stream and echo requests, and polls the totals until all
 * are complete or four minutes pass. Errors are only counted on the way and asserted at the end.
 */
using System.Diagnostics;
using System.Text;
using DevServers.Game;
using Scripting;

namespace EndToEnd.Tests.Net;

/// <summary>
/// The fuzz test belongs to this collection too. Neither runs beside other tests, which would
/// distort the timings and the process-wide memory figures.
/// </summary>
[CollectionDefinition("Network load", DisableParallelization = true)]
public class NetworkLoadCollection;

/// <summary>
/// 200 script connections on one demo game server, each streamed 5,000 messages of mixed sizes (some compressed)
/// while it sends echo requests of its own; each script function checks order and sizes as the messages arrive.
/// </summary>
[Collection("Network load")]
public sealed class GameServerLoadTests
{
    private const int Clients = 200;
    private const int MessagesEach = 5000;
    private const int EchoesEach = 50;
    /// <summary>
    /// Shared because the totals functions are called in every pass of the loop.
    /// </summary>
    private static readonly object?[] NoArgs = [];

    // One receiver per connection: checks each stream message's sequence number and size, and each echo's counter.
    private const string ReceiverFactory = """
        local sizes = { 8, 64, 100, 101, 512, 2048, 6000 }
        return function()
          local expected, bad, echoes, others = 0, 0, 0, 0
          local function on_receive(id, err, body)
            if id == 5 then
              local seq = string.unpack("<i4", body)
              if seq ~= expected or #body ~= sizes[seq % 7 + 1] or err ~= 0 then bad = bad + 1 end
              expected = expected + 1
            elseif id == 2 then
              if body ~= "echo " .. echoes then bad = bad + 1 end
              echoes = echoes + 1
            else
              others = others + 1
            end
          end
          local function totals() return expected, echoes, bad, others end
          return on_receive, totals
        end
        """;

    [Fact]
    public async Task Every_message_reaches_its_script_function_once_and_in_order()
    {
        await using var server = new GameServer(0, TimeSpan.FromMilliseconds(100));
        server.Start();
        using var env = new LuaEnv();
        // Running the script returns the factory. Its size table repeats every 7 messages and Lua
        // counts from 1: sequence 0 expects 8 bytes, 6 expects 6000, and 7 expects 8 again.
        var factory = (ScriptFunction)env.DoString(ReceiverFactory, "load_receivers")[0]!;
        var manager = XSocketManager.Instance;
        manager.clearInfo();

        var sockets = new XSocketWaper[Clients];
        var totals = new ScriptFunction[Clients];
        for (int i = 0; i < Clients; i++)
        {
            // Every call creates fresh counters, so the connections cannot disturb each other's
            // sequence.
            var results = factory.Call(NoArgs);
            sockets[i] = XSocketWaper.createXSocket();
            // Set before connecting, so no message can arrive without a receiver.
            sockets[i].set_on_receive((ScriptFunction)results[0]!);
            totals[i] = (ScriptFunction)results[1]!;
            sockets[i].asyc_connection("127.0.0.1", server.Port);
        }

        var clock = Stopwatch.StartNew();
        var deadline = TimeSpan.FromMinutes(4);
        var requested = new bool[Clients];
        int requestedCount = 0, echoesSent = 0;
        long peakWorkingSet = 0;
        bool done = false;
        while (!done)
        {
            Assert.True(clock.Elapsed < deadline, $"not all messages arrived within {deadline}");
            // Nothing else in the test drives the sockets or the script environment, so this loop
            // must not block.
            manager.updateProcess();
            env.Tick();

            for (int i = 0; i < Clients; i++)
            {
                // Connections complete at different times; each socket asks for its stream once,
                // as soon as it is connected.
                if (requested[i] || !sockets[i].c!.isConnected) continue;
                sockets[i].send(GameMessages.Stream, Encoding.ASCII.GetBytes(MessagesEach.ToString()));
                requested[i] = true;
                requestedCount++;
            }
            // One echo per socket and pass, starting when all streams are requested, so that
            // echoes mix with streamed messages.
            if (requestedCount == Clients && echoesSent < EchoesEach)
            {
                foreach (var s in sockets) s.send(GameMessages.Echo, Encoding.ASCII.GetBytes("echo " + echoesSent));
                echoesSent++;
            }

            // Compares counts only. A message out of order or of the wrong size still counts here
            // and shows up later in the bad counter.
            done = requestedCount == Clients && echoesSent == EchoesEach &&
                   totals.All(t => Convert.ToInt64(t.Call(NoArgs)[0]) == MessagesEach && Convert.ToInt64(t.Call(NoArgs)[1]) == EchoesEach);
            peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet);
            Thread.Sleep(1);
        }
        var elapsed = clock.Elapsed;

        foreach (var t in totals)
        {
            var r = t.Call(NoArgs);
            Assert.Equal((long)MessagesEach, Convert.ToInt64(r[0]));
            Assert.Equal((long)EchoesEach, Convert.ToInt64(r[1]));
            Assert.Equal(0L, Convert.ToInt64(r[2]));
        }
        Assert.True(server.HeartbeatEchoes > 0);
        // One stream request and 50 echoes per client: 200 × 51 = 10,200. Heartbeat replies are
        // counted separately.
        Assert.Equal(Clients * (1 + EchoesEach), server.MessagesReceived);
        foreach (var s in sockets) s.closeSocket();

        long delivered = (long)Clients * (MessagesEach + EchoesEach);
        Console.WriteLine($"load: {Clients} clients, {delivered} messages in {elapsed.TotalSeconds:F1} s = " +
                          $"{delivered / elapsed.TotalSeconds:F0} messages/s; peak working set {peakWorkingSet >> 20} MiB");
    }
}
