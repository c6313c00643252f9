/*
 * Drives the analytics sender inside the test process against a collector on loopback, through
 * refusals, an unreachable address, restarts, a crash and a damaged queue file. Each test starts
 * analytics with a collector address, records events, and polls until both sides agree: the
 * collector's events and the lines pending in the data folder. BeginRun stands for a restart,
 * since it ends the current run but keeps the same data folder. The collector's settings
 * (FailStatus, AnswerDelay) are changed while the sender works, so the order of those changes
 * matters.
 */
using System.Net;
using System.Net.Sockets;
using DevServers.Analytics;
using Engine;

namespace EndToEnd.Tests.Platform;

/// <summary>Analytics events kept in the data folder and sent in batches to the development collector on loopback.</summary>
[Collection(RunContextCollection.Name)]
public sealed class AnalyticsTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    private readonly string _data = Directory.CreateTempSubdirectory("analytics").FullName;
    private readonly StringWriter _printed = new();
    private readonly TextWriter _printer;
    private readonly AnalyticsCollector _collector;

    public AnalyticsTests()
    {
        // The tests read the printed text while the collector may still be writing it, so both go
        // through this one synchronized writer, whose lock Printed takes as well.
        _printer = TextWriter.Synchronized(_printed);
        _collector = new AnalyticsCollector(0, _printer).Start();
        BeginRun();
    }

    /// <summary>
    /// Beginning another run stops this one's sender first; only then do the collector and the data
    /// folder it works with go away.
    /// </summary>
    public void Dispose()
    {
        RunContext.Begin();
        _collector.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>
    /// Sets the data path after Begin and before the test calls Analytics.Start, so each new run
    /// finds the queue file of the one before. Called again within a test, it acts as a restart.
    /// </summary>
    private void BeginRun()
    {
        RunContext.Begin();
        ApplicationSettings.PersistentDataPath = _data;
    }

    /// <summary>What the collector printed so far; the synchronized writer locks itself while it writes.</summary>
    private string Printed
    {
        get
        {
            lock (_printer) return _printed.ToString();
        }
    }

    private IReadOnlyList<string> Pending => AnalyticsQueue.Pending(_data);

    /// <summary>
    /// ToString on a JSON string gives its text without quotes, so the results compare directly
    /// with plain strings.
    /// </summary>
    private List<string> Collected(string field) => _collector.Events.Select(e => e.GetProperty(field).ToString()).ToList();

    [Fact]
    public void Events_reach_the_collector_in_order_with_their_parameters_and_leave_the_file()
    {
        Analytics.Start("0123456789abcdef0123456789abcdef", "desktop", _collector.Url);
        XTDWaper.tdGASetMissionBegin("level-1");
        XTDWaper.tdGASetMissionFail("level-1", "out of time");
        XTDWaper.tdGASetMissionCompleted("level-1");

        // Both conditions are needed: the collector holds an event before the file lets go of it,
        // so the count alone could be met while lines are still pending.
        Assert.True(SpinWait.SpinUntil(() => _collector.Events.Count == 3 && Pending.Count == 0, Wait), $"{_collector.Events.Count} events collected, {Pending.Count} pending");

        Assert.Equal(["mission_begin", "mission_failed", "mission_completed"], Collected("event"));
        Assert.Equal("out of time", _collector.Events[1].GetProperty("params").GetProperty("cause").GetString());
        Assert.All(Collected("channel"), c => Assert.Equal("desktop", c));
        Assert.Contains("event mission_failed", Printed);
    }

    [Fact]
    public void A_collector_answering_500_gets_the_kept_events_once_it_answers_again()
    {
        // Set before Start, so that no batch can get through before the refusals begin.
        _collector.FailStatus = 500;
        Analytics.Start("k", "desktop", _collector.Url);
        for (int i = 0; i < 3; i++) Analytics.Record("tick", new Dictionary<string, string> { ["n"] = i.ToString() });
        Assert.True(SpinWait.SpinUntil(() => Printed.Contains("refused a batch with 500"), Wait));
        Assert.Equal(3, Pending.Count);

        // Recorded while the collector still refuses, so the fourth event joins three kept ones.
        // The final order 0, 1, 2, 3 shows that the kept events are not overtaken by a newer one.
        Analytics.Record("tick", new Dictionary<string, string> { ["n"] = "3" });
        _collector.FailStatus = null;

        Assert.True(SpinWait.SpinUntil(() => Pending.Count == 0 && _collector.Events.Count == 4, Wait), $"{_collector.Events.Count} events collected, {Pending.Count} pending");
        Assert.Equal(["0", "1", "2", "3"], _collector.Events.Select(e => e.GetProperty("params").GetProperty("n").GetString()));
    }

    [Fact]
    public void Events_kept_while_the_collector_was_down_go_with_the_first_batch_of_a_later_run()
    {
        // Port 0 makes the system pick a free port; stopping the listener then leaves an address
        // where nothing answers, so connecting fails.
        var down = new TcpListener(IPAddress.Loopback, 0);
        down.Start();
        var closedUrl = $"http://127.0.0.1:{((IPEndPoint)down.LocalEndpoint).Port}/events";
        down.Stop();
        var log = new MemoryLogSink();
        HostLog.AddSink(log);
        try
        {
            Analytics.Start("k", "desktop", closedUrl);
            Analytics.Record("level_start", new Dictionary<string, string> { ["level"] = "1" });
            Analytics.Record("level_end", new Dictionary<string, string> { ["level"] = "1" });
            Assert.True(SpinWait.SpinUntil(() => log.Lines.Any(l => l.Message.Contains("cannot be reached", StringComparison.Ordinal)), Wait));
        }
        finally
        {
            HostLog.RemoveSink(log);
        }
        // Two events were recorded, yet exactly one warning may say they are kept.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("kept in the data folder", StringComparison.Ordinal));

        BeginRun(); // a restart: the old run's sender stops, its events stay in the file
        Assert.Equal(2, Pending.Count);
        Analytics.Start("k", "desktop", _collector.Url);
        Analytics.Record("level_start", new Dictionary<string, string> { ["level"] = "2" });

        Assert.True(SpinWait.SpinUntil(() => Pending.Count == 0 && _collector.Events.Count == 3, Wait), $"{_collector.Events.Count} events collected, {Pending.Count} pending");
        // The last level_start is the new run's; the two from the file come before it.
        Assert.Equal(["level_start", "level_end", "level_start"], Collected("event"));
    }

    [Fact]
    public void Events_sent_again_after_a_crash_are_dropped_by_the_collector_by_their_ids()
    {
        Analytics.Start("k", "desktop", _collector.Url);
        for (int i = 0; i < 3; i++) Analytics.Record("tick", new Dictionary<string, string> { ["n"] = i.ToString() });
        Assert.True(SpinWait.SpinUntil(() => _collector.Events.Count == 3 && Pending.Count == 0, Wait), $"{_collector.Events.Count} events collected, {Pending.Count} pending");
        var ids = Collected("id");
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.Equal(3, ids.Distinct().Count());

        // Killed after the collector took the batch, before the file let go of it: the next run sends it again.
        RunContext.Begin();
        // Puts the collected events back with their raw JSON, ids included, one per line as the
        // queue keeps them. This happens between two Begins: the first stops the old sender, so it
        // cannot change the file any more, and the new sender starts only afterwards.
        File.WriteAllLines(Path.Combine(_data, AnalyticsQueue.FileName), _collector.Events.Select(e => e.GetRawText()));
        BeginRun();
        Analytics.Start("k", "desktop", _collector.Url);
        Analytics.Record("tick", new Dictionary<string, string> { ["n"] = "3" });

        // Three repeats and one new event: the total kept rises from 3 to 4, not to 7.
        Assert.True(SpinWait.SpinUntil(() => _collector.Repeats == 3 && _collector.Events.Count == 4 && Pending.Count == 0, Wait),
            $"{_collector.Events.Count} events collected, {_collector.Repeats} repeats dropped, {Pending.Count} pending");
        Assert.Equal(["0", "1", "2", "3"], _collector.Events.Select(e => e.GetProperty("params").GetProperty("n").GetString()));
        Assert.Contains("dropped 3 event(s) taken before", Printed);
    }

    [Fact]
    public void A_run_ending_while_the_collector_takes_a_batch_leaves_none_of_it_in_the_file()
    {
        // The collector lists a batch's events before its answer goes out, so this delay leaves
        // 700 ms in which the run can end with the batch taken but unanswered.
        _collector.AnswerDelay = TimeSpan.FromMilliseconds(700);
        Analytics.Start("k", "desktop", _collector.Url);
        for (int i = 0; i < 3; i++) Analytics.Record("tick", new Dictionary<string, string> { ["n"] = i.ToString() });
        Assert.True(SpinWait.SpinUntil(() => _collector.Events.Count == 3, Wait), "the collector took no batch");

        BeginRun(); // a normal end of the run, the collector's answer still on its way

        // Checked without polling: by the time BeginRun returns, the ending run must already have
        // settled the batch with the file.
        Assert.Empty(Pending);
        _collector.AnswerDelay = TimeSpan.Zero;
        Analytics.Start("k", "desktop", _collector.Url);
        Analytics.Record("tick", new Dictionary<string, string> { ["n"] = "3" });
        Assert.True(SpinWait.SpinUntil(() => _collector.Events.Count == 4 && Pending.Count == 0, Wait), $"{_collector.Events.Count} events collected");
        // An empty file alone would not prove it; zero repeats shows that the next run sent
        // nothing a second time.
        Assert.Equal(0, _collector.Repeats);
    }

    [Fact]
    public void A_batch_is_sent_from_memory_and_the_file_is_not_rewritten_for_each_one()
    {
        // Refusing from the start lets all 1000 events gather in the file before any batch is
        // accepted.
        _collector.FailStatus = 500;
        Analytics.Start("k", "desktop", _collector.Url);
        for (int i = 0; i < 1000; i++) Analytics.Record("tick", new Dictionary<string, string> { ["n"] = i.ToString() });
        Assert.True(SpinWait.SpinUntil(() => Pending.Count == 1000, Wait), $"{Pending.Count} events in the file");

        int before = _collector.Batches;
        // The delay is set before the refusals end, so the first accepted batch is already
        // answered slowly. Half a second per answer gives the polling below time to see exactly
        // two more batches before a third comes.
        _collector.AnswerDelay = TimeSpan.FromMilliseconds(500);
        _collector.FailStatus = null;
        // The second batch is being taken: the answer to the first has come, and the file is as it was.
        Assert.True(SpinWait.SpinUntil(() => _collector.Batches == before + 2, Wait), "the collector took no second batch");
        Assert.Equal(1000, Pending.Count);

        _collector.AnswerDelay = TimeSpan.Zero;
        Assert.True(SpinWait.SpinUntil(() => Pending.Count == 0 && _collector.Events.Count == 1000, Wait), $"{_collector.Events.Count} events collected, {Pending.Count} pending");
        // Comparing the whole sequence catches a lost, repeated or reordered event at a batch
        // boundary, which the count of 1000 could miss.
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => i.ToString()), _collector.Events.Select(e => e.GetProperty("params").GetProperty("n").GetString()));
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_is_left_out_and_the_events_around_it_still_go()
    {
        // File.WriteAllText makes no folders, so the one for the queue file has to exist first.
        Directory.CreateDirectory(Path.Combine(_data, "analytics"));
        File.WriteAllText(Path.Combine(_data, AnalyticsQueue.FileName), "{\"event\":\"before\"}\n{\"event\":\"cut sh\n{\"event\":\"after\"}\n");
        // Nothing is recorded in this test: starting is enough to send what the file already
        // holds.
        Analytics.Start("k", "desktop", _collector.Url);

        Assert.True(SpinWait.SpinUntil(() => Pending.Count == 0 && _collector.Events.Count == 2, Wait), $"{_collector.Events.Count} events collected, {Pending.Count} pending");
        Assert.Equal(["before", "after"], Collected("event"));
    }
}
