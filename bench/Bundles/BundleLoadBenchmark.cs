using BenchmarkDotNet.Attributes;
using Core.Resource;
using Engine;

namespace Bench.Bundles;

/// <summary>
/// Loading 200 bundles of a dependency graph (bundle i uses assets of bundles i/2 and i/3) and one asset
/// from each: through the bundle manager, through the engine's bundle loading alone, and the floor of
/// reading the same files' bytes from disk. Frames run back to back on the headless runner (no pacing);
/// the frames each manager run took are printed at the end.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBenchmark
{
    public const int Count = 200;
    private const string Platform = "desktop";
    private string _root = "";
    private string _out = "";
    private string[] _files = [];
    private readonly HeadlessRunner _runner = new();
    private readonly List<int> _frames = new();

    [GlobalSetup]
    public void Build()
    {
        _root = Directory.CreateTempSubdirectory("bundle-bench").FullName;
        var src = Path.Combine(_root, "bundles");
        for (int i = 0; i < Count; i++)
        {
            var dir = Path.Combine(src, "role", $"b{i:000}");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "label.txt"), $"bundle {i} " + new string('x', 200));
            var refs = i == 0 ? "" : $$""", "Label": { "asset": "role/b{{i / 2:000}}:label" }, "Other": { "asset": "role/b{{i / 3:000}}:label" }""";
            File.WriteAllText(Path.Combine(dir, "Unit.object.json"),
                $$"""{ "objects": [ { "name": "Unit{{i}}", "components": [ { "type": "Bench.Bundles.UnitMarker", "fields": { "Index": {{i}}{{refs}} } } ] } ] }""");
        }
        _out = Path.Combine(_root, "out");
        var built = BundleBuilder.Build(src, _out, Platform);
        _files = built.Bundles.Select(b => b.Path).ToArray();
        BeginRun();
    }

    /// <summary>A fresh run on the built bundles: nothing loaded.</summary>
    private void BeginRun()
    {
        World.Reset();
        FileUtil.SetReadOnlyDirectory(_out);
        FileUtil.SetWriteDirectory(Path.Combine(_root, "rw"));
    }

    [GlobalCleanup]
    public void Clean()
    {
        if (_frames.Count > 0)
            Console.WriteLine($"// bundle manager: {_frames.Min()}–{_frames.Max()} frames (median {_frames.Order().ElementAt(_frames.Count / 2)}) per load of {Count} bundles");
        World.Reset();
        Directory.Delete(_root, true);
    }

    [IterationCleanup]
    public void Unload() => BeginRun();

    [Benchmark(Baseline = true, Description = "read the 200 files' bytes (floor)")]
    public long ReadBytes()
    {
        long total = 0;
        var reads = _files.Select(f => File.ReadAllBytesAsync(f)).ToArray();
        Task.WaitAll(reads);
        foreach (var r in reads) total += r.Result.Length;
        return total;
    }

    [Benchmark(Description = "engine: load 200 bundles + one asset each")]
    public int EngineLoad()
    {
        var requests = _files.Select(f => AssetBundle.LoadFromUrlAsync(f)).ToArray();
        while (requests.Any(r => !r.IsDone)) _runner.Step();
        int assets = 0;
        foreach (var r in requests)
            if (r.AssetBundle?.LoadAsset("label") is not null) assets++;
        return assets;
    }

    [Benchmark(Description = "ResourcesManager: 200 bundles + one asset each")]
    public int ManagerLoad()
    {
        var manager = ResourcesManager.Instance;
        bool ready = false;
        manager.Initialize(Platform, "role_mf", _ => ready = true);
        int frames = 0;
        while (!ready) { _runner.Step(); frames++; }
        int served = 0;
        for (int i = 0; i < Count; i++) manager.LoadTemplate($"role/b{i:000}.ab", "Unit", _ => served++, false);
        while (served < Count) { _runner.Step(); frames++; }
        _frames.Add(frames);
        return served;
    }
}

/// <summary>The component of the benchmark's templates.</summary>
public sealed class UnitMarker : Behaviour
{
    public int Index;
    public TextAsset? Label;
    public TextAsset? Other;
}
