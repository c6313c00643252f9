using System.Text.Json;
using System.Text.Json.Serialization;
using Scripting;

namespace Content;

/// <summary>
/// Which game a built data folder is: <see cref="Id"/> (<c>_GAME_ID</c> of lua/HotConfig.lua) names the game's
/// writable data folder, and <see cref="Uid"/> (<c>_GAME_UID</c>, made by <c>content new</c>; empty when the game
/// sets none) tells it from another game that took the same id. The build writes it as <see cref="FileName"/>;
/// the player keeps a copy in the data folder it gives the game, so the folder says whose it is.
/// </summary>
public sealed record GameIdentity([property: JsonPropertyName("id")] string Id, [property: JsonPropertyName("uid")] string Uid)
{
    /// <summary>A dot name, so that it is never published as an update file.</summary>
    public const string FileName = ".game";

    public const string ConfigScript = "lua/HotConfig.lua";

    private const int MaxIdLength = 64;

    private static readonly string[] WindowsDeviceNames =
        ["CON", "PRN", "AUX", "NUL", .. Enumerable.Range(0, 10).SelectMany(i => new[] { "COM" + i, "LPT" + i })];

    /// <summary>The identity the game folder's start-up configuration sets; throws <see cref="ContentException"/> saying what to fix.</summary>
    public static GameIdentity FromGameFolder(string game)
    {
        var config = Path.Combine(game, ConfigScript);
        if (!File.Exists(config))
            throw new ContentException($"{ConfigScript}: missing; the game's start-up configuration sets _GAME_ID, which names the game's data folder.");
        using var env = new LuaEnv();
        try
        {
            env.DoString(File.ReadAllBytes(config), "@" + ConfigScript);
        }
        catch (LuaScriptException e)
        {
            throw new ContentException($"{e.Message} (the build runs {ConfigScript} to read _GAME_ID)");
        }
        var id = env.GetGlobalString("_GAME_ID");
        if (string.IsNullOrEmpty(id))
            throw new ContentException($"{ConfigScript}: sets no _GAME_ID; add a line such as _GAME_ID = \"{Suggestion(game)}\": it names the game's data folder.");
        if (IdProblem(id) is { } problem) throw new ContentException($"{ConfigScript}: _GAME_ID \"{id}\" {problem}");
        return new GameIdentity(id, env.GetGlobalString("_GAME_UID") ?? "");
    }

    /// <summary>Why the text cannot name a data folder on Linux and Windows alike, or null when it can.</summary>
    public static string? IdProblem(string id)
    {
        const string allowed = "use letters, digits, '-', '_', '.' and spaces, starting with a letter or digit";
        if (id.Length == 0) return "is empty.";
        if (id.Length > MaxIdLength) return $"is longer than {MaxIdLength} characters.";
        if (!char.IsLetterOrDigit(id[0]) || id[^1] is ' ' or '.') return $"cannot name a folder: {allowed}, not ending in a space or '.'.";
        foreach (var c in id)
            if (!char.IsLetterOrDigit(c) && c is not ('-' or '_' or '.' or ' '))
                return $"cannot name a folder: it has '{c}'; {allowed}.";
        if (WindowsDeviceNames.Contains(id.Split('.')[0], StringComparer.OrdinalIgnoreCase))
            return "is a device name on Windows and cannot name a folder there; choose another.";
        return null;
    }

    /// <summary>The identity a built data folder states, or null when it states none (built by an older tool) or the file is damaged.</summary>
    public static GameIdentity? Read(string dir)
    {
        var path = Path.Combine(dir, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var read = JsonSerializer.Deserialize<GameIdentity>(File.ReadAllText(path));
            return read is { Id.Length: > 0, Uid: not null } && IdProblem(read.Id) is null ? read : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes the identity into dir, replacing any earlier one only once the new one is complete.</summary>
    public void Write(string dir)
    {
        var path = Path.Combine(dir, FileName);
        var temp = path + ".part";
        File.WriteAllText(temp, JsonSerializer.Serialize(this));
        File.Move(temp, path, overwrite: true);
    }

    private static string Suggestion(string game)
    {
        var name = Path.GetFileName(game.TrimEnd('/', '\\'));
        return IdProblem(name) is null ? name : "mygame";
    }
}
