using Content;
using DevServers.Game;
using DevServers.Update;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Window;

/// <summary>
/// The scripts' restart in the real player's window: the update check runs again, the managers are cleared, the
/// old connection closes and delivers nothing more, and the game enters again in the same process.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RestartWindowTests : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("restart-window").FullName;
    private readonly UpdateServer _updates;
    /// <summary>
    /// Port 0 asks the system for a free port; the script reads the actual one from Port.
    /// </summary>
    private readonly GameServer _game = new(0, TimeSpan.FromMinutes(10));

    public RestartWindowTests()
    {
        // Build later publishes into this same "server" folder, before the player starts.
        _updates = new UpdateServer(Path.Combine(_root, "server")).Start();
        _game.Start();
    }

    // Before the restart the script sends "before"; its echo makes it send "late" and restart at once. After
    // the restart it sends "after". "late" must never reach a script.
    private string Entry => $$"""
        local marker = CS.Engine.Application.PersistentDataPath .. "/restarted"
        local f = io.open(marker, "r")
        local again = f ~= nil
        if f then f:close() end
        print(again and "entered the game again" or "entered the game")
        CS.XUnionWaper.initXAd("debug")
        sock = CS.XSocketWaper.createXSocket()
        sock:set_listener(function(id) sock:send(2, again and "after" or "before") end, function(id) end, function(id) print("socket error " .. id) end)
        sock:set_on_receive(function(msgid, errid, body)
            if msgid ~= 2 then return end
            print("received " .. body)
            if body == "before" then
                local w = io.open(marker, "w") w:write("1") w:close()
                sock:send(2, "late")
                CS.UtilsWaper.restartApp("")
            end
        end)
        sock:asyc_connection("127.0.0.1", {{_game.Port}})
        """;

    [WindowFact]
    public void After_restartApp_the_update_check_runs_again_the_old_connection_is_gone_and_the_game_enters_again()
    {
        var shipped = Build();
        var data = Path.Combine(_root, "data");
        // Dotnet() is called here only for its environment, which carries the display settings to
        // the player.
        using var player = new PlayerProcess(VirtualDisplay.Dotnet().Environment.ToDictionary(e => e.Key, e => e.Value ?? ""),
            "--log-level", "debug", "--frames", "150", "--content-dir", shipped, "--data-dir", data);
        var exit = player.WaitForExit(TimeSpan.FromMinutes(2));
        var log = player.Log;

        Assert.True(exit == 0, $"the player ended with {exit}:\n{log}");
        // Lines matches line endings, so "entered the game again" does not count here and each
        // start is counted separately.
        Assert.Single(Lines(log, "entered the game"));
        Assert.Single(Lines(log, "entered the game again"));
        Assert.Single(Lines(log, "received before"));
        Assert.Single(Lines(log, "received after"));
        Assert.Empty(Lines(log, "received late"));
        Assert.Contains("PersistentSingleton clearInfo: _sm_dont_XSocketManager", log);
        Assert.Contains("PersistentSingleton clearInfo: _sm_dont_PingServerManager", log);
        // One request per game start makes two. The lock guards the list against the server's
        // request handling.
        lock (_updates.RequestLog) Assert.Equal(2, _updates.RequestLog.Count(p => p.EndsWith("/v3/m_v_d", StringComparison.Ordinal)));
        Assert.True(log.IndexOf("entered the game again", StringComparison.Ordinal) > log.IndexOf("restarting the game", StringComparison.Ordinal));
    }

    /// <summary>
    /// Matching the end of a line tolerates a log prefix, and trimming the carriage return keeps
    /// that working with Windows line endings.
    /// </summary>
    private static IEnumerable<string> Lines(string log, string text) =>
        log.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.EndsWith(text, StringComparison.Ordinal));

    /// <summary>The demo with the entry above, its update server at this test's port, published at the shipped version.</summary>
    private string Build()
    {
        var game = Path.Combine(_root, "game");
        // The edits below go to a copy, so the repository's game stays untouched. They must
        // precede Compile to be in the shipped content.
        ShippedGame.CopyTree(Path.Combine(ShippedGame.RepoRoot, "game"), game);
        var config = Path.Combine(game, "lua", "HotConfig.lua");
        File.WriteAllText(config, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(config), @"127\.0\.0\.1:\d+", "127.0.0.1:" + _updates.Port));
        File.WriteAllText(Path.Combine(game, ShippedGame.EntryScript), Entry);
        var shipped = ShippedGame.Compile(game, Path.Combine(_root, "shipped"));
        PublishLayout.WriteShippedRecords(shipped, 1, "0.0.0");
        // The same number and version as in the shipped records, so the check has nothing newer to
        // offer.
        PublishLayout.Write(Path.Combine(_root, "server", "demo", "desktop_res"), shipped, 1, "0.0.0");
        return shipped;
    }

    public Task InitializeAsync() => Task.CompletedTask;

    // xunit 2 ends a test class through IAsyncLifetime; it never calls IAsyncDisposable.
    public async Task DisposeAsync()
    {
        await _game.DisposeAsync();
        _updates.Dispose();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}
