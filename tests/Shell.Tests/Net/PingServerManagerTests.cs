/*
 * Runs real loopback pings through the single PingServerManager instance, from C# and from a Lua
 * script. A ping is started with pingServer, and progress is then called repeatedly, as a frame
 * loop would, until the callback has run. The instance is shared between tests, so each one calls
 * clearInfo to drop pings that are still pending.
 */
using Scripting;

namespace Shell.Tests.Net;

[Collection(RunContextCollection.Name)]
public class PingServerManagerTests
{
    // Only a safety net: a loopback ping answers within milliseconds.
    private static void ProgressUntil(PingServerManager manager, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no ping completed");
            manager.progress();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Completed_pings_are_reported_once_each_with_their_address()
    {
        var manager = PingServerManager.Instance;
        manager.clearInfo();
        var reports = new List<(string Ip, int Ms)>();
        manager.pingServer("127.0.0.1", (ip, ms) => reports.Add((ip, ms)));
        manager.pingServer("::1", (ip, ms) => reports.Add((ip, ms)));
        Assert.True(manager.isPinging);

        ProgressUntil(manager, () => reports.Count == 2);
        // One more round after both reports would show a ping that is reported twice.
        manager.progress();
        // The two pings may finish in either order, so the addresses are sorted before comparing.
        Assert.Equal(new[] { "127.0.0.1", "::1" }, reports.Select(r => r.Ip).Order(StringComparer.Ordinal));
        Assert.All(reports, r => Assert.InRange(r.Ms, 0, 10000));
        Assert.Empty(manager.pingList);
    }

    [Fact]
    public void ClearInfo_forgets_pending_pings_and_later_pings_are_reported()
    {
        var manager = PingServerManager.Instance;
        int forgotten = 0;
        manager.pingServer("127.0.0.1", (_, _) => forgotten++);
        manager.clearInfo();
        Assert.False(manager.isPinging);

        var reports = new List<string>();
        manager.pingServer("127.0.0.1", (ip, _) => reports.Add(ip));
        ProgressUntil(manager, () => reports.Count == 1);
        // The later ping goes to the same address, so this also shows that its result does not
        // reach the forgotten callback.
        Assert.Equal(0, forgotten);
    }

    [Fact]
    public void A_script_pings_through_the_manager_under_its_name()
    {
        using var env = new LuaEnv();
        var manager = PingServerManager.Instance;
        manager.clearInfo();
        env.DoString("""
            CS.PingServerManager.Instance:pingServer("127.0.0.1", function(ip, ms) pinged = ip .. " " .. math.type(ms) end)
            """);
        ProgressUntil(manager, () => env.GetGlobal("pinged") != null);
        // In Lua, math.type tells integer from float, so this checks that the milliseconds arrive
        // as an integer.
        Assert.Equal("127.0.0.1 integer", env.GetGlobal("pinged"));
        manager.clearInfo();
    }
}
