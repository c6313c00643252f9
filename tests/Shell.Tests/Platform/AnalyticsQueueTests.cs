/*
 * Drives the analytics queue from recording to its file on disk and checks what survives. Events
 * go in through Analytics.Record or XTDWaper, a worker writes them to a file in the test's data
 * folder, and the tests read them back with AnalyticsQueue.Pending. Recording and writing are on
 * different threads, so a test either spins until the worker's effect shows or calls BeginRun,
 * which ends the run and so flushes what was handed over. The run state and the log sinks are
 * static, which is why the constructor and Dispose set them up and put them back around a test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Shell.Tests.Platform;

/// <summary>The analytics queue without a collector: bounded, kept in the data folder by a worker, never through a link.</summary>
[Collection(RunContextCollection.Name)]
public sealed class AnalyticsQueueTests : IDisposable
{
    /// <summary>
    /// An upper bound for waiting on other threads; a passing test goes on as soon as its condition
    /// holds.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private readonly string _root = Directory.CreateTempSubdirectory("analytics-queue").FullName;
    private readonly MemoryLogSink _log = new();

    public AnalyticsQueueTests()
    {
        // The folder exists before the run is pointed at it, and the sink joins last, so the log
        // holds what was written after this setup.
        Directory.CreateDirectory(Data);
        BeginRun();
        HostLog.AddSink(_log);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(_log);
        // Starting a fresh run ends the test's own, so the worker's last write is done before the
        // folder it goes to is deleted.
        RunContext.Begin();
        Directory.Delete(_root, true);
    }

    private string Data => Path.Combine(_root, "data");

    private string QueueFile => Path.Combine(Data, AnalyticsQueue.FileName);

    private void BeginRun()
    {
        // The path is set after Begin because it belongs to the run being started; Pending takes
        // the folder directly and so still reads the old run's file afterwards.
        RunContext.Begin();
        ApplicationSettings.PersistentDataPath = Data;
    }

    /// <summary>
    /// The number travels as text in the event's "n" parameter, where N finds it again, so a test
    /// can tell which events were kept and in what order.
    /// </summary>
    private static void Tick(int n) => Analytics.Record("tick", new Dictionary<string, string> { ["n"] = n.ToString(CultureInfo.InvariantCulture) });

    private IReadOnlyList<string> Pending => AnalyticsQueue.Pending(Data);

    private static string N(string line) => JsonDocument.Parse(line).RootElement.GetProperty("params").GetProperty("n").GetString()!;

    /// <summary>How many events the analytics warnings say were dropped, in all.</summary>
    private int DroppedInWarnings(string phrase) => _log.Lines
        .Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Analytics:", StringComparison.Ordinal))
        .Sum(l => int.Parse(System.Text.RegularExpressions.Regex.Match(l.Message, @"(\d+) " + phrase).Groups[1].Value, CultureInfo.InvariantCulture));

    [Fact]
    public void Past_its_bound_the_queue_drops_the_oldest_events_and_warns_naming_how_many()
    {
        // With M as the bound, ticks 0 to M+499 are recorded. The 500 oldest go, so the first line
        // kept is number 500 and the last is M+499.
        const int Extra = 500;
        Analytics.Start("k", "desktop", null);
        for (int i = 0; i < AnalyticsQueue.MaxEvents + Extra; i++) Tick(i);
        BeginRun(); // the run's end writes what it was handed

        var lines = Pending;
        Assert.Equal(AnalyticsQueue.MaxEvents, lines.Count);
        Assert.Equal(Extra.ToString(CultureInfo.InvariantCulture), N(lines[0]));
        Assert.Equal((AnalyticsQueue.MaxEvents + Extra - 1).ToString(CultureInfo.InvariantCulture), N(lines[^1]));
        // The count is a sum because the worker may report its drops in several warnings. A
        // warning that starts with "Analytics:" but lacks the phrase makes int.Parse throw, so an
        // unexpected one fails the test too.
        Assert.Equal(Extra, DroppedInWarnings("oldest event"));
        // The in-memory list has a bound of its own, apart from the file's.
        Assert.True(Analytics.Events.Count <= 1_000);
    }

    [Fact]
    public void An_event_too_long_to_keep_is_dropped_and_counted_in_one_warning()
    {
        Analytics.Start("k", "desktop", null);
        // 1 << 20 is 1,048,576 characters, so a single such event written to the file would break
        // the length check of 1000 bytes below.
        var huge = new string('m', 1 << 20);
        for (int i = 0; i < 30; i++) XTDWaper.tdGASetMissionBegin(huge);
        XTDWaper.tdGASetMissionBegin("short");
        BeginRun();

        var line = Assert.Single(Pending);
        Assert.Contains("\"short\"", line);
        Assert.True(new FileInfo(QueueFile).Length < 1000);
        Assert.Equal(30, DroppedInWarnings("event\\(s\\) longer"));
        // Thirty drops share one message: the total is in its text, not in the number of warnings.
        Assert.Single(_log.Lines, l => l.Message.StartsWith("Analytics:", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_event_carries_a_unique_id_and_an_older_file_is_cut_to_its_newest_events_and_given_ids()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(QueueFile)!);
        using (var old = new StreamWriter(QueueFile))
        {
            // These lines have no "id", as in an older file, and there are 20 more than the bound.
            for (int i = 0; i < AnalyticsQueue.MaxEvents + 20; i++) old.Write($"{{\"time\":\"t\",\"event\":\"old\",\"params\":{{\"n\":\"{i}\"}}}}\n");
            // The last line stops midway with no newline, like a write that was cut off. It has to
            // be recognised as damaged, since text appended straight after it would run into the
            // fragment.
            old.Write("{\"event\":\"cut sh");
        }
        Analytics.Start("k", "desktop", null);
        // Numbered -1 to stand apart from the old events, which count from 0.
        Tick(-1);
        BeginRun();

        var lines = Pending;
        Assert.Equal(AnalyticsQueue.MaxEvents, lines.Count);
        var ids = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!).ToList();
        // Old and new events alike must have 32 lowercase hex digits, so the ids were filled in
        // when the file was taken over.
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // The bound plus 20 old events and one new make 21 too many: numbers 0 to 20 are cut and
        // 21 comes first.
        Assert.Equal("21", N(lines[0]));
        Assert.Equal("-1", N(lines[^1]));
        Assert.Contains(_log.Lines, l => l.Message.Contains("1 damaged line(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void Recording_never_waits_for_the_file()
    {
        Analytics.Start("k", "desktop", null);
        // Makes the worker create the file, so that its place can be taken by the pipe once it
        // exists.
        Tick(-1);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(QueueFile), Wait));
        // A named pipe in the file's place: opening it to write blocks until someone reads it.
        File.Delete(QueueFile);
        Process.Start("mkfifo", QueueFile).WaitForExit();

        // Recording has its own thread so that, if it did block, the timed Join would report it
        // instead of the test hanging.
        var recording = new Thread(() =>
        {
            for (int i = 0; i < 100; i++) Tick(i);
        });
        recording.Start();
        // The result is kept and asserted after the reader has started, so the worker is released
        // from the pipe even when the test is about to fail.
        bool returned = recording.Join(Wait);

        // Lets the worker go: it writes what it was handed into the pipe, in one or more passes (a rewrite may
        // replace the pipe by a file of every event, so events are counted once each).
        var read = new HashSet<string>();
        var reader = new Thread(() =>
        {
            // ReadAllText on a pipe returns when the writer closes it, which may be after part of
            // the events, hence the loop until 100 different numbers are in.
            while (read.Count < 100)
                foreach (var line in File.ReadAllText(QueueFile).Split('\n', StringSplitOptions.RemoveEmptyEntries)) read.Add(N(line));
        });
        reader.Start();
        Assert.True(returned, "recording waited for the file");
        Assert.True(reader.Join(Wait), $"the worker wrote {read.Count} of the 100 events");
        Assert.Equal(Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToHashSet(), read);
    }

    [Fact]
    public void An_events_file_planted_as_a_link_is_not_followed()
    {
        var outside = Path.Combine(_root, "outside.txt");
        File.WriteAllText(outside, "keep\n");
        Directory.CreateDirectory(Path.GetDirectoryName(QueueFile)!);
        // The link is in place before the run starts, so the worker meets it at its first use of
        // the file.
        File.CreateSymbolicLink(QueueFile, outside);
        Analytics.Start("k", "desktop", null);
        Tick(1);
        Assert.True(SpinWait.SpinUntil(() => _log.Lines.Any(l => l.Message.Contains("symbolic link", StringComparison.Ordinal)), Wait));
        // Ending the run flushes once more, which must neither write through the link nor repeat
        // the warning.
        BeginRun();

        Assert.Equal("keep\n", File.ReadAllText(outside));
        Assert.Single(_log.Lines, l => l.Message.Contains("symbolic link", StringComparison.Ordinal));
    }
}
