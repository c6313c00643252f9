/*
 * Picks a server by the first argument, hands it the remaining ones and exits with the code that
 * server's run returns. The update and analytics servers get their options unparsed, while the
 * game server is put together here in a fixed order: options, level files, account store, then the
 * server itself. A failure before the server is built ends the run with a message on standard
 * error and code 2 for a bad command line, or 1 for levels or accounts that cannot be opened.
 */
using DevServers.Game;

// Development servers on loopback. Usage: DevServers <verb> [options]
//   game [--port N] [--heartbeat-ms MS] [--data DIR] [--game DIR]   the demo game server (framed TCP protocol), accounts in
//        DIR/game.db, results checked against the level files of the game folder (default: game)
//   update --root DIR [--port N] [--delay-ms MS] [--fault FAULT]...   the static update server
//   analytics [--port N] [--fail-status CODE]   the analytics collector, printing each event
return args.Length == 0 ? Usage() : args[0] switch
{
    "game" => await RunGame(args[1..]),
    "update" => DevServers.Update.UpdateServer.Run(args[1..]),
    "analytics" => await DevServers.Analytics.AnalyticsCollector.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: DevServers game [--port N] [--heartbeat-ms MS] [--data DIR] [--game DIR]");
    Console.Error.WriteLine("       DevServers update --root DIR [--port N] [--delay-ms MS] [--fault FAULT]...");
    Console.Error.WriteLine("       DevServers analytics [--port N] [--fail-status CODE]");
    return 2;
}

static async Task<int> RunGame(string[] options)
{
    int port = 9100;
    int heartbeatMs = 5000;
    string? dataDir = null;
    string gameDir = "game";
    for (int i = 0; i < options.Length; i++)
    {
        // Null when the option is the last argument, so a trailing "--port" fails its guard and
        // lands in the default case. With "--port 9200 --data d", the case's own i++ steps over
        // 9200 and the loop's i++ then reaches "--data".
        string? value = i + 1 < options.Length ? options[i + 1] : null;
        switch (options[i])
        {
            // A failed TryParse sets port to 0, but the default case then returns, so that 0 is
            // not used.
            case "--port" when int.TryParse(value, out port) && port is >= 0 and <= 65535:
                i++;
                break;
            case "--heartbeat-ms" when int.TryParse(value, out heartbeatMs):
                i++;
                break;
            case "--data" when value != null:
                dataDir = value;
                i++;
                break;
            case "--game" when value != null:
                gameDir = value;
                i++;
                break;
            default:
                Console.Error.WriteLine($"game: unknown or invalid option '{options[i]}'; expected --port 0-65535, --heartbeat-ms MS, --data DIR or --game DIR");
                return 2;
        }
    }

    LevelBook levels;
    try
    {
        // Loaded before the account store, so a wrong game folder ends the run without opening a
        // database.
        levels = LevelBook.Load(gameDir);
    }
    catch (InvalidDataException e)
    {
        Console.Error.WriteLine($"game: cannot read the game's levels ({e.Message}); pass --game with the game folder whose results the server checks");
        return 1;
    }
    Console.WriteLine($"levels {string.Join(", ", levels.Numbers)} from {Path.Combine(gameDir, LevelBook.LevelsFolder)}");

    AccountStore store;
    try
    {
        store = AccountStore.Open(dataDir, Console.Out);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
    {
        Console.Error.WriteLine($"game: cannot open the account database in '{dataDir}': {e.Message}; pass --data with a writable folder");
        return 1;
    }
    Console.WriteLine(store.Path == null ? "accounts are kept in memory; pass --data DIR to keep them" : "accounts in " + store.Path);
    await using var server = new GameServer(port, TimeSpan.FromMilliseconds(heartbeatMs), Console.Out, store, levels: levels);
    server.Start();
    var stopped = new TaskCompletionSource();
    Console.CancelKeyPress += (_, e) =>
    {
        // Keeps the runtime from ending the process at once, so RunGame can return and dispose the
        // server.
        e.Cancel = true;
        // A second Ctrl+C finds the task already completed; SetResult would throw there.
        stopped.TrySetResult();
    };
    Console.WriteLine("press Ctrl+C to stop");
    await stopped.Task;
    return 0;
}
