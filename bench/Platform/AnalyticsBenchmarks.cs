using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;

namespace Bench.Platform;

/// <summary>
/// The game thread's cost of recording 1,000 small analytics events: the shell's <c>Analytics.Record</c>, which hands
/// each event to the queue's worker, against the reference the issue names, each event serialised and appended to the
/// file with a flush to disk on the calling thread. Both leave the same 1,000 lines in the file (checked once, after
/// the worker wrote them at the run's end). Runs in process:
/// <c>dotnet run -c Release --project bench -- --filter '*AnalyticsBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class AnalyticsBenchmarks
{
    private const int Events = 1_000;

    private string _root = "";
    private string _file = "";
    private readonly Dictionary<string, string>[] _parameters = Enumerable.Range(0, Events)
        .Select(i => new Dictionary<string, string> { ["n"] = i.ToString(CultureInfo.InvariantCulture) }).ToArray();

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("analytics-bench").FullName;
        _file = Path.Combine(_root, AnalyticsQueue.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        AppendEachEvent();
        var reference = File.ReadAllLines(_file).Length;
        File.Delete(_file);
        BeginRun();
        Record();
        RunContext.Begin(); // the run's end: the worker writes what it was handed
        var shell = File.ReadAllLines(_file).Length;
        if (reference != Events || shell != Events) throw new InvalidOperationException($"lines written: reference {reference}, shell {shell}");
    }

    [IterationSetup]
    public void BeginRun()
    {
        RunContext.Begin();
        File.Delete(_file);
        ApplicationSettings.PersistentDataPath = _root;
        Analytics.Start("0123456789abcdef0123456789abcdef", "desktop", null);
    }

    [Benchmark(Baseline = true)]
    public void AppendEachEvent()
    {
        for (int i = 0; i < Events; i++)
        {
            var line = JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
                ["key"] = "0123456789abcdef0123456789abcdef",
                ["channel"] = "desktop",
                ["event"] = "tick",
                ["params"] = _parameters[i],
            });
            using var file = new FileStream(_file, FileMode.Append, FileAccess.Write);
            file.Write(Encoding.UTF8.GetBytes(line + "\n"));
            file.Flush(flushToDisk: true);
        }
    }

    [Benchmark]
    public void Record()
    {
        for (int i = 0; i < Events; i++) Analytics.Record("tick", _parameters[i]);
    }

    private sealed class InProcessConfig : BenchmarkDotNet.Configs.ManualConfig
    {
        public InProcessConfig() => AddJob(BenchmarkDotNet.Jobs.Job.Default
            .WithToolchain(BenchmarkDotNet.Toolchains.InProcess.Emit.InProcessEmitToolchain.Instance)
            .WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(10).WithInvocationCount(1).WithUnrollFactor(1));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RunContext.Begin();
        Directory.Delete(_root, true);
    }
}
