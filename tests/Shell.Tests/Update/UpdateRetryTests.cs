using System.Net;
using System.Net.Sockets;
using Core.Resource;
using Engine;
using HotUpdate;

namespace Shell.Tests.Update;

/// <summary>The minimum-version check against a server that hangs up on every request: retries wait, and a check run again ends.</summary>
[Collection(RunContextCollection.Name)]
public sealed class UpdateRetryTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("update-retry").FullName;
    private readonly TcpListener _server = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _hangingUp;
    private readonly HeadlessRunner _runner = new(0.1f);
    private readonly MemoryLogSink _log = new();
    private int _requests;
    private int _completions;

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public UpdateRetryTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        _server.Start();
        _hangingUp = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    (await _server.AcceptTcpClientAsync(_stop.Token)).Dispose();
                    Interlocked.Increment(ref _requests);
                }
            }
            catch (OperationCanceledException)
            {
            }
        });
        World.Reset();
        Time.FixedDeltaTime = _runner.FrameTime;
        Directory.CreateDirectory(Path.Combine(_root, "ro", "v3"));
        Directory.CreateDirectory(Path.Combine(_root, "rw"));
        File.WriteAllText(Path.Combine(_root, "ro", "v3", "m_v_d"), UpdateMgr.stringTobin("0.0.0|1|d|quorvel"));
        FileUtil.SetReadOnlyDirectory(Path.Combine(_root, "ro"));
        FileUtil.SetWriteDirectory(Path.Combine(_root, "rw"));
        AppConst.UpdateResUrl = AppConst.UpdateResUrl_mvd = $"http://127.0.0.1:{((IPEndPoint)_server.LocalEndpoint).Port}/demo/desktop_res/";
        HostLog.AddSink(_log);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(_log);
        _stop.Cancel();
        _hangingUp.Wait();
        _server.Stop();
        World.Reset();
        Directory.Delete(_root, true);
    }

    private int Requests => Volatile.Read(ref _requests);

    private int Failures => _log.Lines.Count(l => l.Message.StartsWith("m_v_d:::", StringComparison.Ordinal));

    private void StartUpdate() => UpdateMgr.Instance.startUpdate((_, _) => { }, _ => _completions++);

    /// <summary>Steps frames, letting the requests' worker threads run between them, for up to the given seconds of game time.</summary>
    private bool StepUntil(Func<bool> condition, double seconds)
    {
        double end = Time.TimeSinceStart + seconds;
        while (!condition() && Time.TimeSinceStart < end)
        {
            _runner.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void A_check_run_again_without_clearInfo_gives_up_after_two_failed_requests_like_the_first()
    {
        StartUpdate();
        Assert.True(StepUntil(() => _completions == 1, 30), "the first check did not end");
        StartUpdate(); // the update scene loaded again by the game: the manager keeps its other counters
        Assert.True(StepUntil(() => _completions == 2, 30), $"the second check did not end after {Requests} requests");

        Assert.Equal(4, Failures);
        Assert.Equal(3, UpdateMgr.Instance.request_mvd_times);
    }

    [Fact]
    public void An_unfinished_update_without_a_server_retries_after_growing_delays_of_at_most_four_seconds()
    {
        File.WriteAllText(Path.Combine(_root, "rw", "_inst"), File.ReadAllText(Path.Combine(_root, "ro", "v3", "m_v_d")));
        File.WriteAllText(Path.Combine(_root, "rw", "_updating_tag"), "updating");
        StartUpdate();

        var failedAt = new List<double>();
        while (Time.TimeSinceStart < 40)
        {
            _runner.Step();
            if (Failures > failedAt.Count) failedAt.Add(Time.TimeSinceStart);
            Thread.Sleep(1);
        }

        // Three attempts at once, then after 0.25, 0.5, 1 and 2 s, then one every 4 s: some 16 in 40 s, where retrying
        // at once made hundreds.
        Assert.InRange(failedAt.Count, 10, 20);
        Assert.Equal(0, _completions);
        var gaps = failedAt.Zip(failedAt.Skip(1), (a, b) => b - a).ToList();
        var shown = string.Join(", ", gaps.Select(g => g.ToString("0.00")));
        _output.WriteLine($"{failedAt.Count} failed attempts in 40 s of game time; gaps: {shown}");
        Assert.All(gaps, g => Assert.True(g < 6, "gaps: " + shown)); // the delay, and a few frames for the request to fail
        // Each gap is at least its delay; the request's own frames come on top.
        double[] delays = [0, 0, 0.25, 0.5, 1, 2, 4];
        for (int i = 0; i < gaps.Count; i++) Assert.True(gaps[i] >= delays[Math.Min(i, delays.Length - 1)] - 0.05, "gaps: " + shown);
        Assert.True(_log.Lines.Count(l => l.Level == LogLevel.Error) <= failedAt.Count + 1);
    }
}
