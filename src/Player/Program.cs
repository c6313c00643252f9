/*
 * Starts the player, runs it and turns the outcome into an exit code: 2 for a bad command line, 1
 * for a failed boot, 0 after help or a normal end. The top-level code parses the options and sets
 * up logging and stop signals, then calls PlayerHost.Run. That settles the content folder, then
 * the data folder, boots a session on both and hands it to PlayerRunner until the run stops.
 */
using System.Runtime.InteropServices;
using Content;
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

// The sink needs the parsed log level, which is why errors in the arguments go straight to
// standard error above.
var log = new ConsoleLogSink(options.LogLevel);
HostLog.AddSink(log);
// Both registrations are held until the program returns, because disposing one removes its
// handler.
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopSignal.Handle);
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopSignal.Handle);
var exitCode = PlayerHost.Run(options);
log.Flush();
return exitCode;

namespace Player
{
    internal static class PlayerHost
    {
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
            // Parse refuses --game together with --content-dir, so the built output never hides a
            // folder the user named.
            var content = game?.Output ?? Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "data"));
            // Checked before the data folder is claimed, so a wrong content path ends the run
            // without touching saved data.
            if (!File.Exists(Path.Combine(content, GameFolder.StartScenes[0])))
            {
                HostLog.Error($"Boot failed: no shipped game data in {content}. Build the player (dotnet build src/Player), pass --content-dir, or run a game folder with --game.");
                return 1;
            }
            string data;
            try
            {
                data = ClaimDataFolder(options, content);
            }
            catch (DataFolderException e)
            {
                HostLog.Error("Boot failed: " + e.Message);
                return 1;
            }
            HostLog.Info("game data: " + data);

            // Disposed when this method returns, hence after Quit, so the session's console sink
            // still receives what closing the run logs.
            using var session = new PlayerSession(options, game, content, data);
            // Boot has already reported the reason; this ends a development run too.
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
                // Current is read only now because a restart or reload may have replaced the first
                // run. A failure here is logged and leaves the exit code as it was.
                RunContext.Current.End();
            }
            catch (Exception e)
            {
                HostLog.Error("Closing the run at quit failed: " + e.Message);
            }
        }

        /// <summary>The data folder given, or the game's own default one, claimed for the game; throws <see cref="DataFolderException"/>.</summary>
        private static string ClaimDataFolder(PlayerOptions options, string content)
        {
            var game = GameIdentity.Read(content);
            string data;
            // A given folder wins even when the content names no game. Only --game selects the
            // development default; --dev alone does not.
            if (options.DataDir is { } given) data = Path.GetFullPath(given);
            else if (game is null)
                throw new DataFolderException($"the game data in {content} does not say which game it is (it has no {GameIdentity.FileName}), so it has no data folder of its own; " +
                    "build it again with the content tool (content build), or pass --data-dir DIR.");
            else data = DataFolder.Default(game.Id, development: options.GameDir is not null, OperatingSystem.IsWindows(), Environment.GetEnvironmentVariable, Directory.Exists);
            DataFolder.Claim(data, game);
            return data;
        }
    }
}
