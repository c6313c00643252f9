/*
 * Drives a GameServer inside the test process over loopback and checks both its refusals and what
 * they leave in the database. Start opens the server on the test's data directory, and Connect
 * gives a GamePlayer that shares the server's clock, so limits on play and advert time are reached
 * by moving the clock instead of waiting. Rows and Gold read the SQLite file past the server, so
 * the assertions rest on stored data as well as on replies. The wrong-secret delay and the
 * heartbeat test run in real time. xUnit makes a new instance for each test, so directory, log and
 * clock are not shared.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using DevServers.Game;
using DevServers.Game.Proto;
using EndToEnd.Tests.Update;
using Microsoft.Data.Sqlite;

namespace EndToEnd.Tests.Net;

/// <summary>
/// What the game server does not take on a client's word: the account's secret at login, results against the demo's
/// level files and the time they take, unlocks, play ids and advert tickets; and a client that stops reading.
/// </summary>
public sealed class GameServerTrustTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("game-trust").FullName;
    private readonly StringWriter log = new();
    /// <summary>
    /// Shared by the server and the players. A player's request blocks until its reply is in, so a
    /// test that moves the clock between requests knows which time the server saw.
    /// </summary>
    private readonly ManualClock clock = new(new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero));
    private static readonly LevelBook DemoLevels = LevelBook.Load(Path.Combine(ShippedGame.RepoRoot, "game"));

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>
    /// Port 0 takes a free port, which Connect reads from the server. The second argument is the
    /// heartbeat interval: a GamePlayer takes the next frame as its reply, so a heartbeat in
    /// between would fail its id check. The fixed seed makes the server's draws repeatable.
    /// </summary>
    private GameServer Start()
    {
        var server = new GameServer(0, TimeSpan.Zero, log, AccountStore.Open(dataDir, log), clock, new Random(1), DemoLevels);
        server.Start();
        return server;
    }

    private GamePlayer Connect(GameServer server) => new(server.Port, clock);

    /// <summary>
    /// Opens its own read-only connection while the server runs, so it sees what has been committed
    /// to the file. The columns of a row are joined with a bar: level 1 with best score 400 comes
    /// back as "1|400". With pooling off the file is closed on return, which lets Dispose delete
    /// the directory.
    /// </summary>
    private List<string> Rows(string sql)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(dataDir, AccountStore.FileName)};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var row = command.ExecuteReader();
        var rows = new List<string>();
        while (row.Read()) rows.Add(string.Join("|", Enumerable.Range(0, row.FieldCount).Select(i => Convert.ToString(row.GetValue(i)))));
        return rows;
    }

    /// <summary>
    /// Fails unless exactly one account has the name. Gold is stored as text, so callers compare it
    /// as a string.
    /// </summary>
    private string Gold(string account) => Assert.Single(Rows($"SELECT gold FROM accounts WHERE name = '{account}'"));

    [Fact]
    public void The_server_reads_the_demos_levels_and_plays_by_the_demos_rules()
    {
        Assert.Equal([1, 2, 3, 4], DemoLevels.Numbers);
        var one = DemoLevels.Find(1)!;
        Assert.Equal(4, one.Coins);
        // Level 1's coins lie at least 18 cells' walk from the start and from each other: 3.7 s at 5 cells a second.
        Assert.InRange(one.MinSeconds, 3.5, 4.0);

        // The game's own rules, which the server's limits rest on.
        string level = File.ReadAllText(Path.Combine(ShippedGame.RepoRoot, "game", "lua", "demo", "level.lua"));
        // Reads the constants out of the Lua source. If one is renamed or written in another form,
        // the group is empty and the comparison fails, which shows that the server's copy must be
        // looked at again.
        Assert.Equal(LevelBook.CellsPerSecond.ToString(), Regex.Match(level, @"local CELLS_PER_SECOND = (\d+)").Groups[1].Value);
        Assert.Equal(LevelBook.CoinPoints.ToString(), Regex.Match(level, @"local COIN_POINTS = (\d+)").Groups[1].Value);
    }

    [Fact]
    public async Task A_login_needs_the_accounts_secret_and_a_wrong_one_is_answered_slowly_on_its_connection_alone()
    {
        await using var server = Start();
        using var ann = Connect(server);
        var made = ann.Create("ann", "Ann");
        ann.Finish(1, 400, 4);
        string gold = Gold("ann");

        // 256 random bits, kept on the server only as a hash.
        Assert.Matches("^[0-9a-f]{64}$", made.Secret);
        using (var other = Connect(server)) Assert.NotEqual(made.Secret, other.Create("bob").Secret);
        // The 64 hex digits are a 32-byte hash. SQLite's hex() writes capitals while the secret is
        // in small letters, so the comparison below ignores case; otherwise it could not find a
        // stored secret.
        var hash = Assert.Single(Rows("SELECT hex(secret_hash) FROM accounts WHERE name = 'ann'"));
        Assert.Equal(64, hash.Length);
        Assert.DoesNotContain(made.Secret, hash, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(Rows($"SELECT 1 FROM accounts WHERE secret_hash = '{made.Secret}' OR name = '{made.Secret}'"));

        using var thief = Connect(server);
        // A client of the version before secrets: told to update.
        Assert.Contains("update the game", thief.Refused(ErrorCode.UpdateNeeded, MessageId.AccountLogin, new LoginRequest { Account = "ann" }).Message);

        // A wrong secret waits on its own connection while another client is answered at once.
        using var bystander = Connect(server);
        // The request blocks its thread until the delayed refusal comes, so it runs on another one
        // while this test uses the bystander's connection.
        var wrong = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            var refusal = thief.Refused(ErrorCode.WrongSecret, MessageId.AccountLogin, new LoginRequest { Account = "ann", Secret = new string('0', 64) });
            return (refusal.Message, watch.Elapsed);
        });
        // Gives the wrong login time to reach the server, so that the echo is sent while the
        // refusal is still being held back.
        await Task.Delay(100);
        var echo = Stopwatch.StartNew();
        Assert.Equal("ping", Encoding.UTF8.GetString(bystander.AskRaw(GameMessages.Echo, "ping"u8.ToArray()).Body));
        // Half the delay is the limit: an echo that had to queue behind the wrong login would take
        // most of the full delay and fail here.
        Assert.True(echo.Elapsed < GameServer.WrongSecretDelay / 2, $"the echo took {echo.Elapsed}");
        var (message, waited) = await wrong;
        Assert.Contains("no account 'ann' has this secret", message);
        // The server's timer may fire a few milliseconds short of its delay.
        Assert.True(waited >= GameServer.WrongSecretDelay - TimeSpan.FromMilliseconds(50), $"the wrong secret was answered after {waited}");
        // The refused login must leave the connection without an account. An unknown name then
        // gets the same error code as a wrong secret, so the code does not tell whether an account
        // exists.
        thief.Refused(ErrorCode.NotLoggedIn, MessageId.WheelSpin, new WheelSpinRequest());
        thief.Refused(ErrorCode.WrongSecret, MessageId.AccountLogin, new LoginRequest { Account = "nobody", Secret = made.Secret });
        Assert.Equal(gold, Gold("ann"));

        // The secret opens the account from anywhere.
        using var again = Connect(server);
        Assert.Equal(gold, again.Login("ann", made.Secret).Gold);

        // A device that lost its secret makes a new account; the old one is left as it was.
        using var lost = Connect(server);
        var fresh = lost.Create("ann");
        // The name is taken, so the new account gets a suffix and starts with no gold and only
        // level 1 open.
        Assert.Equal(("ann-2", "0", "1"), (fresh.Account, fresh.Gold, string.Join(",", fresh.UnlockedLevels)));
        Assert.NotEqual(made.Secret, fresh.Secret);
        Assert.Equal(gold, Gold("ann"));
        // The first result on level 1 scored 400 and opened level 2, whose best score is still 0.
        // The new account must not have changed either row.
        Assert.Equal(["1|400", "2|0"], Rows("SELECT level, best_score FROM levels JOIN accounts ON id = account_id WHERE name = 'ann' ORDER BY level"));
        Assert.Equal("ann-2", lost.Login("ann-2", fresh.Secret).Account);
    }

    [Fact]
    public async Task A_result_is_refused_when_it_is_more_than_the_level_gives_or_comes_faster_than_the_level_is_played()
    {
        await using var server = Start();
        using var ann = Connect(server);
        ann.Create("ann");
        var created = clock.Now;
        var one = TimeSpan.FromSeconds(DemoLevels.Find(1)!.MinSeconds);

        // Each refusal breaks one limit: 5 coins where the level holds 4, 401 points where 4 coins
        // give at most 400, and 310 points where 3 coins give at most 300. None of them may pay
        // gold or open a level.
        Assert.Contains("holds 4 coins", ann.Refused(ErrorCode.ResultRefused, MessageId.LevelResult, ann.Result(1, 400, 5)).Message);
        Assert.Contains("at most 400 points", ann.Refused(ErrorCode.ResultRefused, MessageId.LevelResult, ann.Result(1, 401, 4)).Message);
        Assert.Contains("at most 300 points", ann.Refused(ErrorCode.ResultRefused, MessageId.LevelResult, ann.Result(1, 310, 3)).Message);
        Assert.Equal(("0", "1"), (Gold("ann"), string.Join(",", Rows("SELECT level FROM levels"))));

        // Level 1 takes its minimum time from the account's start: a result just sooner is refused, one at it is paid.
        clock.Now = created + one - TimeSpan.FromMilliseconds(100);
        Assert.Contains("takes at least", ann.Refused(ErrorCode.ResultRefused, MessageId.LevelResult, ann.Result(1, 400, 4)).Message);
        clock.Now = created + one;
        Assert.Equal("40", ann.Ok(MessageId.LevelResult, ann.Result(1, 400, 4), LevelReward.Parser).GoldWon);

        // A burst of results, as a chained script sends them: only as many as the time since allows are paid.
        clock.Now = created + one * 4;
        int paid = 0;
        for (int i = 0; i < 10; i++)
            if (ann.Ask(MessageId.LevelResult, ann.Result(1, 400, 4)).Error == 0) paid++;
        // The last paid result was at one minimum time after the account's start and the clock now
        // stands at four, so three minimum times are unspent and three of the ten results are
        // paid. With 40 gold each, the account goes from 40 to 160.
        Assert.Equal(3, paid);
        Assert.Equal("160", Gold("ann"));

        // A new account gets no time it has not had.
        using var bob = Connect(server);
        bob.Create("bob");
        // The clock had already moved on before bob was made, so this shows that play time counts
        // from the account's own start and not from the server's.
        bob.Refused(ErrorCode.ResultRefused, MessageId.LevelResult, bob.Result(1, 100, 1));
        Assert.Equal("0", Gold("bob"));
    }

    [Fact]
    public async Task Only_the_levels_of_the_game_unlock_one_at_a_time_after_a_passing_result()
    {
        await using var server = Start();
        using var ann = Connect(server);
        ann.Create("ann");

        // Moves past the minimum play time, so the refusals below come from the coin count and the
        // locked level and not from the clock.
        clock.Now += TimeSpan.FromMinutes(1);
        ann.Refused(ErrorCode.ResultRefused, MessageId.LevelResult, ann.Result(1, 900, 9));
        ann.Refused(ErrorCode.LevelLocked, MessageId.LevelResult, ann.Result(2, 100, 1));
        Assert.Equal(["1"], Rows("SELECT level FROM levels"));

        var unlocked = new List<int>();
        foreach (var level in DemoLevels.Numbers)
            unlocked.Add(ann.Finish(level, 100, 1).UnlockedLevel);
        // Each pass opens the next level, and 0 after the last one means that there is nothing
        // left to open.
        Assert.Equal([2, 3, 4, 0], unlocked);
        Assert.Equal(["1", "2", "3", "4"], Rows("SELECT level FROM levels ORDER BY level"));
        Assert.Contains("the game's levels are 1, 2, 3, 4", ann.Refused(ErrorCode.BadRequest, MessageId.LevelResult, ann.Result(5, 100, 1)).Message);
        ann.Refused(ErrorCode.BadRequest, MessageId.LevelResult, ann.Result(999, 100, 1));
        ann.Refused(ErrorCode.BadRequest, MessageId.Leaderboard, new LeaderboardRequest { Level = 5 });
        // One coin pays 10 gold times the level's number, so the four passes give 10 + 20 + 30 +
        // 40 = 100. The refused requests must have added nothing.
        Assert.Equal((10 * (1 + 2 + 3 + 4)).ToString(), Gold("ann"));
    }

    [Fact]
    public async Task A_result_without_a_play_id_is_refused_however_often_it_is_sent()
    {
        await using var server = Start();
        using var ann = Connect(server);
        ann.Create("ann");
        // Built by hand because GamePlayer.Result always fills in a play id. The score and coins
        // are within level 1's limits and the clock moves on a minute each time, so the missing id
        // is the only ground for refusal.
        var result = new LevelResult { Level = 1, Score = 400, Coins = 4 };
        for (int i = 0; i < 3; i++)
        {
            clock.Now += TimeSpan.FromMinutes(1);
            Assert.Contains("needs its play id", ann.Refused(ErrorCode.BadRequest, MessageId.LevelResult, result).Message);
        }
        Assert.Equal("0", Gold("ann"));
        Assert.Empty(Rows("SELECT * FROM results"));
    }

    [Fact]
    public async Task An_advert_bonus_needs_a_ticket_issued_an_adverts_length_before_and_pays_it_once()
    {
        await using var server = Start();
        using var ann = Connect(server);
        ann.Create("ann");
        using var bob = Connect(server);
        bob.Create("bob");

        Assert.Contains("needs the ticket", ann.Refused(ErrorCode.TicketRefused, MessageId.AdvertBonus, new AdvertBonusRequest()).Message);
        // Has the form of a real ticket, 32 hex digits, but was not issued by this server.
        ann.Refused(ErrorCode.TicketRefused, MessageId.AdvertBonus, new AdvertBonusRequest { Ticket = "0123456789abcdef0123456789abcdef" });

        var ticket = ann.Ok(MessageId.AdvertTicket, new AdvertTicketRequest(), AdvertTicket.Parser);
        Assert.Equal((int)AccountRequests.AdvertLength.TotalSeconds, ticket.AdvertSeconds);
        Assert.Matches("^[0-9a-f]{32}$", ticket.Ticket);
        var redeem = new AdvertBonusRequest { Ticket = ticket.Ticket };
        clock.Now += AccountRequests.AdvertLength - TimeSpan.FromMilliseconds(100);
        // A refusal for being early must not use the ticket up: the same request is paid once the
        // remaining 100 ms have passed. The same holds for bob's attempt, which comes at the right
        // time but from the wrong account.
        Assert.Contains("watch it to the end", ann.Refused(ErrorCode.TicketRefused, MessageId.AdvertBonus, redeem).Message);
        clock.Now += TimeSpan.FromMilliseconds(100);
        bob.Refused(ErrorCode.TicketRefused, MessageId.AdvertBonus, redeem); // another account's ticket
        Assert.Equal("100", ann.Ok(MessageId.AdvertBonus, redeem, AdvertReward.Parser).GoldWon);
        Assert.Contains("paid already", ann.Refused(ErrorCode.TicketRefused, MessageId.AdvertBonus, redeem).Message);
        // A new connection with a new login must not make the used ticket good again, so the
        // record of it cannot live in the connection alone.
        using (var again = Connect(server))
        {
            again.Login("ann", ann.Secret);
            again.Refused(ErrorCode.TicketRefused, MessageId.AdvertBonus, redeem);
        }
        Assert.Equal(("100", "0"), (Gold("ann"), Gold("bob")));
        // One of the three adverts is used. The refused attempts must not count, or fewer than 2
        // would be left.
        Assert.Equal(["2"], Rows("SELECT 3 - adverts_used FROM accounts WHERE name = 'ann'"));
    }

    [Fact]
    public async Task A_database_of_the_version_before_secrets_is_brought_up_and_keeps_its_accounts_out_of_reach()
    {
        using (var db = new SqliteConnection($"Data Source={Path.Combine(dataDir, AccountStore.FileName)};Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            // Builds the older tables by hand: accounts has no secret_hash column and user_version
            // is 1, which the store must bring up to 2 when it opens the file. The connection is
            // closed before Start, so the server finds a finished database.
            command.CommandText = """
                CREATE TABLE accounts (id INTEGER PRIMARY KEY, name TEXT NOT NULL UNIQUE, nickname TEXT NOT NULL, gold TEXT NOT NULL,
                  wheel_day TEXT NOT NULL DEFAULT '', advert_day TEXT NOT NULL DEFAULT '', adverts_used INTEGER NOT NULL DEFAULT 0, damaged TEXT);
                CREATE TABLE levels (account_id INTEGER NOT NULL REFERENCES accounts(id), level INTEGER NOT NULL, best_score INTEGER NOT NULL DEFAULT 0,
                  best_at TEXT NOT NULL DEFAULT '', finished INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (account_id, level));
                CREATE TABLE results (account_id INTEGER NOT NULL REFERENCES accounts(id), play_id TEXT NOT NULL, level INTEGER NOT NULL,
                  gold_won TEXT NOT NULL, new_best INTEGER NOT NULL, unlocked_level INTEGER NOT NULL, PRIMARY KEY (account_id, play_id));
                INSERT INTO accounts (name, nickname, gold) VALUES ('ann', 'Ann', '5000');
                INSERT INTO levels (account_id, level) VALUES (1, 1);
                PRAGMA user_version = 1;
                """;
            command.ExecuteNonQuery();
        }

        await using var server = Start();
        // The old file must be upgraded in place and not set aside as a damaged one, which would
        // lose the accounts.
        Assert.Empty(Directory.GetFiles(dataDir, "*.damaged-*"));
        Assert.Contains("from schema version 1 to 2", log.ToString());
        using var player = Connect(server);
        // The old account has no secret of its own, so a guess is refused. Its name stays taken,
        // so a new account called ann becomes ann-2 and ann's 5000 gold is untouched.
        player.Refused(ErrorCode.WrongSecret, MessageId.AccountLogin, new LoginRequest { Account = "ann", Secret = "guess" });
        Assert.Equal("ann-2", player.Create("ann").Account);
        Assert.Equal("5000", Gold("ann"));
    }

    [Fact]
    public async Task A_client_that_stops_reading_is_closed_and_the_others_keep_their_heartbeats()
    {
        var beat = TimeSpan.FromMilliseconds(200);
        await using var server = new GameServer(0, beat, log);
        server.Start();
        using var slow = new TcpClient();
        // A small receive buffer, set before connecting, fills soon, so that the server's writes
        // to this client come to a halt.
        slow.ReceiveBufferSize = 4096;
        slow.Connect("127.0.0.1", server.Port); // reads nothing from here on
        using var healthy = new TcpClient("127.0.0.1", server.Port);
        // Both clients must be registered before the broadcasts start, or the slow one could miss
        // them and would not be held up.
        SpinWait.SpinUntil(() => server.ConnectionCount == 2, 5000);

        int heartbeats = 0;
        var reading = Task.Run(() =>
        {
            var stream = healthy.GetStream();
            var header = new byte[GameFrame.HeaderSize];
            var watch = Stopwatch.StartNew();
            // A read that gets nothing for a second throws an IOException and ends the loop, so a
            // server that has stalled gives a low count instead of a hanging test.
            healthy.ReceiveTimeout = 1000;
            try
            {
                while (watch.Elapsed < TimeSpan.FromSeconds(3))
                {
                    stream.ReadExactly(header);
                    var (id, _, _, length) = GameFrame.ReadHeader(header);
                    stream.ReadExactly(new byte[length]);
                    if (id == GameMessages.Heartbeat) heartbeats++;
                }
            }
            catch (IOException)
            {
            }
        });
        // The healthy client broadcasts to everyone, itself included, while it reads.
        var big = new byte[900_000];
        Random.Shared.NextBytes(big); // stays about as large compressed
        // Six broadcasts are 5.4 MB for each client, far more than the slow one's receive buffer
        // takes in.
        for (int i = 0; i < 6; i++) await healthy.GetStream().WriteAsync(GameFrame.Build(GameMessages.Broadcast, big));
        await reading;

        // Three seconds at 200 ms have room for about 15 heartbeats. Asking for 10 allows for a
        // slow machine but not for a server that waits on the slow client.
        Assert.True(heartbeats >= 10, $"the healthy client had {heartbeats} heartbeats in 3 s at one each {beat.TotalMilliseconds} ms");
        Assert.True(SpinWait.SpinUntil(() => server.ConnectionCount == 1, GameServer.WriteTimeout + TimeSpan.FromSeconds(2)),
            $"the slow client was not closed: {server.ConnectionCount} connections\n{log}");
        Assert.Contains("closing a client", log.ToString());
    }
}
