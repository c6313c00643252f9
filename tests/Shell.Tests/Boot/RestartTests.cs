using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Core.Net;
using Engine;
using Scripting;
using Xunit.Abstractions;
using XSocket;

namespace Shell.Tests.Boot;

/// <summary>A restart is "drop the run, boot again": nothing of an earlier run stays alive or keeps running.</summary>
[Collection(RunContextCollection.Name)]
public sealed class RestartTests(ITestOutputHelper output) : IDisposable
{
    private const int Boots = 100;
    private const int FramesPerBoot = 3;

    private readonly ScriptFixture _f = new();
    private readonly HeadlessRunner _runner = new(0.25f);
    private readonly TcpListener _server = StartListener();
    private readonly List<Socket> _peers = new();
    private int _frame;

    public void Dispose()
    {
        foreach (var p in _peers) p.Dispose();
        _server.Stop();
        _f.Dispose();
    }

    private static TcpListener StartListener()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return listener;
    }

    /// <summary>The peers that closed their side before the deadline (readable with nothing to read: end of stream or reset).</summary>
    private static int CountClosed(List<Socket> peers, DateTime deadline)
    {
        int closed = 0;
        foreach (var peer in peers)
        {
            var wait = Math.Max(0, (int)(deadline - DateTime.UtcNow).TotalMicroseconds);
            if (peer.Poll(wait, SelectMode.SelectRead) && peer.Available == 0) closed++;
        }
        return closed;
    }

    /// <summary>Pumped by the socket manager; records the test's frame number at every pump.</summary>
    private sealed class CountingHandle(Func<int> frame) : XSocketHandle
    {
        public readonly List<int> PumpedInFrames = new();

        public override void Process()
        {
            PumpedInFrames.Add(frame());
            base.Process();
        }
    }

    /// <summary>Restarted by the host dropping the run, or by the scripts' restartApp first, as the player does after such a frame.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hundred_restarts_leave_one_environment_flat_memory_every_socket_closed_and_each_handler_pumped_once_a_frame(bool byScript)
    {
        _f.WriteEntry($"""
            sock = CS.XSocketWaper.createXSocket()
            sock:set_listener(function(id) end, function(id) end, function(id) end)
            sock:asyc_connection("127.0.0.1", {((IPEndPoint)_server.LocalEndpoint).Port})
            """);
        var environments = new List<WeakReference<LuaEnv>>();
        var handles = new List<(CountingHandle Handle, int FirstFrame, int LastFrame)>();
        long warm = 0;
        for (int boot = 0; boot < Boots; boot++)
        {
            if (boot == 10) warm = CollectedMemory();
            handles.Add(BootAndRun(environments));
            if (byScript) RestartFromScript();
        }
        long end = CollectedMemory();
        int alive = environments.Count(e => e.TryGetTarget(out _));

        _f.BeginRun();
        int closed = CountClosed(_peers, DateTime.UtcNow.AddSeconds(5));
        output.WriteLine($"{Boots} boots: {alive} environment(s) alive; managed memory {warm} bytes after boot 10, {end} after boot {Boots}; {closed} of {_peers.Count} connections seen closed");

        Assert.Equal(1, alive);
        Assert.True(environments[^1].TryGetTarget(out _));

        // A run that stayed reachable holds its scene objects, managers and script handles: 90 of them would be megabytes.
        Assert.True(end - warm < 2_000_000, $"managed memory grew by {end - warm} bytes over {Boots - 10} restarts");

        Assert.Equal(Boots, _peers.Count);
        Assert.Equal(Boots, closed);

        foreach (var (handle, first, last) in handles)
            Assert.Equal(Enumerable.Range(first, last - first + 1), handle.PumpedInFrames);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private (CountingHandle, int, int) BootAndRun(List<WeakReference<LuaEnv>> environments)
    {
        _f.BeginRun();
        CsMain.Instance.startGame(null);
        Assert.Null(CsMain.BootFailure);
        environments.Add(new WeakReference<LuaEnv>(LuaEnvSingleton.Instance));
        var accept = _server.AcceptSocketAsync();
        Assert.True(accept.Wait(TimeSpan.FromSeconds(10)), "the script socket did not connect");
        _peers.Add(accept.Result);

        var handle = new CountingHandle(() => _frame);
        var client = NetManager.GetInstance().CreateClient(handle);
        XSocketManager.Instance.addClient(client);
        Step(); // registers the client: it is pumped from the next frame on
        int first = _frame + 1;
        for (int i = 0; i < FramesPerBoot; i++) Step();
        return (handle, first, _frame);
    }

    private void RestartFromScript()
    {
        var e = Assert.Throws<LuaScriptException>(() => LuaEnvSingleton.Instance.DoString("CS.UtilsWaper.restartApp('')"));
        Assert.True(AppRestart.Abandons(e));
        Step();
        Assert.True(AppRestart.Requested);
        Assert.False(LuaEnvSingleton.HasInstance);
    }

    private void Step()
    {
        _frame++;
        _runner.Step();
    }

    private static long CollectedMemory()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(true);
    }
}
