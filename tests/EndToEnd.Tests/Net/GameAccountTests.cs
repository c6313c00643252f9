/*
 * Plays against real GameServer instances over loopback and compares each reply with what the
 * server wrote to SQLite. Every test has its own data directory, log and manual clock; Start opens
 * a server on that directory, so starting a second one after the first is disposed acts as a
 * restart. GamePlayer sends the requests, while Rows, Gold and Levels read the database file
 * behind the server's back. The damage tests stop the server, alter the file or one row, then
 * check what the next server keeps, reports and starts afresh.
 */
using System.Text;
using DevServers.Game;
using DevServers.Game.Proto;
using Google.Protobuf;
using Microsoft.Data.Sqlite;

namespace EndToEnd.Tests.Net;

/// <summary>
/// The game server's account requests over loopback with the 8-byte framing, checked in the server's SQLite
/// database after each step: a playthrough, a restart, a damaged database file and a damaged account save.
/// </summary>
public sealed class GameAccountTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("game-accounts").FullName;
    /// <summary>
    /// Shared by all servers of one test, so messages about a damaged file can be read after the
    /// restart.
    /// </summary>
    private readonly StringWriter log = new();
    /// <summary>
    /// Begins an hour before midnight UTC, so a test can cross into a new day by adding two hours.
    /// Server and players share this clock, and it keeps its time over a restart.
    /// </summary>
    private readonly ManualClock clock = new(new DateTimeOffset(2026, 12, 24, 23, 0, 0, TimeSpan.Zero));

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>Always lands on one slot, so a test knows the prize.</summary>
    private sealed class FixedSlot(int slot) : Random
    {
        /// <summary>
        /// Ignores maxValue, so the slot given must be below the number of slots; with 8 slots the
        /// last is 7.
        /// </summary>
        public override int Next(int maxValue) => slot;
    }

    /// <summary>Three levels of 20, 10 and 10 coins, each played in 2 s at the least.</summary>
    private static readonly LevelBook TestLevels = new([new LevelLimits(1, 20, 2), new LevelLimits(2, 10, 2), new LevelLimits(3, 10, 2)]);

    /// <summary>
    /// Without a random of its own, each server gets the same seed, so its wheel is repeatable from
    /// run to run.
    /// </summary>
    private GameServer Start(Random? random = null)
    {
        var server = new GameServer(0, TimeSpan.Zero, log, AccountStore.Open(dataDir, log), clock, random ?? new Random(1), TestLevels);
        server.Start();
        return server;
    }

    private GamePlayer Connect(GameServer server) => new(server.Port, clock);

    private string DatabasePath => Path.Combine(dataDir, AccountStore.FileName);

    /// <summary>Reads the server's database as it is on disk, through a connection of its own.</summary>
    private List<string> Rows(string sql)
    {
        // Read-only mode keeps the check from changing or creating the file. Pooling is off so
        // that disposing the connection releases the file, which tests later overwrite or delete.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var row = command.ExecuteReader();
        // Columns are joined with a bar and NULL becomes empty text, so an undamaged account ends
        // in a bare bar, as in "ann|Ann|0|".
        var rows = new List<string>();
        while (row.Read()) rows.Add(string.Join("|", Enumerable.Range(0, row.FieldCount).Select(i => Convert.ToString(row.GetValue(i)))));
        return rows;
    }

    /// <summary>
    /// Fails unless exactly one row has the name, so it also proves that a renamed or duplicate
    /// account is not in the way. The gold stays text because it can outgrow 64 bits.
    /// </summary>
    private string Gold(string account) => Assert.Single(Rows($"SELECT gold FROM accounts WHERE name = '{account}'"));

    /// <summary>
    /// Gives "level:best score:finished" in order of level. An unlocked level has a row before it
    /// is played, such as "2:0:0".
    /// </summary>
    private List<string> Levels(string account) =>
        Rows($"SELECT l.level || ':' || l.best_score || ':' || l.finished FROM levels l JOIN accounts a ON a.id = l.account_id WHERE a.name = '{account}' ORDER BY l.level");

    [Fact]
    public async Task A_playthrough_is_kept_in_the_database_step_by_step()
    {
        await using var server = Start(new FixedSlot(7));
        using var ann = Connect(server);

        var state = ann.Create("ann", "Ann");
        Assert.Equal(("0", "1", true, 3), (state.Gold, string.Join(",", state.UnlockedLevels), state.WheelReady, state.AdvertsLeft));
        Assert.Equal(["ann|Ann|0|"], Rows("SELECT name, nickname, gold, damaged FROM accounts"));
        Assert.Equal(["1:0:0"], Levels("ann"));

        Assert.Contains("is locked", ann.Refused(ErrorCode.LevelLocked, MessageId.LevelResult, ann.Result(2, 5, 1)).Message);
        // Twelve coins at 10 gold make 120. The first finish is a new best and unlocks level 2.
        var reward = ann.Finish(1, 900, 12);
        Assert.Equal(("120", true, 2), (reward.GoldWon, reward.NewBest, reward.UnlockedLevel));
        Assert.Equal("120", Gold("ann"));
        Assert.Equal(["1:900:1", "2:0:0"], Levels("ann"));

        // A weaker play still pays its 3 coins, 120 + 30 = 150, but leaves the best score at 900.
        // An UnlockedLevel of 0 means nothing new was unlocked.
        reward = ann.Finish(1, 300, 3);
        Assert.Equal(("30", false, 0), (reward.GoldWon, reward.NewBest, reward.UnlockedLevel));
        Assert.Equal(("150", "1:900:1"), (Gold("ann"), Levels("ann")[0]));

        // A result sent again after a reconnect, with the same play id, is answered alike and paid once.
        var play = new LevelResult { Level = 2, Score = 300, Coins = 4, PlayId = "ann-play-7" };
        // Level 2 pays 20 gold a coin, so 4 coins give 80 and the total becomes 150 + 80 = 230.
        reward = ann.Finish(play);
        using (var reconnected = Connect(server))
        {
            reconnected.Login("ann", ann.Secret);
            // The whole reply must equal the first one, including the gold after the play: 230,
            // not 310. The first connection stays open and is used again below.
            var again = reconnected.Ok(MessageId.LevelResult, play, LevelReward.Parser);
            Assert.Equal((reward.GoldWon, reward.NewBest, reward.UnlockedLevel, reward.Account.Gold), (again.GoldWon, again.NewBest, again.UnlockedLevel, again.Account.Gold));
        }
        Assert.Equal(("230", "2:300:1"), (Gold("ann"), Levels("ann")[1]));
        Assert.Equal(["ann-play-7|2|80"], Rows("SELECT play_id, level, gold_won FROM results WHERE level = 2"));

        var list = ann.Ok(MessageId.LevelList, new LevelListRequest(), LevelList.Parser);
        Assert.Equal(["1 900 True", "2 300 True", "3 0 False"], list.Levels.Select(l => $"{l.Level} {l.BestScore} {l.Finished}"));

        using (var bob = Connect(server))
        {
            bob.Create("bob", "Bob");
            bob.Finish(1, 1200, 20);
            var board = bob.Ok(MessageId.Leaderboard, new LeaderboardRequest { Level = 1 }, Leaderboard.Parser);
            Assert.Equal(["1 Bob 1200", "2 Ann 900"], board.Entries.Select(e => $"{e.Rank} {e.Nickname} {e.Score}"));
            Assert.Equal(1, board.OwnRank);
        }
        // The limit shortens the list but not the ranking: Ann is told she is second although only
        // Bob's entry is returned.
        var top = ann.Ok(MessageId.Leaderboard, new LeaderboardRequest { Level = 1, Limit = 1 }, Leaderboard.Parser);
        Assert.Equal(("Bob", 2), (Assert.Single(top.Entries).Nickname, top.OwnRank));

        // Slot 7 pays 10^21, more than a 64-bit integer can hold, so these sums would show any
        // loss of precision. The 230 from before must survive in the last digits.
        var prize = ann.Ok(MessageId.WheelSpin, new WheelSpinRequest(), WheelPrize.Parser);
        Assert.Equal((7, "1000000000000000000000", 8), (prize.Slot, prize.GoldWon, prize.Slots.Count));
        Assert.Equal("1000000000000000000230", Gold("ann"));
        Assert.False(prize.Account.WheelReady);
        Assert.Contains("tomorrow", ann.Refused(ErrorCode.WheelUsed, MessageId.WheelSpin, new WheelSpinRequest()).Message);
        Assert.Equal("1000000000000000000230", Gold("ann"));

        // Each advert doubles the gold: 10^21 + 230 becomes 2 x 10^21 + 460, then 920 and 1840 at
        // the end.
        var expected = new[] { "2000000000000000000460", "4000000000000000000920", "8000000000000000001840" };
        foreach (string gold in expected)
        {
            var advert = ann.WatchAdvert();
            Assert.Equal((gold, gold), (advert.Account.Gold, Gold("ann")));
        }
        // The day's limit of three is enforced when a ticket is asked for, before another advert
        // could be watched.
        ann.Refused(ErrorCode.AdvertsUsed, MessageId.AdvertTicket, new AdvertTicketRequest());
        Assert.Equal(expected[^1], Gold("ann"));

        clock.Now = clock.Now.AddHours(2); // past midnight UTC: a new day's spin and adverts
        state = ann.Login("ann", ann.Secret);
        Assert.Equal((true, 3, "Ann"), (state.WheelReady, state.AdvertsLeft, state.Nickname));
        // The new day's spin adds 10^21 to 8 x 10^21 + 1840.
        ann.Ok(MessageId.WheelSpin, new WheelSpinRequest(), WheelPrize.Parser);
        Assert.Equal("9000000000000000001840", Gold("ann"));
    }

    [Fact]
    public async Task A_restarted_server_keeps_accounts_levels_and_the_day()
    {
        string secret;
        // The block disposes the first server before the second opens the same database.
        await using (var first = Start())
        {
            using var ann = Connect(first);
            secret = ann.Create("ann", "Ann").Secret;
            ann.Finish(1, 700, 7);
            ann.Ok(MessageId.WheelSpin, new WheelSpinRequest(), WheelPrize.Parser);
        }
        // The prize depends on the seeded random, so the expected gold is read from disk between
        // the two servers instead of being written out here.
        string gold = Gold("ann");

        await using var second = Start();
        using var again = Connect(second);
        var state = again.Login("ann", secret);
        // Level 2 is still unlocked by the finish before the restart, and the wheel is still used
        // up for the day.
        Assert.Equal((gold, "1,2", false, "Ann"), (state.Gold, string.Join(",", state.UnlockedLevels), state.WheelReady, state.Nickname));
        var board = again.Ok(MessageId.Leaderboard, new LeaderboardRequest { Level = 1 }, Leaderboard.Parser);
        Assert.Equal(("Ann", 700), (Assert.Single(board.Entries).Nickname, board.Entries[0].Score));
    }

    /// <summary>
    /// Each name picks its damage in the test's two switches: the first two replace the file's
    /// bytes, the other three leave a valid SQLite file and alter its schema through SQL.
    /// </summary>
    public static TheoryData<string> DamagedFiles => ["garbage", "truncated", "other schema", "a table missing", "a column missing"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public async Task A_damaged_database_is_kept_aside_unchanged_and_a_new_one_started(string damage)
    {
        await using (var first = Start())
        {
            using var ann = Connect(first);
            ann.Create("ann");
            ann.Finish(1, 700, 7);
        }
        byte[] good = await File.ReadAllBytesAsync(DatabasePath);
        // The schema cases keep the good bytes here, so writing them back changes nothing until
        // the SQL below runs.
        byte[] damaged = damage switch
        {
            "garbage" => Encoding.ASCII.GetBytes(new string('x', 4096)),
            "truncated" => good[..(good.Length / 2)],
            _ => good,
        };
        await File.WriteAllBytesAsync(DatabasePath, damaged);
        string? change = damage switch
        {
            "other schema" => "PRAGMA user_version = 7;",
            "a table missing" => "DROP TABLE results;",
            "a column missing" => "ALTER TABLE advert_tickets DROP COLUMN redeemed;",
            _ => null,
        };
        if (change != null)
        {
            using var db = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = change;
            command.ExecuteNonQuery();
            db.Close();
            // The SQL has changed the file, so its bytes are read again after closing; the copy
            // kept aside is compared with what the second server actually found.
            damaged = await File.ReadAllBytesAsync(DatabasePath);
        }

        await using var second = Start();
        // Single also shows that the restart set aside one file and no more.
        string keptAs = Assert.Single(Directory.GetFiles(dataDir, AccountStore.FileName + ".damaged-*"));
        Assert.Equal(damaged, await File.ReadAllBytesAsync(keptAs));
        Assert.Contains($"is damaged", log.ToString());
        Assert.Contains(Path.GetFileName(keptAs), log.ToString());

        using var again = Connect(second);
        // The name can be created again because the new database is empty; the 700 points and the
        // gold from before are not carried over.
        var state = again.Create("ann");
        Assert.Equal(("ann", "0", "1"), (state.Account, state.Gold, string.Join(",", state.UnlockedLevels)));
        Assert.Equal(["ann|0"], Rows("SELECT name, gold FROM accounts"));
    }

    [Fact]
    public async Task A_damaged_account_save_is_refused_renamed_aside_and_left_off_the_leaderboard()
    {
        string secret;
        await using (var first = Start())
        {
            using var ann = Connect(first);
            secret = ann.Create("ann", "Ann").Secret;
            ann.Finish(1, 700, 7);
            using var bob = Connect(first);
            bob.Create("bob", "Bob");
            bob.Finish(1, 300, 5);
        }
        // Spoils one value while no server is running. The file itself stays a valid database, so
        // the damage concerns Ann's account and not the whole store.
        using (var db = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "UPDATE accounts SET gold = '12x4' WHERE name = 'ann';";
            command.ExecuteNonQuery();
        }

        await using var second = Start();
        using var again = Connect(second);
        // The old name and secret are still accepted, but open a fresh save: no gold, level 1
        // alone, and the account name in place of the nickname "Ann".
        var state = again.Login("ann", secret);
        Assert.Contains("damaged (gold '12x4' is not a whole decimal number)", state.Notice);
        Assert.Equal(("0", "1", "ann"), (state.Gold, string.Join(",", state.UnlockedLevels), state.Nickname));

        // The damaged row keeps its bad gold and the reason beside it. Its new name frees "ann"
        // for the fresh save, which is why Gold("ann") below finds a single row.
        var kept = Assert.Single(Rows("SELECT name, gold, damaged FROM accounts WHERE damaged IS NOT NULL"));
        Assert.StartsWith("ann~damaged-", kept);
        Assert.EndsWith("|12x4|gold '12x4' is not a whole decimal number", kept);
        // The level rows stay joined to the renamed account by its id, so the old progress is not
        // lost.
        Assert.Equal(["1:700:1", "2:0:0"], Rows("SELECT l.level || ':' || l.best_score || ':' || l.finished FROM levels l JOIN accounts a ON a.id = l.account_id WHERE a.damaged IS NOT NULL ORDER BY l.level"));
        Assert.Equal("0", Gold("ann"));

        // Bob moves up to first with 300, since Ann's 700 belongs to the damaged save and her new
        // one has no finished play.
        var board = again.Ok(MessageId.Leaderboard, new LeaderboardRequest { Level = 1 }, Leaderboard.Parser);
        Assert.Equal(["1 Bob 300"], board.Entries.Select(e => $"{e.Rank} {e.Nickname} {e.Score}"));
        Assert.Empty(again.Login("ann", secret).Notice); // the same secret opens the new save
    }

    [Fact]
    public async Task Bad_requests_are_refused_with_a_reason_and_change_nothing()
    {
        await using var server = Start();
        using var player = Connect(server);

        Assert.Contains("log in first", player.Refused(ErrorCode.NotLoggedIn, MessageId.LevelList, new LevelListRequest()).Message);
        player.Refused(ErrorCode.NotLoggedIn, MessageId.WheelSpin, new WheelSpinRequest());
        Assert.Contains("letters, digits", player.Refused(ErrorCode.BadRequest, MessageId.AccountLogin, new LoginRequest { Account = "a b", Create = true }).Message);
        // All 33 characters are letters, so it is the length that is refused.
        player.Refused(ErrorCode.BadRequest, MessageId.AccountLogin, new LoginRequest { Account = new string('a', 33), Create = true });
        // Every 0xFF byte says that another byte of the number follows, so the message ends in the
        // middle of its first field tag and cannot be parsed. AskRaw is needed to send such a
        // body.
        var (error, body) = player.AskRaw((ushort)MessageId.AccountLogin, [0xFF, 0xFF, 0xFF]);
        Assert.Equal(ErrorCode.BadRequest, (ErrorCode)error);
        Assert.Contains("not a game.LoginRequest", ErrorReply.Parser.ParseFrom(body).Message);
        Assert.Empty(Rows("SELECT name FROM accounts"));

        player.Create("ann");
        // Lets more than the level's least time of 2 s pass, so the results below are refused for
        // their own values and not for being too quick.
        clock.Now += TimeSpan.FromMinutes(1);
        // A level missing from the level book is a BadRequest; a known level with an impossible
        // score or coin count is ResultRefused. The score may be at most 100 a coin, so 201 with 2
        // coins is one point too many.
        var badResults = new (ErrorCode, LevelResult)[]
        {
            (ErrorCode.BadRequest, player.Result(0, 1, 1)),
            (ErrorCode.BadRequest, player.Result(4, 1, 1)), // a level the game does not have
            (ErrorCode.ResultRefused, player.Result(1, -1, 1)),
            (ErrorCode.ResultRefused, player.Result(1, 201, 2)), // two coins make 200 points
            (ErrorCode.ResultRefused, player.Result(1, 10, 21)), // level 1 holds 20 coins
            (ErrorCode.ResultRefused, player.Result(1, 10, -1)),
        };
        foreach (var (code, result) in badResults) player.Refused(code, MessageId.LevelResult, result);
        player.Refused(ErrorCode.BadRequest, MessageId.Leaderboard, new LeaderboardRequest { Level = 1, Limit = 101 });
        player.Refused(ErrorCode.BadRequest, MessageId.Leaderboard, new LeaderboardRequest { Level = 0 });
        // After all the refusals the account is as it was created: no gold, and level 1 unplayed
        // as its one level row.
        Assert.Equal(("0", "1:0:0"), (Gold("ann"), Assert.Single(Levels("ann"))));

        // The messages of the current demo answer as before beside the account ones.
        Assert.Equal("welcome demo-player, player #1", Encoding.UTF8.GetString(player.AskRaw(GameMessages.Login, "demo-player"u8.ToArray()).Body));
        Assert.Equal("ping", Encoding.UTF8.GetString(player.AskRaw(GameMessages.Echo, "ping"u8.ToArray()).Body));
    }
}
