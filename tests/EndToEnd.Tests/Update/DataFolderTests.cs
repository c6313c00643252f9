using System.Diagnostics;
using System.Runtime.Versioning;
using Content;
using DevServers.Update;

namespace EndToEnd.Tests.Update;

/// <summary>
/// The player's default data folders, as a user meets them: each game in a folder of its own under the user's data
/// folder, named from its identity, so that one game's install check never wipes another's data.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>What the other game's entry script adds: a save of its own in its data folder, written with the scripts' file access.</summary>
    private const string SaveScript = """

        local save = CS.FileWarper.getWritePath("save.txt")
        local f = assert(io.open(save, "w"))
        f:write("level 3")
        f:close()
        CS.XDebug.Log("hello: saved")
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("data-folders").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Xdg => Path.Combine(_root, "xdg");

    /// <summary>The player with the user's data folder at <see cref="Xdg"/> and no --data-dir.</summary>
    private PlayerProcess Player(string content) =>
        new(start => start.Environment["XDG_DATA_HOME"] = Xdg, "--headless", "--log-level", "debug", "--content-dir", content);

    [Fact]
    public void Two_games_run_one_after_the_other_keep_the_demos_downloaded_update_and_the_other_games_save()
    {
        using var updates = new UpdateServer(Path.Combine(_root, "server")).Start();
        var demo = ShippedGame.Build(Path.Combine(_root, "demo"), updates.Port);
        var demoSource = Path.Combine(_root, "demo", "game");
        ShippedGame.CopyTree(Path.Combine(ShippedGame.RepoRoot, "game-updates", "v2"), demoSource);
        var key = Path.Combine(ShippedGame.RepoRoot, ".keys", "dev-signing-key.pem");
        Assert.Equal(0, PublishCommand.Run(["--game", demoSource, "--out", Path.Combine(_root, "server"), "--version", "2", "--key", key]));
        var hello = NewGame("hello", SaveScript);

        var level5 = Path.Combine(Xdg, "luashell", "demo", "desktop", "role", "tiles2.ab");
        var save = Path.Combine(Xdg, "luashell", "hello", "save.txt");

        var first = RunUntil(Player(demo), "demo: lobby shown");
        Assert.Contains("全部资源更新完成！", first); // the update of version 2 completed
        Assert.True(File.Exists(level5), "the demo's update was not downloaded into its folder");

        var other = RunUntil(Player(hello), "hello: saved");
        Assert.Contains("game data: " + Path.Combine(Xdg, "luashell", "hello"), other);
        Assert.True(File.Exists(level5), "the other game's run wiped the demo's update");
        Assert.Equal("level 3", File.ReadAllText(save));

        var again = RunUntil(Player(demo), "demo: lobby shown");
        Assert.DoesNotContain("全部资源更新完成！", again); // nothing downloaded again
        Assert.True(File.Exists(level5));
        Assert.Equal("level 3", File.ReadAllText(save));
        Assert.Equal(["demo", "hello"], Directory.GetDirectories(Path.Combine(Xdg, "luashell")).Select(Path.GetFileName).Order());
    }

    /// <summary>Both games run from their built data, as packaged games do, or from their game folders (--game), as in development.</summary>
    [Theory]
    [InlineData(false, "luashell")]
    [InlineData(true, "luashell-dev")]
    public void A_game_whose_id_another_game_has_is_refused_and_the_other_games_data_stays(bool fromFolder, string parent)
    {
        var hello = NewGame("hello", SaveScript);
        var copy = NewGame("copy", "", config => config.Replace("_GAME_ID = \"copy\"", "_GAME_ID = \"hello\""));
        PlayerProcess Run(string name, string shipped) => fromFolder
            ? new PlayerProcess(start =>
            {
                start.Environment["XDG_DATA_HOME"] = Xdg;
                start.Environment["XDG_CACHE_HOME"] = Path.Combine(_root, "cache");
            }, "--headless", "--log-level", "debug", "--game", Path.Combine(_root, name))
            : Player(shipped);
        RunUntil(Run("hello", hello), "hello: saved");
        var before = Snapshot(Path.Combine(Xdg, parent, "hello"));

        using var refused = Run("copy", copy);
        Assert.Equal(1, refused.WaitForExit(Timeout));

        Assert.Contains("holds the data of another game with the same _GAME_ID \"hello\"", refused.Log);
        Assert.Contains("Give this game an id of its own in lua/HotConfig.lua, or pass --data-dir DIR.", refused.Log);
        Assert.Equal(before, Snapshot(Path.Combine(Xdg, parent, "hello")));
    }

    [Fact]
    public void A_data_path_with_letters_outside_ASCII_works()
    {
        var home = Path.Combine(_root, "home", "Zoë Ødegård 用户");
        Directory.CreateDirectory(home);
        var hello = NewGame("hello", SaveScript);

        var log = RunUntil(new PlayerProcess(start =>
        {
            start.Environment.Remove("XDG_DATA_HOME");
            start.Environment["HOME"] = home;
        }, "--headless", "--log-level", "debug", "--content-dir", hello), "hello: saved");

        var data = Path.Combine(home, ".local", "share", "luashell", "hello");
        Assert.Contains("game data: " + data, log);
        Assert.Equal("level 3", File.ReadAllText(Path.Combine(data, "save.txt")));
        Assert.True(File.Exists(Path.Combine(data, "_inst")), "the install check did not write its marker");
        // The only errors: the update server of the game's configuration is not running.
        Assert.All(log.Split('\n').Where(l => l.Contains("[error]")), l => Assert.Contains("[HttpClient GetWWW] errorMessage:Connection refused", l));
    }

    public static TheoryData<string, string?, string> NoPlaceToWrite => new()
    {
        // what HOME is (null: unset; XDG_DATA_HOME is unset in every case), the message
        { "unset", null, "Boot failed: HOME is not set and XDG_DATA_HOME is not set: there is no folder of the user's to write in. Set HOME or XDG_DATA_HOME, or pass --data-dir DIR." },
        { "missing", "missing", ") does not exist and XDG_DATA_HOME is not set" },
        { "relative", "relative", "HOME (relative) is not an absolute path" },
    };

    [Theory]
    [MemberData(nameof(NoPlaceToWrite))]
    public void Without_a_home_folder_the_player_stops_saying_so_and_writes_nothing_in_the_current_folder(string what, string? home, string message)
    {
        var hello = NewGame("hello", "");
        var cwd = Path.Combine(_root, "cwd-" + what);
        Directory.CreateDirectory(cwd);
        using var player = new PlayerProcess(start =>
        {
            start.WorkingDirectory = cwd;
            start.Environment.Remove("XDG_DATA_HOME");
            if (home is null) start.Environment.Remove("HOME");
            else start.Environment["HOME"] = home == "relative" ? home : Path.Combine(_root, home);
        }, "--headless", "--frames", "5", "--content-dir", hello);

        Assert.Equal(1, player.WaitForExit(Timeout));
        Assert.Contains(message, player.Log);
        Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void An_unwritable_data_folder_stops_the_player_saying_so()
    {
        var hello = NewGame("hello", "");
        // Root writes through file modes, but nobody creates files in /sys.
        var data = Environment.UserName == "root" ? "/sys" : Path.Combine(_root, "read-only");
        if (data != "/sys")
        {
            Directory.CreateDirectory(data);
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        using var player = new PlayerProcess("--headless", "--frames", "5", "--content-dir", hello, "--data-dir", data);

        Assert.Equal(1, player.WaitForExit(Timeout));
        Assert.Contains($"Boot failed: cannot write to the data folder {data}: ", player.Log);
        Assert.Contains("Make it writable, or pass a writable --data-dir.", player.Log);
        if (data != "/sys") File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>A game made by content new in the folder <paramref name="name"/>, its entry script extended, built; returns its shipped data.</summary>
    private string NewGame(string name, string entryAddition, Func<string, string>? changeConfig = null)
    {
        var game = Path.Combine(_root, name);
        var made = Process.Start(new ProcessStartInfo("dotnet", ["exec", PlayerProcess.ContentDll, "new", game]) { RedirectStandardOutput = true })!;
        made.StandardOutput.ReadToEnd();
        made.WaitForExit();
        Assert.Equal(0, made.ExitCode);
        File.AppendAllText(Path.Combine(game, ShippedGame.EntryScript), entryAddition);
        // No update server: a port nothing listens on, so the game starts with what it has.
        var config = Path.Combine(game, GameIdentity.ConfigScript);
        var text = File.ReadAllText(config).Replace("127.0.0.1:8720", "127.0.0.1:1");
        File.WriteAllText(config, changeConfig?.Invoke(text) ?? text);
        return ShippedGame.Compile(game, Path.Combine(_root, name + "-shipped"));
    }

    /// <summary>Runs the player until its log has the line, then ends it; its log.</summary>
    private static string RunUntil(PlayerProcess player, string line)
    {
        using (player)
        {
            var deadline = DateTime.UtcNow + Timeout;
            while (!player.Log.Contains(line, StringComparison.Ordinal))
            {
                Assert.False(player.HasExited, $"the player ended before logging '{line}':\n{player.Log}");
                Assert.True(DateTime.UtcNow < deadline, $"no '{line}' within {Timeout.TotalSeconds} s:\n{player.Log}");
                Thread.Sleep(100);
            }
            return player.Log;
        }
    }

    private static string[] Snapshot(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => Path.GetRelativePath(dir, f) + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))).ToArray();
}
