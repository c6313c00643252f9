using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Engine.UI;
using Player;
using Scripting;

namespace Bench.Demo;

/// <summary>
/// Headless frames of the demo game in a level of 50 enemies (behaviour trees), its minimap and the bloom on its
/// camera, against the empty frame of the shell (entry script with empty hooks), each frame measured alone so
/// that the median and the 99th percentile are per frame. The split: scripts are the level's frame less the same
/// frame with update_lua emptied and the trees switched off; rendering submission is the level's frame less the
/// same frame with its camera off (the headless player's backend draws and records nothing); layout is the canvas layout
/// pass over the level's screen, run alone (a headless frame lays nothing out: only a drawing backend or pointer
/// input asks for it).
/// </summary>
[Config(typeof(Columns))]
[MemoryDiagnoser]
[InvocationCount(1, 1)]
[WarmupCount(60)]
[IterationCount(600)]
public class DemoFrameBenchmark
{
    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new PercentileColumn(99));
    }

    private const int Enemies = 50, Cols = 32, Rows = 18, MaxFramesToStart = 600;
    private string _root = "";
    private DevSession? _session;
    private readonly List<UIElement> _layout = new();

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void BootEmpty() => Boot("function update_lua(dt) end function lateupdate_lua(dt) end", level: false);

    [GlobalSetup(Targets = [nameof(LevelFrame), nameof(LayoutPass)])]
    public void BootLevel() => Boot(null, level: true);

    [GlobalSetup(Target = nameof(LevelFrameWithoutScripts))]
    public void BootLevelWithoutScripts()
    {
        Boot(null, level: true);
        Lua("function update_lua(dt) end");
        // The shell holds the function it found at the game's start: hand it the empty one.
        CsMain.Instance.updateCall = LuaEnvSingleton.Instance.GetGlobalFunction("update_lua");
        foreach (var tree in World.FindComponents<Engine.BehaviourTrees.BehaviourTree>()) tree.Enabled = false;
    }

    [GlobalSetup(Target = nameof(LevelFrameWithoutRendering))]
    public void BootLevelWithoutRendering()
    {
        Boot(null, level: true);
        SceneObject.Find("LevelCamera")!.SetActive(false);
    }

    [Benchmark(Baseline = true, Description = "empty frame: the shell, empty update_lua")]
    public void EmptyFrame() => World.Step(1f / 30);

    [Benchmark(Description = "level frame: 50 enemies, minimap, bloom")]
    public void LevelFrame() => World.Step(1f / 30);

    [Benchmark(Description = "level frame without scripts (update_lua empty, trees off)")]
    public void LevelFrameWithoutScripts() => World.Step(1f / 30);

    [Benchmark(Description = "level frame without rendering (camera off)")]
    public void LevelFrameWithoutRendering() => World.Step(1f / 30);

    [Benchmark(Description = "layout: the level screen's canvas layout pass")]
    public int LayoutPass()
    {
        _layout.Clear();
        CanvasLayout.Collect(_layout);
        return _layout.Count;
    }

    private void Boot(string? entry, bool level)
    {
        World.Reset();
        _root = Directory.CreateTempSubdirectory("demo-frame-bench").FullName;
        var dir = Path.Combine(_root, "game");
        RepositoryGame.CopyTo(dir);
        if (entry is not null) File.WriteAllText(Path.Combine(dir, GameFolder.EntryScript), entry);
        if (level) AddCrowdedLevel(dir);

        _session = new DevSession(_root, dir);
        StepUntil(() => CsMain.HasInstance && CsMain.Instance.isStart, "the shell to start");
        if (!level) return;
        StepUntil(() => Lua("return demo_state.screen == 'lobby'") is true, "the lobby");
        Lua("demo_debug.play(9)");
        StepUntil(() => Lua("return demo_state.level ~= nil and demo_state.level.ready == true") is true, "the level");
        // The unit walks to the far corner, and the enemies in sight start their chase.
        Lua($"demo_debug.tap_cell({Cols - 2}, 1)");
        for (int i = 0; i < 30; i++) World.Step(1f / 30);
    }

    private static object? Lua(string code) => LuaEnvSingleton.Instance.DoString(code, "bench")is { Length: > 0 } r ? r[0] : null;

    private static void StepUntil(Func<bool> condition, string what)
    {
        for (int frame = 0; frame < MaxFramesToStart; frame++)
        {
            if (condition()) return;
            World.Step(1f / 30);
            Thread.Sleep(1);
        }
        throw new InvalidOperationException($"waited {MaxFramesToStart} frames for {what}");
    }

    /// <summary>Level 9: a walled field of 32 x 18 cells with 50 enemies on a lattice, 20 coins and the start in a corner.</summary>
    private static void AddCrowdedLevel(string dir)
    {
        var rows = new List<string>();
        int enemies = 0, coins = 0;
        for (int r = 0; r < Rows; r++)
        {
            var row = new StringBuilder();
            for (int c = 0; c < Cols; c++)
            {
                bool wall = r == 0 || c == 0 || r == Rows - 1 || c == Cols - 1;
                char cell = wall ? '#' : '.';
                if (!wall && r == 1 && c == 1) cell = 'S';
                else if (!wall && r % 3 == 1 && c % 3 == 2 && r > 1 && enemies < Enemies) { cell = 'e'; enemies++; }
                else if (!wall && r % 4 == 2 && c % 4 == 0 && coins < 20) { cell = 'c'; coins++; }
                row.Append(cell);
            }
            rows.Add(row.ToString());
        }
        if (enemies != Enemies) throw new InvalidOperationException($"the level has {enemies} enemies");
        var levels = Path.Combine(dir, "bundles", "role", "levels");
        File.WriteAllText(Path.Combine(levels, "level9.json"),
            "{ \"name\": { \"en\": \"Crowd\" }, \"tiles\": { \"floor\": \"grass\", \"wall\": \"wall\" }, \"map\": [\n"
            + string.Join(",\n", rows.Select(r => "\"" + r + "\"")) + "\n] }");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session?.Dispose();
        Directory.Delete(_root, true);
    }
}
