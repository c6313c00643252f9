/*
 * Checks that analytics events outlive a killed player without being counted twice. One in-process
 * collector and one data folder serve a chain of four player processes: three are killed while
 * reporting, and the last runs to a normal exit. Because they share the data folder, a later run
 * can send what an earlier one left in the queue file. At the end the collector's events are
 * compared with each other and with the lines still in that file.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using DevServers.Analytics;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Platform;

/// <summary>The real player reporting an event every frame, killed with SIGKILL and started again, against the collector on loopback.</summary>
public sealed class AnalyticsKillTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private readonly string _root = Directory.CreateTempSubdirectory("analytics-kill").FullName;
    /// <summary>
    /// Started with the fields, because BuildGame writes the collector's address into the game's
    /// config before compiling it.
    /// </summary>
    private readonly AnalyticsCollector _collector = new AnalyticsCollector().Start();

    public void Dispose()
    {
        _collector.Dispose();
        Directory.Delete(_root, true);
    }

    private const string Entry = """
        local run = tostring(math.random(1, 1000000000))
        local frame = 0
        function update_lua()
            frame = frame + 1
            CS.XTDWaper.tdGAEvent("tick", { run = run, n = frame })
        end
        """;

    private string BuildGame()
    {
        var game = Path.Combine(_root, "game");
        ShippedGame.CopyTree(Path.Combine(ShippedGame.RepoRoot, "game"), game);
        File.WriteAllText(Path.Combine(game, ShippedGame.EntryScript), Entry);
        var config = Path.Combine(game, "lua", "HotConfig.lua");
        File.WriteAllText(config, Regex.Replace(File.ReadAllText(config), "_ANALYTICS_URL = \"[^\"]*\"", $"_ANALYTICS_URL = \"{_collector.Url}\""));
        return ShippedGame.Compile(game, Path.Combine(_root, "shipped"));
    }

    /// <summary>
    /// Names an event by what the script put in it and not by its id: the random number of the run
    /// and the frame. An event taken twice under two different ids would still show as a repeated
    /// key.
    /// </summary>
    private static (string Run, string N) Key(JsonElement e)
    {
        var p = e.GetProperty("params");
        return (p.GetProperty("run").GetString()!, p.GetProperty("n").GetString()!);
    }

    [Fact]
    public void Killed_runs_leave_only_sends_again_that_the_collector_drops_and_a_normal_exit_leaves_no_sent_event_in_the_file()
    {
        var shipped = BuildGame();
        var data = Path.Combine(_root, "data");
        string[] args = ["--headless", "--content-dir", shipped, "--data-dir", data];
        for (int kill = 0; kill < 3; kill++)
        {
            // Events only grows, so the wait is for 40 more than before this run; they may include
            // events a killed run left behind.
            int before = _collector.Events.Count;
            using var player = new PlayerProcess(args);
            Assert.True(SpinWait.SpinUntil(() => _collector.Events.Count >= before + 40, Wait), $"the collector got {_collector.Events.Count - before} events from run {kill + 1}:\n{player.Log}");
            player.Kill();
        }
        using (var last = new PlayerProcess([.. args, "--frames", "60"]))
            Assert.Equal(0, last.WaitForExit(Wait));

        var events = _collector.Events;
        output.WriteLine($"{events.Count} events kept, {_collector.Repeats} sent again and dropped");
        Assert.Equal(events.Count, events.Select(Key).Distinct().Count());
        var collected = events.Select(e => e.GetProperty("id").GetString()).ToHashSet();
        var left = File.Exists(Path.Combine(data, AnalyticsQueue.FileName)) ? File.ReadAllLines(Path.Combine(data, AnalyticsQueue.FileName)) : [];
        // Unsent events may remain in the file; what must not remain is a line whose id the
        // collector already holds.
        Assert.DoesNotContain(left, l => collected.Contains(JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()));
    }
}
