/*
 * Checks how a game's data folder is chosen and then claimed. DataFolder.Default takes the
 * platform flag, the environment lookup and the directory test as arguments, so the theories cover
 * the Windows and non-Windows rules on one host. DataFolder.Claim works on real directories under
 * a temporary root, and GameIdentity.Read shows which game holds a folder afterwards. Both refuse
 * with a DataFolderException, whose wording is tested too.
 */
using Content;

namespace Player.Tests;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a claim made by one test is not seen by
    /// another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("data-folder").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Off Windows an absolute XDG_DATA_HOME wins, and an empty or relative one falls back to
    /// .local/share under HOME; on Windows LOCALAPPDATA decides even when the other two are set. A
    /// trailing separator is not doubled: /x/data/ and /x/data give the same folder.
    /// </summary>
    public static TheoryData<bool, string, string> Defaults => new()
    {
        // Windows or not, the environment as NAME=value;..., the folder chosen for the installed game "demo"
        { false, "XDG_DATA_HOME=/x/data;HOME=/home/u", "/x/data/luashell/demo" },
        { false, "XDG_DATA_HOME=/x/data/;HOME=/home/u", "/x/data/luashell/demo" },
        { false, "HOME=/home/u", "/home/u/.local/share/luashell/demo" },
        { false, "XDG_DATA_HOME=;HOME=/home/u", "/home/u/.local/share/luashell/demo" },
        { false, "XDG_DATA_HOME=relative/data;HOME=/home/u", "/home/u/.local/share/luashell/demo" }, // a relative XDG folder is ignored
        { false, "HOME=/home/Zoë Ødegård", "/home/Zoë Ødegård/.local/share/luashell/demo" },
        { true, @"LOCALAPPDATA=C:\Users\u\AppData\Local;HOME=/home/u;XDG_DATA_HOME=/x", @"C:\Users\u\AppData\Local\luashell\demo" },
        { true, @"LOCALAPPDATA=C:\Users\Zoë 用户\AppData\Local\", @"C:\Users\Zoë 用户\AppData\Local\luashell\demo" },
        { true, @"LOCALAPPDATA=\\server\profiles\u\Local", @"\\server\profiles\u\Local\luashell\demo" },
        { true, "LOCALAPPDATA=D:/Local", @"D:/Local\luashell\demo" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void The_default_folder_is_the_games_own_under_the_users_data_folder(bool windows, string environment, string expected)
    {
        var env = Environment(environment);
        // The directory test accepts only the two HOME values, so the /x/data and LOCALAPPDATA
        // rows also show that those folders need not exist yet.
        Assert.Equal(expected, DataFolder.Default("demo", development: false, windows, env.GetValueOrDefault, dir => dir == "/home/u" || dir == "/home/Zoë Ødegård"));
        // A development run of the game folder keeps its data beside, never in, the installed game's.
        Assert.Equal(expected.Replace("luashell", "luashell-dev"), DataFolder.Default("demo", development: true, windows, env.GetValueOrDefault, dir => dir == "/home/u" || dir == "/home/Zoë Ødegård"));
    }

    /// <summary>
    /// The form of HOME is judged before its existence: "home" would fail the directory test as
    /// well, yet is reported as not absolute. C:AppData names a drive but is relative to that
    /// drive's current folder, so it is refused too.
    /// </summary>
    public static TheoryData<bool, string, string> NoFolder => new()
    {
        { false, "", "HOME is not set and XDG_DATA_HOME is not set" },
        { false, "HOME=/gone", "HOME (/gone) does not exist and XDG_DATA_HOME is not set" },
        { false, "HOME=home;XDG_DATA_HOME=data", "HOME (home) is not an absolute path and XDG_DATA_HOME (data) is not an absolute path" },
        { true, "HOME=/home/u;XDG_DATA_HOME=/x", "LOCALAPPDATA is not set" },
        { true, @"LOCALAPPDATA=AppData\Local", @"LOCALAPPDATA (AppData\Local) is not an absolute path" },
        { true, @"LOCALAPPDATA=C:AppData", "LOCALAPPDATA (C:AppData) is not an absolute path" },
    };

    [Theory]
    [MemberData(nameof(NoFolder))]
    public void Without_a_usable_user_folder_the_choice_stops_saying_why(bool windows, string environment, string why)
    {
        var env = Environment(environment);
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Default("demo", development: false, windows, env.GetValueOrDefault, dir => dir == "/home/u"));
        Assert.StartsWith(why, e.Message);
        Assert.EndsWith("or pass --data-dir DIR.", e.Message);
    }

    [Fact]
    public void A_folder_is_claimed_for_its_game_and_refused_to_another_game_of_the_same_or_another_id()
    {
        var dir = Path.Combine(_root, "demo");
        var demo = new GameIdentity("demo", "a1");
        DataFolder.Claim(dir, demo);
        // Written after the first claim, this file shows whether later claims, accepted or
        // refused, disturb the contents.
        File.WriteAllText(Path.Combine(dir, "_inst"), "kept");

        DataFolder.Claim(dir, demo); // the same game again
        // A difference in either half of the identity is enough to refuse: here the second value,
        // on the next line the id.
        var sameId = Assert.Throws<DataFolderException>(() => DataFolder.Claim(dir, new GameIdentity("demo", "b2")));
        var otherId = Assert.Throws<DataFolderException>(() => DataFolder.Claim(dir, new GameIdentity("hello", "a1")));

        Assert.Contains("holds the data of another game with the same _GAME_ID \"demo\"", sameId.Message);
        Assert.Contains("holds the data of the game \"demo\", not of \"hello\"", otherId.Message);
        Assert.Equal(demo, GameIdentity.Read(dir));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(dir, "_inst")));
    }

    [Fact]
    public void A_folder_from_before_games_had_identities_is_taken_over_with_its_data()
    {
        var dir = Path.Combine(_root, "old");
        // The folder has contents but no identity, which Claim accepts and marks as the caller's.
        Directory.CreateDirectory(Path.Combine(dir, "desktop"));
        File.WriteAllText(Path.Combine(dir, "desktop", "level5.ab"), "downloaded");

        DataFolder.Claim(dir, new GameIdentity("demo", "a1"));

        Assert.Equal(new GameIdentity("demo", "a1"), GameIdentity.Read(dir));
        Assert.Equal("downloaded", File.ReadAllText(Path.Combine(dir, "desktop", "level5.ab")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_refused_saying_so()
    {
        // A plain file as the parent makes creating the directory fail without any permission
        // setup.
        var file = Path.Combine(_root, "file");
        File.WriteAllText(file, "");
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Claim(Path.Combine(file, "data"), new GameIdentity("demo", "")));
        Assert.StartsWith($"cannot create the data folder {Path.Combine(file, "data")}: ", e.Message);
    }

    /// <summary>
    /// Splitting at the first '=' only keeps later ones in the value. "NAME=" gives an empty
    /// string, while an absent name makes GetValueOrDefault return null; a pair without '=' or a
    /// repeated name throws.
    /// </summary>
    private static Dictionary<string, string> Environment(string pairs) =>
        pairs.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
}
