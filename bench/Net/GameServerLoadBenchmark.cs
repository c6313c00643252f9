/*
 * Loads a game server with 200 concurrent clients and carries the measured figures into the
 * benchmark summary through a text file in the temp directory. The setup opens a store in a fresh
 * directory, starts the server and logs the clients in; each invocation then adds one duration and
 * one array of latencies to lists on the instance. The cleanup reduces the last entries to a
 * LoadStats, writes it to the file, stops the server and checks its database. LoadColumn works out
 * the same file name from the benchmark's type and method and parses the figures back. Setup,
 * invocations and cleanup share the server, the connections and the play counter, so they must run
 * in that order on one instance.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using DevServers.Game;
using DevServers.Game.Proto;
using Google.Protobuf;
using Microsoft.Data.Sqlite;

namespace Bench.Net;

/// <summary>
/// 200 clients on the demo game server over loopback, each sending level results one after another (the next once the
/// reply came), the database on disk: with the writes grouped in WAL mode, against the server's earlier way, the rollback
/// journal and one transaction with its disk syncs per request (the baseline). One invocation is 200 x 25 results;
/// the columns give results a second, and the median, 99th percentile and worst time from a result's send to its
/// reply, over the measured invocations. The cleanup checks that every result was paid, once, in both.
/// </summary>
[Config(typeof(Columns))]
[InvocationCount(1, 1)]
[WarmupCount(1)]
[IterationCount(5)]
public class GameServerLoadBenchmark
{
    private const int Clients = 200, ResultsEach = 25, Coins = 10;

    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            AddColumn(new LoadColumn("Results/s", s => s.ResultsPerSecond.ToString("0", CultureInfo.InvariantCulture)));
            AddColumn(new LoadColumn("Median", s => Ms(s.Median)));
            AddColumn(new LoadColumn("P99", s => Ms(s.P99)));
            AddColumn(new LoadColumn("Worst", s => Ms(s.Worst)));
        }

        private static string Ms(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms";
    }

    /// <summary>A level any result can be sent for at once: the play clock is checked and always passes.</summary>
    private static readonly LevelBook Levels = new([new LevelLimits(1, Coins, 0)]);

    private string dir = "", method = "";
    private GameServer? server;
    private readonly List<TcpClient> clients = new();
    /// <summary>
    /// Runs parallel to the list of seconds: entry i of both belongs to the same invocation,
    /// warm-up included. Load adds to both only after every client has succeeded.
    /// </summary>
    private readonly List<double[]> invocations = new();
    private readonly List<double> seconds = new();
    /// <summary>
    /// Incremented by all client tasks and never reset, so it keeps play ids unique across
    /// invocations and ends as the number of results sent, which the cleanup compares with the
    /// database.
    /// </summary>
    private int plays;

    /// <summary>
    /// Both benchmarks run the same Load, so the store's write mode depends entirely on which
    /// targeted setup ran.
    /// </summary>
    [GlobalSetup(Target = nameof(OneTransactionPerRequest))]
    public void SetupOnePerRequest() => Setup(grouped: false);

    [GlobalSetup(Target = nameof(GroupedInWal))]
    public void SetupGrouped() => Setup(grouped: true);

    private void Setup(bool grouped)
    {
        method = grouped ? nameof(GroupedInWal) : nameof(OneTransactionPerRequest);
        // Removes the figures of an earlier run, so a run that fails before its cleanup shows "?"
        // instead of old numbers.
        File.Delete(LoadColumn.StatsFile(typeof(GameServerLoadBenchmark), method));
        dir = Directory.CreateTempSubdirectory("game-load").FullName;
        // Port 0 lets the system pick a free port, which is why the clients read the port from the
        // server after Start.
        server = new GameServer(0, TimeSpan.FromSeconds(1), store: AccountStore.Open(dir, null, grouped), levels: Levels);
        server.Start();
        for (int i = 0; i < Clients; i++)
        {
            // NoDelay stops small requests from being held back to be merged, a wait that would be
            // counted as latency.
            var tcp = new TcpClient("127.0.0.1", server.Port) { NoDelay = true };
            clients.Add(tcp);
            var (error, _) = Ask(tcp, MessageId.AccountLogin, new LoginRequest { Account = "load" + i, Create = true }).GetAwaiter().GetResult();
            if (error != 0) throw new InvalidOperationException("login refused: " + (ErrorCode)error);
        }
    }

    [Benchmark(Baseline = true, Description = "one transaction per request, rollback journal")]
    public Task OneTransactionPerRequest() => Load();

    [Benchmark(Description = "grouped writes, WAL")]
    public Task GroupedInWal() => Load();

    private async Task Load()
    {
        var latencies = new double[Clients * ResultsEach];
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(clients.Select((tcp, c) => Task.Run(async () =>
        {
            for (int r = 0; r < ResultsEach; r++)
            {
                var result = new LevelResult { Level = 1, Score = Coins * LevelBook.CoinPoints, Coins = Coins, PlayId = $"p{c}-{Interlocked.Increment(ref plays)}" };
                long sent = Stopwatch.GetTimestamp();
                var (error, _) = await Ask(tcp, MessageId.LevelResult, result);
                // Each client writes only its own block of 25 slots, so no lock is needed: client
                // 3, result 4 goes to 3 * 25 + 4 = 79.
                latencies[c * ResultsEach + r] = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
                if (error != 0) throw new InvalidOperationException("result refused: " + (ErrorCode)error);
            }
        })));
        seconds.Add(watch.Elapsed.TotalSeconds);
        invocations.Add(latencies);
    }

    /// <summary>
    /// Sends one request and reads frames until one carries the same message id, dropping the
    /// others. The id is enough to match a reply because a connection has one request outstanding
    /// at a time. A connection closed early makes ReadExactlyAsync throw.
    /// </summary>
    private static async Task<(ushort Error, byte[] Body)> Ask(TcpClient tcp, MessageId id, IMessage request)
    {
        var stream = tcp.GetStream();
        await stream.WriteAsync(GameFrame.Build((ushort)id, request.ToByteArray()));
        while (true)
        {
            var header = new byte[GameFrame.HeaderSize];
            await stream.ReadExactlyAsync(header);
            var (replyId, error, compressed, length) = GameFrame.ReadHeader(header);
            var body = new byte[length];
            // The body is read even for a frame that is then dropped, since the next header starts
            // right after it.
            await stream.ReadExactlyAsync(body);
            if (replyId == (ushort)id) return (error, compressed ? GameFrame.Gunzip(body) : body);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The measured invocations are the last ones (before them: jitting and warm-up).
        int measured = Math.Min(5, invocations.Count);
        // Sorted ascending because Percentile indexes by rank and the last element is taken as the
        // worst. The rate is all results over the summed time, not a mean of rates: 5 x 5,000
        // results in 10 s in total give 2,500 a second.
        var all = invocations.TakeLast(measured).SelectMany(l => l).Order().ToArray();
        var stats = new LoadStats(all.Length / seconds.TakeLast(measured).Sum(), Percentile(all, 50), Percentile(all, 99), all[^1]);
        File.WriteAllText(LoadColumn.StatsFile(typeof(GameServerLoadBenchmark), method), stats.ToFileText());
        Console.WriteLine($"// load: {stats.ToLine()}");

        foreach (var tcp in clients) tcp.Dispose();
        server!.DisposeAsync().AsTask().GetAwaiter().GetResult();
        long paid = plays;
        // Without pooling, disposing the connection releases the database file, which would
        // otherwise stay open when the directory is deleted below.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(dir, AccountStore.FileName)};Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "SELECT (SELECT count(*) FROM results), (SELECT sum(CAST(gold AS INTEGER)) FROM accounts)";
            using var row = command.ExecuteReader();
            row.Read();
            // The row count reveals lost or doubled results, the gold sum wrong payments. Each
            // result of 10 coins must have added 100 gold, so 5,000 results make 500,000; this
            // relies on new accounts starting with no gold.
            if (row.GetInt64(0) != paid || row.GetInt64(1) != paid * Coins * 10)
                throw new InvalidOperationException($"{paid} results sent, {row.GetInt64(0)} kept, {row.GetInt64(1)} gold paid");
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Nearest rank, without interpolation: of 25,000 values the 99th percentile is index 24,749
    /// and the median index 12,499. The array must be sorted and not empty.
    /// </summary>
    private static double Percentile(double[] sorted, int percentile) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * percentile / 100.0) - 1)];
}

/// <summary>Throughput and latency of a load row.</summary>
public sealed record LoadStats(double ResultsPerSecond, double Median, double P99, double Worst)
{
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{ResultsPerSecond:0} results/s, median {Median:0.0} ms, p99 {P99:0.0} ms, worst {Worst:0.0} ms");

    /// <summary>
    /// The order of the four numbers must match Parse. "R" and the invariant culture let them be
    /// read back exactly under any regional settings.
    /// </summary>
    public string ToFileText() => string.Join(" ", new[] { ResultsPerSecond, Median, P99, Worst }.Select(n => n.ToString("R", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Unreadable pieces become NaN, and any NaN or a count other than four gives null: "900 1.5 x
    /// 8" is rejected as a whole.
    /// </summary>
    public static LoadStats? Parse(string text)
    {
        var numbers = text.Split(' ').Select(n => double.TryParse(n, CultureInfo.InvariantCulture, out var v) ? v : double.NaN).ToArray();
        return numbers.Length == 4 && !numbers.Any(double.IsNaN) ? new LoadStats(numbers[0], numbers[1], numbers[2], numbers[3]) : null;
    }
}

/// <summary>A figure the row's own process measured and left in a file beside the other results, read back in this one.</summary>
public sealed class LoadColumn(string name, Func<LoadStats, string> value) : IColumn
{
    /// <summary>
    /// Writer and reader both build the path here, so they agree as long as both processes have the
    /// same temp directory.
    /// </summary>
    public static string StatsFile(Type suite, string method) => Path.Combine(Path.GetTempPath(), $"{suite.Name}.{method}.load.txt");

    /// <summary>
    /// The name is part of the id because several columns of this class sit in one summary and must
    /// be told apart.
    /// </summary>
    public string Id => nameof(LoadColumn) + name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => name + " over the measured invocations, as the row's process measured it";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        string file = StatsFile(benchmarkCase.Descriptor.Type, benchmarkCase.Descriptor.WorkloadMethod.Name);
        // A missing file and one that does not parse both show as "?", so a failed row does not
        // break the summary.
        return File.Exists(file) && LoadStats.Parse(File.ReadAllText(file)) is { } stats ? value(stats) : "?";
    }

    public override string ToString() => ColumnName;
}
