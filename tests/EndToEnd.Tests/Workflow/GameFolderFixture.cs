using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Workflow;

/// <summary>A minimal game folder written by the test, and the player run on it with --game in a folder of its own.</summary>
public sealed class GameFolderFixture : IDisposable
{
    public const string EntryScript = "lua/5ab09d6e1f8a47c3b2e0d9f6a8c1b7e4/e1c47b90d25f8a36c0b7d41e9f2a6c58.lua";
    public const string TextModule = "lua/game/text.lua";

    private readonly string _root = Directory.CreateTempSubdirectory("workflow").FullName;

    public string Game => Path.Combine(_root, "game");

    public GameFolderFixture()
    {
        Write("scenes/launch.scene.json", """{ "name": "launch", "objects": [ { "name": "Launch", "components": [ { "type": "LoadUpdateScene" } ] } ] }""");
        Write("scenes/update.scene.json", """{ "name": "update", "objects": [ { "name": "Start", "components": [ { "type": "CsStart" } ] } ] }""");
        Write("lua/HotConfig.lua", """
            _h_c_ = { h = "127.0.0.1:1", h_m = "127.0.0.1:1", d = "game", u = "" }
            _t_s_ = { f_id = "", a_to = "", h_id = "", isDebug = true }
            _GAME_ID = "game"
            _GAME_CHANNEL = "desktop"
            """);
        Write(TextModule, """return { greeting = "hello from the game" }""");
        Write(EntryScript, """
            local text = require "game.text"
            CS.XDebug.Log("text: " .. text.greeting)
            local frames = 0
            function update_lua(dt)
                frames = frames + 1
                if frames % 10 == 0 then CS.XDebug.Log("alive: " .. text.greeting) end
                if text.fail then text.fail() end
            end
            """);
    }

    public void Write(string relative, string text)
    {
        var path = Path.Combine(Game, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Delete(string relative) => File.Delete(Path.Combine(Game, relative));

    /// <summary>The player on the game folder, its cache and data kept inside this fixture's folder.</summary>
    public PlayerProcess Run(params string[] args) => new(Environment, PlayerArguments(args));

    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(_root, "cache") };

    /// <summary>The player's arguments, with the game's debug lines on standard error.</summary>
    public string[] PlayerArguments(params string[] args) => [.. ArgumentsWithoutLogLevel(), "--log-level", "debug", .. args];

    public string[] ArgumentsWithoutLogLevel() => ["--game", Game, "--data-dir", Path.Combine(_root, "data")];

    public string PathOf(string relative) => Path.Combine(_root, relative);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A player still closing; the temporary folder goes with the machine's clean-up.
        }
    }
}
