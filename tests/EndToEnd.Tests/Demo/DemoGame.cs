using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Content;
using DevServers.Game;
using Engine;
using EndToEnd.Tests.Update;
using Microsoft.Data.Sqlite;
using Scripting;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The demo game built by the content tool and booted in this process on the headless engine, against the demo
/// game server on loopback with its SQLite database in this fixture's folder. The game's state is read through
/// its debug hook (the globals demo_state and demo_debug).
/// </summary>
public sealed class DemoGame : IAsyncDisposable
{
    public readonly string Root = Directory.CreateTempSubdirectory("demo-game").FullName;
    private readonly HeadlessRunner _runner = new();
    private readonly MemoryLogSink _log = new();
    private readonly string _oldScriptKey = BuildSettings.ScriptPublicKey;
    private GameServer? _server;
    private int _port;
    private readonly GameTimeClock _clock = new();

    /// <summary>
    /// The server's clock: as far as the game's frames have stepped or as real time has gone, whichever is further,
    /// so that results and advert tickets timed by a headless run (faster than real time) or a window run both pass.
    /// </summary>
    private sealed class GameTimeClock : TimeProvider
    {
        private readonly DateTimeOffset _start = DateTimeOffset.UtcNow;
        private readonly Stopwatch _real = Stopwatch.StartNew();
        private double _stepped;

        public void Advance(double seconds) => Volatile.Write(ref _stepped, _stepped + seconds); // by the test's thread alone

        public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromSeconds(Math.Max(_real.Elapsed.TotalSeconds, Volatile.Read(ref _stepped)));
    }

    public string ServerData => Path.Combine(Root, "server");
    public string Writable => Path.Combine(Root, "writable");
    public string Shipped => Path.Combine(Root, "shipped");

    /// <summary>The copy of the game folder the shipped data was built from.</summary>
    public string Game => Path.Combine(Root, "game");

    /// <summary>
    /// Starts the server on a free port and builds the game to log in there; changeGame edits the game folder
    /// first, and updatePort is the update server's port (none answers there by default).
    /// </summary>
    public static async Task<DemoGame> Start(Action<string>? changeGame = null, int updatePort = 1)
    {
        var demo = new DemoGame();
        demo.StartServer(0);
        var game = demo.Game;
        ShippedGame.CopyTree(Path.Combine(ShippedGame.RepoRoot, "game"), game);
        var config = Path.Combine(game, "lua", "HotConfig.lua");
        var text = Regex.Replace(File.ReadAllText(config), @"port = \d+", "port = " + demo._port);
        File.WriteAllText(config, Regex.Replace(text, @"127\.0\.0\.1:\d+", "127.0.0.1:" + updatePort));
        changeGame?.Invoke(game);
        ShippedGame.Compile(game, demo.Shipped);
        PublishLayout.WriteShippedRecords(demo.Shipped, 1, "0.0.0");
        await Task.CompletedTask;
        return demo;
    }

    /// <summary>The server at its port again (after StopServer), on the same database.</summary>
    public void StartServer() => StartServer(_port);

    private void StartServer(int port)
    {
        _server = new GameServer(port, TimeSpan.FromMilliseconds(200), store: AccountStore.Open(ServerData, null), clock: _clock, random: new Random(7),
            levels: LevelBook.Load(Path.Combine(ShippedGame.RepoRoot, "game")));
        _server.Start();
        _port = _server.Port;
    }

    public async Task StopServer()
    {
        if (_server is not null) await _server.DisposeAsync();
        _server = null;
    }

    /// <summary>
    /// A fresh run, as the player starts one: the start-up scenes, the shell's boot, the entry script; with
    /// checkUpdate, the update screen asks the update server first.
    /// </summary>
    public void Boot(bool checkUpdate = false)
    {
        RunContext.Begin();
        HostLog.AddSink(_log);
        using (var key = RSA.Create())
        {
            // The content tool signed the scripts with the working copy's development key.
            key.ImportFromPem(File.ReadAllText(Path.Combine(ShippedGame.RepoRoot, ".keys", "dev-signing-key.pem")));
            BuildSettings.ScriptPublicKey = SignedScriptLoader.ExportPublicKeyBlob(key);
        }
        ApplicationSettings.StreamingAssetsPath = Shipped;
        ApplicationSettings.PersistentDataPath = Directory.CreateDirectory(Writable).FullName;
        ApplicationSettings.DeviceUniqueIdentifier = "demo-test-device";
        SceneManager.BuildList.AddRange(["scenes/launch.scene.json", "scenes/update.scene.json"]);
        CsStart.SkipUpdateCheck = !checkUpdate;
        SceneManager.LoadScene(0);
    }

    public LuaEnv Lua => LuaEnvSingleton.Instance;

    public object? Eval(string expression) => Lua.DoString("return " + expression, "demo_test")[0];

    public long Number(string expression) => Convert.ToInt64(Eval(expression), CultureInfo.InvariantCulture);

    public string Text(string expression) => Convert.ToString(Eval(expression), CultureInfo.InvariantCulture)!;

    public bool True(string expression) => Eval(expression) is true;

    /// <summary>Steps frames until the Lua condition holds (once the game's entry script ran); fails with the log after the time (real seconds).</summary>
    public void StepUntil(string condition, string what, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!True($"demo_debug ~= nil and ({condition})"))
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"{what}: not reached in {seconds} s\n{LogText}");
            StepOnce();
        }
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) StepOnce();
    }

    private void StepOnce()
    {
        _runner.Step();
        _clock.Advance(_runner.FrameTime);
        Thread.Sleep(1);
    }

    /// <summary>Presses a button by its object's name and steps one frame.</summary>
    public void Press(string button)
    {
        Assert.True(True($"demo_debug.press('{button}')"), $"no button {button} on the screen\n{LogText}");
        Step(1);
    }

    /// <summary>Walks the unit to every coin of the level, one after another, by clicking the coin's cell.</summary>
    public void CollectEveryCoin()
    {
        while (Number("#demo_debug.coins_left()") > 0)
        {
            var (x, y) = (Number("demo_debug.coins_left()[1].x"), Number("demo_debug.coins_left()[1].y"));
            long before = Number("#demo_debug.coins_left()");
            Assert.True(True($"demo_debug.tap_cell({x}, {y})"), $"the path finder found no way to the coin at ({x}, {y})\n{LogText}");
            StepUntil($"#demo_debug.coins_left() < {before} or (demo_state.level and #demo_state.level.path == 0)", $"walking to ({x}, {y})");
            // A trap on the way stops the walk: click again.
        }
    }

    public string LogText => string.Join("\n", _log.Lines.Select(l => $"[{l.Level}] {l.Message}"));

    public IEnumerable<string> Errors => _log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public T Db<T>(string sql, params object[] values)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(ServerData, AccountStore.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        for (int i = 0; i < values.Length; i++) command.Parameters.AddWithValue("$" + (i + 1), values[i]);
        return (T)Convert.ChangeType(command.ExecuteScalar()!, typeof(T), CultureInfo.InvariantCulture);
    }

    public void DbExecute(string sql, params object[] values)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(ServerData, AccountStore.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        for (int i = 0; i < values.Length; i++) command.Parameters.AddWithValue("$" + (i + 1), values[i]);
        command.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        HostLog.RemoveSink(_log);
        World.Reset();
        BuildSettings.ScriptPublicKey = _oldScriptKey;
        await StopServer();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
