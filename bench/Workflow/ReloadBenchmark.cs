using BenchmarkDotNet.Attributes;
using Engine;
using Player;

namespace Bench.Workflow;

/// <summary>
/// From a saved script to the first frame of the reloaded game, headless and in-process, along the development
/// player's path: check and rebuild the game folder, begin a fresh run, boot, step until the shell has started.
/// The watcher's quiet period before a reload is not included.
/// </summary>
public class ReloadBenchmark
{
    /// <summary>
    /// At 1/30 s a step this is one simulated second; a start that hangs ends in an exception
    /// instead of an endless loop.
    /// </summary>
    private const int MaxFramesToStart = 30;

    [Params("demo", "200 scripts")]
    public string Game { get; set; } = "";

    private string _root = "", _changed = "", _template = "";
    private DevSession _dev = null!;
    private PlayerSession _session = null!;
    private int _save;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _root = Directory.CreateTempSubdirectory("reload-bench").FullName;
        var dir = Path.Combine(_root, "game");
        RepositoryGame.CopyTo(dir);
        if (Game == "200 scripts") AddScripts(dir, 200 - Directory.EnumerateFiles(Path.Combine(dir, "lua"), "*.lua", SearchOption.AllDirectories).Count());

        _dev = new DevSession(_root, dir);
        _session = _dev.Player;
        FirstFrame();
        _changed = Path.Combine(dir, "lua", "demo", "fade.lua");
        _template = Path.Combine(dir, TemplateFile);
    }

    [Benchmark(Description = "saved script to the reloaded game's first frame")]
    public void SaveToFirstFrame()
    {
        // The counter makes every save different text, while a Lua comment leaves the script's
        // behaviour alone.
        File.AppendAllText(_changed, $"\n-- save {++_save}\n");
        Reload("lua/demo/fade.lua");
    }

    [Benchmark(Description = "saved bundle template to the reloaded game's first frame")]
    public void SaveBundleToFirstFrame()
    {
        // Trailing whitespace changes the file's bytes but not the JSON it holds.
        File.AppendAllText(_template, "\n");
        Reload(TemplateFile);
    }

    private const string TemplateFile = "bundles/ui/sound/Sounds.object.json";

    private void Reload(string changed)
    {
        LiveReload.Rebuild(_dev.Game, [changed]);
        _session.Reload([changed]);
        FirstFrame();
    }

    /// <summary>Steps until the shell has started the game's entry script and the reload has settled.</summary>
    private void FirstFrame()
    {
        for (int frame = 0; frame < MaxFramesToStart; frame++)
        {
            World.Step(1f / 30);
            _session.ReloadIfChanged();
            // Tested before the start condition, so a failed boot is reported with its own
            // message, not as running out of frames.
            if (CsMain.BootFailure is { } e) throw new InvalidOperationException("the game did not start: " + e.Message);
            if (CsMain.HasInstance && CsMain.Instance.isStart && !_session.Reloading) return;
        }
        throw new InvalidOperationException($"the shell did not start in {MaxFramesToStart} frames");
    }

    /// <summary>Modules the entry script requires at start, each a table of a few functions.</summary>
    private static void AddScripts(string dir, int count)
    {
        var gen = Path.Combine(dir, "lua", "gen");
        Directory.CreateDirectory(gen);
        for (int i = 0; i < count; i++)
            File.WriteAllText(Path.Combine(gen, $"m{i:D3}.lua"), $$"""
                local M = { id = {{i}} }
                function M.add(a, b) return a + b + M.id end
                function M.name() return "m{{i:D3}}" end
                return M
                """);
        var entry = Path.Combine(dir, GameFolder.EntryScript);
        // Lua's for includes its upper bound, hence count - 1: 188 modules are m000 to m187. The
        // %03d here must match the D3 in the file names.
        File.WriteAllText(entry, $"for i = 0, {count - 1} do require(string.format(\"gen.m%03d\", i)) end\n" + File.ReadAllText(entry));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _dev.Dispose();
        Directory.Delete(_root, true);
    }
}
