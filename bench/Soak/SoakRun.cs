using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using DevServers.Game;
using Engine;
using KeraLua;
using Player;
using Scripting;

namespace Bench.Soak;

/// <summary>
/// The demo booted from a copy of the repository's game in this process, logged in to the demo game server on
/// loopback, stepped at a fixed 1/30 s a frame, and sampled as it goes: resident memory, the .NET heap and Lua's heap
/// after a full collection, live scene objects, live GPU objects (a window run) and the 99th percentile of the frame times since the
/// last sample. The samples are written to <see cref="SamplesPath"/> for <see cref="SoakColumn"/>.
/// </summary>
internal sealed class SoakRun : IDisposable
{
    public const float FrameSeconds = 1f / 30;
    private const int MaxFramesToStart = 3000;

    private readonly string _root = Directory.CreateTempSubdirectory("soak-bench").FullName;
    private readonly GameServer _server;
    private readonly DevSession _session;
    private readonly List<double> _frameTimes = new();
    private readonly List<string> _samples = new();

    /// <summary>
    /// Boots the demo, or the shell with empty hooks when <paramref name="entry"/> is given, calls <paramref name="attach"/>
    /// in the new run (to give it a window's renderer), and waits for its first screen.
    /// </summary>
    public SoakRun(string? entry, Action? attach = null)
    {
        World.Reset();
        _server = new GameServer(0, TimeSpan.FromSeconds(10), store: AccountStore.Open(null, null), random: new Random(7));
        _server.Start();
        var dir = Path.Combine(_root, "game");
        RepositoryGame.CopyTo(dir);
        var config = Path.Combine(dir, "lua", "HotConfig.lua");
        File.WriteAllText(config, Regex.Replace(File.ReadAllText(config), @"port = \d+", "port = " + _server.Port));
        if (entry is not null) File.WriteAllText(Path.Combine(dir, GameFolder.EntryScript), entry);

        _session = new DevSession(_root, dir);
        attach?.Invoke();
        StepUntil(() => CsMain.HasInstance && CsMain.Instance.isStart, "the shell to start");
        if (entry is null) StepUntil(() => Lua("return demo_state.screen == 'lobby' and demo_state.online") is true, "the lobby, online");
    }

    /// <summary>Live GPU objects of all kinds, for a run that draws in a window; null headless.</summary>
    public Func<int>? GpuObjects { get; init; }

    /// <summary>Where the samples of the row named go, one CSV line each after a header.</summary>
    public static string SamplesPath(string row) => Path.Combine(Path.GetTempPath(), "luashell-soak", row + ".csv");

    /// <summary>
    /// Runs the frames, calling <paramref name="act"/> every 15th frame (half a second of game time); samples every
    /// <paramref name="sampleEvery"/> frames or, given <paramref name="lap"/>, each time its count goes up (the lobby
    /// again, so that every sample sees the same screen).
    /// </summary>
    public void Run(int frames, int sampleEvery, Action? act, string row, Func<int>? lap = null)
    {
        _samples.Clear();
        _samples.Add("seconds,rss_mb,managed_mb,lua_kb,objects,gpu_objects,p99_ms");
        var clock = new Stopwatch();
        int laps = 0;
        for (int frame = 1; frame <= frames; frame++)
        {
            clock.Restart();
            World.Step(FrameSeconds);
            _frameTimes.Add(clock.Elapsed.TotalMilliseconds);
            if (act is not null && frame % 15 == 0) act();
            if (lap is null)
            {
                if (frame % sampleEvery == 0) Sample(frame * (double)FrameSeconds);
            }
            else if (frame % 15 == 0 && lap() != laps)
            {
                laps = lap();
                Sample(frame * (double)FrameSeconds);
            }
        }
        var path = SamplesPath(row);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllLines(path, _samples);
    }

    private void Sample(double seconds)
    {
        LuaEnvSingleton.Instance.FullGc();
        var lua = KeraLua.Lua.FromIntPtr(LuaEnvSingleton.Instance.State);
        long luaBytes = lua.GarbageCollector(LuaGC.Count, 0) * 1024L + lua.GarbageCollector(LuaGC.Countb, 0);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        _frameTimes.Sort();
        double p99 = _frameTimes.Count == 0 ? 0 : _frameTimes[(int)Math.Min(_frameTimes.Count - 1, Math.Ceiling(_frameTimes.Count * 0.99) - 1)];
        _frameTimes.Clear();
        _samples.Add(string.Join(',', [
            seconds.ToString("0", CultureInfo.InvariantCulture),
            (self.WorkingSet64 / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture),
            (GC.GetTotalMemory(false) / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture),
            (luaBytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture),
            World.AllObjects.Count.ToString(CultureInfo.InvariantCulture),
            (GpuObjects?.Invoke() ?? 0).ToString(CultureInfo.InvariantCulture),
            p99.ToString("0.000", CultureInfo.InvariantCulture)]));
    }

    public static object? Lua(string code) => LuaEnvSingleton.Instance.DoString(code, "soak") is { Length: > 0 } r ? r[0] : null;

    private static void StepUntil(Func<bool> condition, string what)
    {
        for (int frame = 0; frame < MaxFramesToStart; frame++)
        {
            if (condition()) return;
            World.Step(FrameSeconds);
            Thread.Sleep(1);
        }
        throw new InvalidOperationException($"waited {MaxFramesToStart} frames for {what}");
    }

    public void Dispose()
    {
        _session.Dispose();
        _server.DisposeAsync().AsTask().Wait();
        Directory.Delete(_root, true);
    }
}
