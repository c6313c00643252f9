using Engine;
using Player;

// The desktop player: boots the shell's first scene in a window, or headless.
PlayerOptions options;
try
{
    options = PlayerOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("Player: " + e.Message);
    Console.Error.WriteLine(PlayerOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(PlayerOptions.Usage);
    return 0;
}

var log = new ConsoleLogSink(options.LogLevel);
HostLog.AddSink(log);
var exitCode = PlayerHost.Run(options);
log.Flush();
return exitCode;

namespace Player
{
    internal static class PlayerHost
    {
        public const string DemoGame = "demo";

        public static int Run(PlayerOptions options)
        {
            GameFolder? game = null;
            if (options.GameDir is { } gameDir)
            {
                try
                {
                    game = GameFolder.Open(gameDir);
                    game.Build();
                }
                catch (GameFolderException e)
                {
                    HostLog.Error("Boot failed: " + e.Message);
                    return 1;
                }
            }
            var content = game?.Output ?? Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "data"));
            if (!File.Exists(Path.Combine(content, GameFolder.StartScenes[0])))
            {
                HostLog.Error($"Boot failed: no shipped game data in {content}. Build the player (dotnet build src/Player), pass --content-dir, or run a game folder with --game.");
                return 1;
            }
            var data = Path.GetFullPath(options.DataDir ?? DefaultDataDir(game is null ? DemoGame : Path.GetFileName(game.Root)));
            try
            {
                Directory.CreateDirectory(data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                HostLog.Error($"Boot failed: cannot create the data folder {data}: {e.Message}. Pass a writable --data-dir.");
                return 1;
            }

            using var session = new PlayerSession(options, game, content, data);
            if (!session.Boot()) return 1;

            int code = new PlayerRunner(options, session).Run();
            session.Errors.Flush();
            Quit();
            return code;
        }

        /// <summary>Quitting drops the run whole: the scene objects' destroy hooks run, the scripts' sockets and the Lua environment close.</summary>
        private static void Quit()
        {
            try
            {
                RunContext.Current.End();
            }
            catch (Exception e)
            {
                HostLog.Error("Closing the run at quit failed: " + e.Message);
            }
        }

        private static string DefaultDataDir(string gameName)
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "luashell", gameName);
        }
    }
}
