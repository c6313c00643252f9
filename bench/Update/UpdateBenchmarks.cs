using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Core.Resource;
using Engine;
using HotUpdate;

namespace Bench.Update;

/// <summary>
/// A whole hot update through the shell (update manager, request manager, engine web request,
/// MD5 check, write beside and replace) against the floor: a plain System.Net.Http client
/// downloading the same files one at a time from the same loopback server; and that client doing
/// the same verification and durable write. One operation is the whole set: 500 files of 8 KiB, or
/// 4 files of 32 MiB. The shell's frames last at least 1 ms (a loopback request fits in a frame, as
/// it does in a 33 ms frame of the real player); the frames each file took and the live managed heap
/// while a large file is held whole (a full collection at that moment) are printed after the run. Runs in process:
/// <c>dotnet run -c Release --project bench -- --filter '*UpdateBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class UpdateBenchmarks
{
    [Params(500, 4)]
    public int Files;

    private int FileSize => Files == 500 ? 8 * 1024 : 32 * 1024 * 1024;

    private LoopbackFileServer _server = null!;
    private string _root = "";
    private List<string> _names = new();
    private readonly System.Net.Http.HttpClient _plain = new();
    private int _frames;
    private int _updates;
    private long _peakHeap;
    private long _heapBefore;
    private long _bytesShown;

    [GlobalSetup]
    public void Setup()
    {
        var files = new Dictionary<string, byte[]>();
        var items = new List<VersionItem>();
        var random = new Random(1);
        for (int i = 0; i < Files; i++)
        {
            var content = new byte[FileSize];
            random.NextBytes(content);
            var item = new VersionItem { n = $"desktop/b/f{i:D3}.ab", m = Convert.ToHexStringLower(MD5.HashData(content)), s = content.Length };
            items.Add(item);
            files[item.n + item.m] = content;
            _names.Add(item.n + item.m);
        }
        var json = new VersionList { version_list = items.ToArray() }.ToJson();
        var digest = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(json)));
        files["info/vjbin" + digest] = Encoding.ASCII.GetBytes(UpdateMgr.stringTobin(json));
        files["v3/m_v_d"] = Encoding.ASCII.GetBytes(UpdateMgr.stringTobin($"0.0.0|2|{digest}|quorvel"));
        _server = new LoopbackFileServer(files);
        _root = Directory.CreateTempSubdirectory("update-bench").FullName;
    }

    [Benchmark(Baseline = true)]
    public long PlainClientOneAtATime()
    {
        long bytes = 0;
        foreach (var name in _names) bytes += _plain.GetByteArrayAsync(_server.Url + name).GetAwaiter().GetResult().Length;
        return bytes;
    }

    /// <summary>The same work without the shell: download, MD5 check, write beside, flush to disk, replace.</summary>
    [Benchmark]
    public long PlainClientVerifyAndWrite()
    {
        long bytes = 0;
        var dir = Path.Combine(_root, "plain");
        Directory.CreateDirectory(dir);
        foreach (var name in _names)
        {
            var body = _plain.GetByteArrayAsync(_server.Url + name).GetAwaiter().GetResult();
            if (!name.EndsWith(Convert.ToHexStringLower(MD5.HashData(body)), StringComparison.Ordinal)) throw new InvalidDataException(name);
            var path = Path.Combine(dir, Path.GetFileName(name));
            using (var file = new FileStream(path + ".part", FileMode.Create, FileAccess.Write))
            {
                file.Write(body);
                file.Flush(flushToDisk: true);
            }
            File.Move(path + ".part", path, overwrite: true);
            bytes += body.Length;
        }
        return bytes;
    }

    [IterationSetup(Target = nameof(ShellUpdate))]
    public void FreshDevice()
    {
        World.Reset();
        var data = Path.Combine(_root, "w");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(Path.Combine(_root, "r"));
        FileUtil.SetWriteDirectory(data);
        FileUtil.SetReadOnlyDirectory(Path.Combine(_root, "r"));
        AppConst.UpdateResUrl = AppConst.UpdateResUrl_mvd = _server.Url;
    }

    [Benchmark]
    public int ShellUpdate()
    {
        bool done = false;
        int start = Time.FrameCount;
        _bytesShown = 0;
        if (Files == 4) _heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        UpdateMgr.Instance.startUpdate(MeasureLiveHeap, _ => done = true);
        while (!done)
        {
            World.Step(1f / 30);
            Thread.Sleep(1);
        }
        _frames += Time.FrameCount - start;
        _updates++;
        return Time.FrameCount - start;
    }

    /// <summary>Progress is reported every step while a file downloads; the bytes shown grow when a file is whole, and then
    /// the live heap grown since the start of the update is measured (a full collection once a file, not once a step).</summary>
    private void MeasureLiveHeap(PROGRESS_TAG tag, long[]? data)
    {
        if (Files != 4 || tag != PROGRESS_TAG.UpdatePregress || data![0] == _bytesShown) return;
        _bytesShown = data[0];
        long live = GC.GetTotalMemory(forceFullCollection: true) - _heapBefore;
        if (live > _peakHeap) _peakHeap = live;
    }

    private sealed class InProcessConfig : BenchmarkDotNet.Configs.ManualConfig
    {
        public InProcessConfig() => AddJob(BenchmarkDotNet.Jobs.Job.Default
            .WithToolchain(BenchmarkDotNet.Toolchains.InProcess.Emit.InProcessEmitToolchain.Instance)
            .WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(5).WithInvocationCount(1).WithUnrollFactor(1));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_updates > 0)
        {
            Console.WriteLine($"// shell update of {Files} files: {(double)_frames / _updates / Files:F2} frames per file over {_updates} updates");
            if (Files == 4) Console.WriteLine($"// live managed heap of the update (above what the process held before it) while a 32 MiB file is held whole: at most {_peakHeap / (1024.0 * 1024):F1} MiB");
        }
        _server.Dispose();
        World.Reset();
        Directory.Delete(_root, true);
    }
}
