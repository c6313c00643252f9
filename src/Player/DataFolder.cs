using Content;

namespace Player;

/// <summary>
/// The game's writable data folder: by default one per game, named from the game's identity under the user's data
/// folder; claimed for the game before the boot, so that the install check of one game never wipes another's.
/// </summary>
internal static class DataFolder
{
    /// <summary>The folder of the installed games' data folders, and of the development runs' (--game), which take no updates.</summary>
    public const string ShellFolder = "luashell", DevelopmentFolder = "luashell-dev";

    /// <summary>
    /// Where the game's data goes when no --data-dir is given: $XDG_DATA_HOME/luashell/ID, else
    /// $HOME/.local/share/luashell/ID; on Windows %LOCALAPPDATA%\luashell\ID; luashell-dev in place of luashell for a
    /// development run, so that it never loads an update the installed game downloaded over the folder's sources.
    /// Throws <see cref="DataFolderException"/> when the environment names no usable folder.
    /// </summary>
    public static string Default(string gameId, bool development, bool windows, Func<string, string?> variable, Func<string, bool> directoryExists)
    {
        var shell = development ? DevelopmentFolder : ShellFolder;
        if (windows)
        {
            var local = variable("LOCALAPPDATA");
            if (IsWindowsRooted(local)) return local!.TrimEnd('\\', '/') + @"\" + shell + @"\" + gameId;
            throw new DataFolderException(
                $"LOCALAPPDATA {Describe(local)}: there is no folder of the user's to write in. Set it to the user's local application data folder, or pass --data-dir DIR.");
        }
        return Join(UserFolder("XDG_DATA_HOME", ".local/share", variable, directoryExists), shell, gameId);
    }

    /// <summary>
    /// A per-user base folder of the XDG layout: the variable's folder, else the one under $HOME. Throws
    /// <see cref="DataFolderException"/> when neither is usable (unset, relative, or a HOME that does not exist).
    /// </summary>
    public static string UserFolder(string xdgVariable, string underHome, Func<string, string?> variable, Func<string, bool> directoryExists)
    {
        var xdg = variable(xdgVariable);
        if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/')) return xdg;
        var home = variable("HOME");
        if (!string.IsNullOrEmpty(home) && home.StartsWith('/') && directoryExists(home)) return Join(home, underHome);
        var why = string.IsNullOrEmpty(home) ? "HOME is not set" : home.StartsWith('/') ? $"HOME ({home}) does not exist" : $"HOME ({home}) is not an absolute path";
        throw new DataFolderException($"{why} and {xdgVariable} {Describe(xdg)}: there is no folder of the user's to write in. Set HOME or {xdgVariable}, or pass --data-dir DIR.");
    }

    /// <summary>
    /// Makes the folder the game's: creates it, refuses one that holds another game's data, and records the
    /// game's identity in it, which also proves the folder writable (data that states no identity gets only
    /// the proof). Throws <see cref="DataFolderException"/>.
    /// </summary>
    public static void Claim(string dir, GameIdentity? game)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"cannot create the data folder {dir}: {e.Message} Pass a writable --data-dir.");
        }
        if (game is null)
        {
            Writing(dir, () =>
            {
                var probe = Path.Combine(dir, ".write-check");
                File.WriteAllText(probe, "");
                File.Delete(probe);
            });
            return;
        }
        if (GameIdentity.Read(dir) is { } owner && owner != game)
            throw new DataFolderException(owner.Id == game.Id
                ? $"the data folder {dir} holds the data of another game with the same _GAME_ID \"{game.Id}\" (its _GAME_UID differs); " +
                  "running this game there would wipe that game's updates. Give this game an id of its own in lua/HotConfig.lua, or pass --data-dir DIR."
                : $"the data folder {dir} holds the data of the game \"{owner.Id}\", not of \"{game.Id}\"; pass a --data-dir of this game's own, or leave it out.");
        Writing(dir, () => game.Write(dir));
    }

    private static void Writing(string dir, Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"cannot write to the data folder {dir}: {e.Message} Make it writable, or pass a writable --data-dir.");
        }
    }

    private static string Join(string root, params string[] parts) => string.Join('/', [root.TrimEnd('/'), .. parts]);

    /// <summary>"C:\..." or "\\server\share\...": a path Windows does not resolve against the current folder.</summary>
    private static bool IsWindowsRooted(string? path) =>
        path is { Length: >= 3 } && ((char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal));

    private static string Describe(string? value) => string.IsNullOrEmpty(value) ? "is not set" : $"({value}) is not an absolute path";
}

/// <summary>A data folder the game cannot use, with what to do about it.</summary>
internal sealed class DataFolderException(string message) : Exception(message);
