using BenchmarkDotNet.Attributes;
using Engine;
using HotUpdate;

namespace Bench.Update;

/// <summary>
/// The update as the player runs it: 500 files of 8 KiB, frames paced at the player's frame rate (each frame
/// steps the real time since the last one, as the window does, then sleeps out the rest of its interval),
/// against the plain client doing the same work (<see cref="UpdateFixture"/>). The shell's time runs
/// from the start of the update to its completion, so it includes the update's own start-up (install check,
/// record and list). Frames per update, and the frames and time before the first file, are printed after the run.
/// <c>dotnet run -c Release --project bench -- --filter '*PlayerUpdateBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(UpdateBenchmarks.InProcessConfig))]
public class PlayerUpdateBenchmarks
{
    /// <summary>The frame rate the shell sets at boot.</summary>
    private const int PlayerFrameRate = 30;

    private const int Files = 500;

    private UpdateFixture _fixture = null!;
    private int _frames;
    private int _updates;
    private int _startFrames;
    private TimeSpan _startTime;

    [GlobalSetup]
    public void Setup() => _fixture = new UpdateFixture(Files, 8 * 1024);

    [Benchmark(Baseline = true)]
    public long PlainClientVerifyAndWrite() => _fixture.PlainClient();

    [IterationSetup(Target = nameof(ShellUpdateAtPlayerPace))]
    public void FreshDevice()
    {
        _fixture.FreshDevice();
        ApplicationSettings.TargetFrameRate = PlayerFrameRate;
    }

    [Benchmark]
    public int ShellUpdateAtPlayerPace()
    {
        bool done = false;
        int start = Time.FrameCount;
        var interval = TimeSpan.FromSeconds(1.0 / PlayerFrameRate);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        UpdateMgr.Instance.startUpdate((tag, data) =>
        {
            if (tag != PROGRESS_TAG.UpdateListing || data is not null) return;
            _startFrames += Time.FrameCount - start;
            _startTime += clock.Elapsed;
        }, _ => done = true);
        while (!done)
        {
            var frameStart = clock.Elapsed;
            World.Step(Time.FrameCount == start ? (float)interval.TotalSeconds : (float)(frameStart - last).TotalSeconds);
            last = frameStart;
            var left = interval - (clock.Elapsed - frameStart);
            if (left > TimeSpan.Zero) Thread.Sleep(left);
        }
        if (_updates++ == 0) _fixture.CheckSameFiles();
        _frames += Time.FrameCount - start;
        return Time.FrameCount - start;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_updates > 0)
            Console.WriteLine($"// shell update of {Files} files at {PlayerFrameRate} frames a second: {(double)_frames / _updates:F0} frames per update, " +
                              $"of which {(double)_startFrames / _updates:F1} frames ({_startTime.TotalMilliseconds / _updates:F0} ms) before the first file");
        _fixture.Dispose();
    }
}
