using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using HotUpdate;

namespace Bench.Update;

/// <summary>
/// A whole hot update through the shell (update manager, request manager, engine web request, MD5 check,
/// write beside and replace, checkpoints) against the floor, a plain System.Net.Http client doing the same
/// work on the same files from the same loopback server (<see cref="UpdateFixture"/>). One operation is the
/// whole set: 50, 500 or 5,000 files of 8 KiB, or 4 files of 32 MiB; the allocation over the file count is
/// the cost per file. The shell's frames last at least 1 ms; the player's own pacing is
/// <see cref="PlayerUpdateBenchmarks"/>. The frames each file took and the live managed heap while a large
/// file is held whole (a full collection at that moment) are printed after the run. Runs in process:
/// <c>dotnet run -c Release --project bench -- --filter '*UpdateBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class UpdateBenchmarks
{
    [Params(50, 500, 5000, 4)]
    public int Files;

    private int FileSize => Files == 4 ? 32 * 1024 * 1024 : 8 * 1024;

    private UpdateFixture _fixture = null!;
    private int _frames;
    private int _updates;
    private long _peakHeap;
    private long _heapBefore;
    private long _bytesShown;

    [GlobalSetup]
    public void Setup() => _fixture = new UpdateFixture(Files, FileSize);

    [Benchmark(Baseline = true)]
    public long PlainClientVerifyAndWrite() => _fixture.PlainClient();

    [IterationSetup(Target = nameof(ShellUpdate))]
    public void FreshDevice() => _fixture.FreshDevice();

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
        if (_updates++ == 0) _fixture.CheckSameFiles();
        _frames += Time.FrameCount - start;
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

    internal sealed class InProcessConfig : BenchmarkDotNet.Configs.ManualConfig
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
        _fixture.Dispose();
    }
}
