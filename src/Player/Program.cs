using System.Globalization;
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

HostLog.AddSink(new ConsoleLogSink());
return PlayerHost.Run(options);

namespace Player
{
    internal static class PlayerHost
    {
        public const string DemoGame = "demo";
        private static readonly string[] BuildScenes = GameFolder.StartScenes;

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
            if (!File.Exists(Path.Combine(content, BuildScenes[0])))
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

            if (!Boot(options, content, data)) return 1;

            int code = new PlayerRunner(options).Run();
            Quit();
            return code;
        }

        /// <summary>
        /// Drops the current run whole, begins a fresh one with the host's settings and loads the first scene:
        /// all that a start or a restart needs. False when the first scene cannot load.
        /// </summary>
        public static bool Boot(PlayerOptions options, string content, string data)
        {
            RunContext.Begin();
            World.ErrorReporter = PlayerRunner.ReportError;
            ApplicationSettings.StreamingAssetsPath = content;
            ApplicationSettings.PersistentDataPath = data;
            ApplicationSettings.DeviceUniqueIdentifier = options.DeviceId ?? DeviceIdentity.Read(data);
            ApplicationSettings.SystemLanguage = options.Language ?? SystemLanguages.FromCulture(CultureInfo.CurrentUICulture);
            ApplicationSettings.Version = typeof(PlayerHost).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
            SceneManager.BuildList.AddRange(BuildScenes);
            CsStart.SkipUpdateCheck = options.GameDir is not null;
            try
            {
                SceneManager.LoadScene(0);
                return true;
            }
            catch (Exception e)
            {
                HostLog.Error($"Boot failed: cannot load the first scene: {e.Message}");
                return false;
            }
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
