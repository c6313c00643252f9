using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Bench.Soak;

/// <summary>
/// One hour of game time, headless at the fixed 1/30 s frame, of the demo played by a script as a player would (each
/// lap: a panel of the lobby, the next of levels 1 to 4 played coin by coin to its results, or left after two minutes),
/// beside the same hour of the shell with empty hooks. The playthrough is sampled at the start of each lap (in the
/// lobby), the shell every minute; the columns are the slopes per hour of each curve after the first ten minutes (the
/// warm-up: every level, panel and language seen once).
/// </summary>
[Config(typeof(SoakConfig))]
public class SoakBenchmark
{
    private const int Hour = 108_000, Minute = 1800;
    private SoakRun? _run;

    [GlobalSetup(Target = nameof(ShellHour))]
    public void BootShell() => _run = new SoakRun(SoakConfig.EmptyHooks);

    [GlobalSetup(Target = nameof(PlaythroughHour))]
    public void BootDemo()
    {
        _run = new SoakRun(null);
        SoakRun.Lua(SoakConfig.Driver);
    }

    [Benchmark(Baseline = true, Description = "an hour of the shell, empty hooks")]
    public void ShellHour() => _run!.Run(Hour, Minute, null, nameof(ShellHour));

    [Benchmark(Description = "an hour of the scripted playthrough")]
    public void PlaythroughHour()
    {
        _run!.Run(Hour, Minute, SoakConfig.Act, nameof(PlaythroughHour), SoakConfig.Lap);
        Console.WriteLine(SoakConfig.Laps());
    }

    [GlobalCleanup]
    public void Cleanup() => _run?.Dispose();
}

/// <summary>
/// Fifteen minutes of game time (a few minutes of wall time) of the same playthrough drawn in a window (software OpenGL
/// under Xvfb), at the fixed 1/30 s frame, beside the shell with empty hooks in the window; sampled as the headless hour
/// is, slopes after the first sixth. Adds the live GPU objects of the window's backend.
/// </summary>
[Config(typeof(SoakConfig))]
public class WindowSoakBenchmark
{
    private const int FifteenMinutes = 27_000, TenSeconds = 300;
    private SoakRun? _run;
    private RaylibRenderer? _renderer;

    [GlobalSetup(Target = nameof(WindowShell))]
    public void BootShell() => _run = Open(SoakConfig.EmptyHooks);

    [GlobalSetup(Target = nameof(WindowPlaythrough))]
    public void BootDemo()
    {
        _run = Open(null);
        SoakRun.Lua(SoakConfig.Driver);
    }

    [Benchmark(Baseline = true, Description = "15 minutes of the shell in a window, empty hooks")]
    public void WindowShell() => _run!.Run(FifteenMinutes, TenSeconds, null, nameof(WindowShell));

    [Benchmark(Description = "15 minutes of the scripted playthrough in a window")]
    public void WindowPlaythrough()
    {
        _run!.Run(FifteenMinutes, TenSeconds, SoakConfig.Act, nameof(WindowPlaythrough), SoakConfig.Lap);
        Console.WriteLine(SoakConfig.Laps());
    }

    private SoakRun Open(string? entry)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, "soak benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark under a display (xvfb-run).");
        Raylib.SetTargetFPS(0);
        var renderer = new RaylibRenderer();
        _renderer = renderer;
        return new SoakRun(entry, () => World.Renderer = renderer) { GpuObjects = () => renderer.GpuObjects.LiveTotal };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _run?.Dispose();
        _renderer?.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>One launch, one invocation, no warm-up runs (the soak warms up inside its hour); the slope columns.</summary>
internal sealed class SoakConfig : ManualConfig
{
    public SoakConfig()
    {
        AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(0).WithIterationCount(1)
            .WithInvocationCount(1).WithUnrollFactor(1));
        AddColumn(new SoakColumn("RSS MB/h", "rss_mb"), new SoakColumn(".NET heap MB/h", "managed_mb"), new SoakColumn("Lua heap KB/h", "lua_kb"), new SoakColumn("objects/h", "objects"),
            new SoakColumn("GPU objects/h", "gpu_objects"), new SoakColumn("frame p99 ms/h", "p99_ms"), new SoakColumn("frame p99 ms", "p99_ms", slope: false));
    }

    public const string EmptyHooks = "function update_lua(dt) end function lateupdate_lua(dt) end";

    /// <summary>Calls the driver's step, every half second of game time.</summary>
    public static void Act() => LuaEnvSingleton.Instance.CallGlobal("soak_act");

    /// <summary>Laps the driver has begun, each from the lobby.</summary>
    public static int Lap() => Convert.ToInt32(SoakRun.Lua("return soak_state.lap"), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What the driver did, for the run's log.</summary>
    public static string Laps() => (string)SoakRun.Lua("return string.format('soak: %d laps, %d levels finished, %d left', soak_state.lap, soak_state.finished, soak_state.left)")!;

    /// <summary>The player, in Lua through the demo's debug hook: what it presses and when, lap after lap.</summary>
    public const string Driver = """
        local Find = CS.Engine.SceneObject.Find
        local panels = { "LeaderboardButton", "WheelButton", "SettingsButton", "HistoryButton" }
        local soak = { lap = 0, step = "lobby", t = 0, finished = 0, left = 0 }
        soak_state = soak
        local function go(step) soak.step, soak.t = step, 0 end
        local function inLobby() return demo_state.screen == "lobby" and Find("WheelButton") ~= nil end
        function soak_act()
            local s = demo_state
            local panel = panels[soak.lap % 4 + 1]
            soak.t = soak.t + 0.5
            if soak.step == "lobby" then
                if inLobby() and soak.t >= 1 then demo_debug.press(panel) go("panel") end
            elseif soak.step == "panel" then
                if soak.t == 1.5 and panel == "WheelButton" then demo_debug.press("Spin") end
                if (soak.t == 1.5 or soak.t == 3) and panel == "SettingsButton" then demo_debug.press("LanguageSwitch") end
                if soak.t >= 4 then
                    demo_debug.press("Close")
                    demo_debug.play(soak.lap % 4 + 1)
                    go("level")
                end
            elseif soak.step == "level" then
                if s.screen == "results" then go("results")
                elseif soak.t > 120 and demo_debug.press("BackButton") then soak.left = soak.left + 1 go("leaving")
                elseif s.level ~= nil and s.level.ready and #s.level.path == 0 then
                    local coin = demo_debug.coins_left()[1]
                    if coin then demo_debug.tap_cell(coin.x, coin.y) end
                end
            elseif soak.step == "results" then
                if soak.t >= 2 and demo_debug.press("BackToLobby") then soak.finished = soak.finished + 1 go("leaving") end
            elseif soak.step == "leaving" then
                if inLobby() then soak.lap = soak.lap + 1 go("lobby") end
            end
        end
        """;
}
