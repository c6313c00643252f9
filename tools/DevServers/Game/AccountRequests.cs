/*
 * Executes game account requests against a SQLite store and produces protobuf replies. Handle
 * parses the body for the message id, calls the matching method, and turns a Refusal or a database
 * failure into an error id with an ErrorReply. Login must come first on a connection: it puts the
 * account id into the Session, and the other requests get their account from there through
 * Current. Account records are snapshots, so methods that change gold or counters load the account
 * again before building the reply's state. A row in levels means that the level is unlocked for
 * that account.
 */
using System.Globalization;
using System.Numerics;
using DevServers.Game.Proto;
using Google.Protobuf;
using Microsoft.Data.Sqlite;

namespace DevServers.Game;

/// <summary>
/// The account requests of game/proto/game.proto: login, level list, level results, leaderboard, the daily
/// prize wheel and advert bonuses. Each request is one transaction on the <see cref="AccountStore"/>; gold is
/// summed as <see cref="BigInteger"/> and stored as decimal text.
/// </summary>
public sealed class AccountRequests(AccountStore store, TimeProvider clock, Random random, TextWriter? log)
{
    public const int MaxLevel = 999;
    public const int MaxScore = 1_000_000;
    /// <summary>
    /// Together with MaxLevel this bounds one level reward: 10,000 coins * 10 * level 999 =
    /// 99,900,000 gold.
    /// </summary>
    public const int MaxCoins = 10_000;
    public const int AdvertsPerDay = 3;

    /// <summary>The prize of each wheel slot; the last one is past what 64 bits hold.</summary>
    public static readonly string[] WheelSlots = ["100", "250", "500", "1000", "2500", "10000", "100000", "1000000000000000000000"];

    /// <summary>The account a connection has logged in as.</summary>
    public sealed class Session
    {
        /// <summary>
        /// Null until Login succeeds in finding or creating an account; a later login on the same
        /// connection replaces it.
        /// </summary>
        public long? AccountId;
    }

    /// <summary>
    /// One row of accounts as read by Load. AdvertsUsed counts for AdvertDay alone, so it must be
    /// read together with that day.
    /// </summary>
    private sealed record Account(long Id, string Name, string Nickname, BigInteger Gold, string WheelDay, string AdvertDay, long AdvertsUsed);

    /// <summary>
    /// Carries an expected refusal out of any depth of a request, including a transaction body, to
    /// Handle, which sends its code and message to the client.
    /// </summary>
    private sealed class Refusal(ErrorCode code, string message) : Exception(message)
    {
        public ErrorCode Code { get; } = code;
    }

    /// <summary>
    /// A range test on the numeric ids, so an account message with an id outside these two bounds
    /// would not be accepted here; an id inside them without a case in Handle is answered with
    /// BadRequest.
    /// </summary>
    public static bool Handles(ushort messageId) => messageId is >= (ushort)MessageId.AccountLogin and <= (ushort)MessageId.AdvertBonus;

    /// <summary>Answers one request: the reply body and the error id for the reply's header (0 on success).</summary>
    public (ushort ErrorId, byte[] Body) Handle(ushort messageId, byte[] body, Session session)
    {
        try
        {
            IMessage reply = (MessageId)messageId switch
            {
                MessageId.AccountLogin => Login(Parse(LoginRequest.Parser, body, "LoginRequest"), session),
                MessageId.LevelList => LevelList(Parse(LevelListRequest.Parser, body, "LevelListRequest"), session),
                MessageId.LevelResult => LevelResult(Parse(Proto.LevelResult.Parser, body, "LevelResult"), session),
                MessageId.Leaderboard => Leaderboard(Parse(LeaderboardRequest.Parser, body, "LeaderboardRequest"), session),
                MessageId.WheelSpin => WheelSpin(Parse(WheelSpinRequest.Parser, body, "WheelSpinRequest"), session),
                MessageId.AdvertBonus => AdvertBonus(Parse(AdvertBonusRequest.Parser, body, "AdvertBonusRequest"), session),
                _ => throw new Refusal(ErrorCode.BadRequest, $"message id {messageId} is not an account request"),
            };
            return (0, reply.ToByteArray());
        }
        catch (Refusal r)
        {
            return ((ushort)r.Code, new ErrorReply { Message = r.Message }.ToByteArray());
        }
        catch (Exception e) when (e is SqliteException or FormatException or InvalidCastException) // a store changed under the running server
        {
            // FormatException can come from parsing stored gold, InvalidCastException from a
            // column that holds another type than expected. Other exceptions pass on to the
            // caller.
            log?.WriteLine($"database failure on message {messageId}: {e.Message}");
            return ((ushort)ErrorCode.ServerFailed, new ErrorReply { Message = "the server could not use its database (" + e.Message + "); try again later" }.ToByteArray());
        }
    }

    /// <summary>
    /// Maps a malformed body to a BadRequest refusal, so that it is not treated as a failure of the
    /// server.
    /// </summary>
    private static T Parse<T>(MessageParser<T> parser, byte[] body, string name) where T : IMessage<T>
    {
        try
        {
            return parser.ParseFrom(body);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new Refusal(ErrorCode.BadRequest, $"the body is not a game.{name} ({e.Message})");
        }
    }

    /// <summary>
    /// The UTC day as fixed-width text, compared for equality with wheel_day and advert_day. It is
    /// read from the clock at each use.
    /// </summary>
    private string Today => clock.GetUtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private AccountState Login(LoginRequest request, Session session)
    {
        string name = request.Account;
        // The character '~' is not allowed here, so a login can never name a save that was set
        // aside as "name~damaged-...".
        if (name.Length is < 1 or > 32 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new Refusal(ErrorCode.BadRequest, "an account name is 1 to 32 letters, digits, '-' or '_'");
        string nickname = request.Nickname;
        // An empty nickname is valid: it keeps the present one, or becomes the account name for a
        // new account.
        if (nickname.Length > 24 || nickname.Any(char.IsControl))
            throw new Refusal(ErrorCode.BadRequest, "a nickname is at most 24 characters, none of them control characters");

        return store.InTransaction(() =>
        {
            string notice = "";
            long? id = (long?)store.Scalar("SELECT id FROM accounts WHERE name = $0", name);
            // Damage is looked for before Load, which would throw on unreadable gold and leave the
            // player unable to log in.
            if (id != null && SaveDamage(id.Value) is { } damage)
            {
                // Renaming frees the plain name for the new row inserted below, while the id at
                // the end keeps two set-aside saves of one name apart. The damaged text also takes
                // the old row out of the leaderboard.
                string keptAs = $"{name}~damaged-{clock.GetUtcNow():yyyyMMdd'T'HHmmss'Z'}-{id}";
                store.Execute("UPDATE accounts SET name = $0, damaged = $1 WHERE id = $2", keptAs, damage, id.Value);
                log?.WriteLine($"the save of account '{name}' is damaged ({damage}); it was kept as '{keptAs}' and a new one started");
                notice = $"Your save on the server was damaged ({damage}). It was kept aside as '{keptAs}' and a new save was started.";
                id = null;
            }
            if (id == null)
            {
                id = (long)store.Scalar("INSERT INTO accounts (name, nickname, gold) VALUES ($0, $1, '0') RETURNING id",
                    name, nickname.Length > 0 ? nickname : name)!;
                // Level 1 starts unlocked; later levels get their row when the level before them
                // is finished.
                store.Execute("INSERT INTO levels (account_id, level) VALUES ($0, 1)", id.Value);
            }
            else if (nickname.Length > 0)
                store.Execute("UPDATE accounts SET nickname = $0 WHERE id = $1", nickname, id.Value);
            session.AccountId = id;
            var state = State(Load(id.Value));
            state.Notice = notice;
            return state;
        });
    }

    /// <summary>Why an account's stored data cannot be used, or null when it can.</summary>
    private string? SaveDamage(long id)
    {
        // The caller has just found this id in the same transaction, so the row exists. The block
        // closes the reader before the next query runs.
        using (var command = store.Command("SELECT gold, adverts_used FROM accounts WHERE id = $0", id))
        using (var row = command.ExecuteReader())
        {
            row.Read();
            // SQLite may hold a value of any type in a column, so gold is converted to text rather
            // than read with GetString; NULL becomes empty text, which IsGold rejects.
            string gold = Convert.ToString(row.GetValue(0), CultureInfo.InvariantCulture) ?? "";
            if (!IsGold(gold)) return $"gold '{gold}' is not a whole decimal number";
            if (row.GetValue(1) is not long adverts || adverts is < 0 or > AdvertsPerDay) return $"advert count '{row.GetValue(1)}' is out of range";
        }
        // typeof is tested as well as the range, because a text or NULL value would otherwise slip
        // by or compare by SQLite's type order. One bad level is enough to set the whole save
        // aside.
        long bad = (long)store.Scalar(
            "SELECT count(*) FROM levels WHERE account_id = $0 AND (typeof(level) <> 'integer' OR level NOT BETWEEN 1 AND $1 OR typeof(best_score) <> 'integer' OR best_score NOT BETWEEN 0 AND $2)",
            id, MaxLevel, MaxScore)!;
        return bad > 0 ? $"{bad} level record(s) out of range" : null;
    }

    /// <summary>
    /// Accepts the form AddGold writes: "0" and "1500" pass, while "", "007", "-5" and "1.5" do
    /// not.
    /// </summary>
    private static bool IsGold(string text) => text.Length > 0 && text.All(char.IsAsciiDigit) && (text == "0" || text[0] != '0');

    /// <summary>
    /// Needs an existing id and sound data; it does not check for damage itself, as Login does
    /// that.
    /// </summary>
    private Account Load(long id)
    {
        using var command = store.Command("SELECT name, nickname, gold, wheel_day, advert_day, adverts_used FROM accounts WHERE id = $0", id);
        using var row = command.ExecuteReader();
        row.Read();
        return new Account(id, row.GetString(0), row.GetString(1), BigInteger.Parse(row.GetString(2), CultureInfo.InvariantCulture),
            row.GetString(3), row.GetString(4), row.GetInt64(5));
    }

    /// <summary>
    /// Called inside the transaction of each request, so that the values checked and the updates
    /// based on them belong together.
    /// </summary>
    private Account Current(Session session)
    {
        if (session.AccountId is not { } id) throw new Refusal(ErrorCode.NotLoggedIn, "log in first (ACCOUNT_LOGIN) on this connection");
        return Load(id);
    }

    /// <summary>
    /// Builds the reply's view from the given snapshot. A count from another day is ignored: 1
    /// advert used today leaves 3 - 1 = 2, but 3 used yesterday leave 3.
    /// </summary>
    private AccountState State(Account account)
    {
        var state = new AccountState
        {
            Account = account.Name,
            Nickname = account.Nickname,
            Gold = account.Gold.ToString(CultureInfo.InvariantCulture),
            WheelReady = account.WheelDay != Today,
            AdvertsLeft = account.AdvertDay == Today ? AdvertsPerDay - (int)account.AdvertsUsed : AdvertsPerDay,
        };
        using var command = store.Command("SELECT level FROM levels WHERE account_id = $0 ORDER BY level", account.Id);
        using var row = command.ExecuteReader();
        while (row.Read()) state.UnlockedLevels.Add(row.GetInt32(0));
        return state;
    }

    /// <summary>
    /// Writes the snapshot's gold plus the winnings, so the account must be freshly loaded in the
    /// same transaction; a second call with the same record would overwrite the first sum. The
    /// record itself keeps its old gold.
    /// </summary>
    private void AddGold(Account account, BigInteger won) =>
        store.Execute("UPDATE accounts SET gold = $0 WHERE id = $1", (account.Gold + won).ToString(CultureInfo.InvariantCulture), account.Id);

    private LevelList LevelList(LevelListRequest _, Session session) => store.InTransaction(() =>
    {
        var account = Current(session);
        var list = new LevelList();
        using var command = store.Command("SELECT level, best_score, finished FROM levels WHERE account_id = $0 ORDER BY level", account.Id);
        using var row = command.ExecuteReader();
        while (row.Read())
            list.Levels.Add(new LevelRecord { Level = row.GetInt32(0), BestScore = row.GetInt32(1), Finished = row.GetInt64(2) != 0 });
        return list;
    });

    private LevelReward LevelResult(LevelResult result, Session session)
    {
        if (result.Level is < 1 or > MaxLevel) throw new Refusal(ErrorCode.BadRequest, $"level {result.Level} does not exist (1 to {MaxLevel})");
        if (result.Score is < 0 or > MaxScore) throw new Refusal(ErrorCode.BadRequest, $"a score is 0 to {MaxScore}, not {result.Score}");
        if (result.Coins is < 0 or > MaxCoins) throw new Refusal(ErrorCode.BadRequest, $"a level's coins are 0 to {MaxCoins}, not {result.Coins}");

        if (result.PlayId.Length > 64) throw new Refusal(ErrorCode.BadRequest, "a play id is at most 64 characters");

        return store.InTransaction(() =>
        {
            var account = Current(session);
            // A client that lost the reply can send the same play again: it gets the stored reward
            // and no second payment. This stands before all writes. An empty play id turns the
            // protection off, so such a result is paid each time.
            if (result.PlayId.Length > 0 && Answered(account, result.PlayId) is { } earlier) return earlier;
            // No row for the level gives null, which fails the test for long below and is reported
            // as locked.
            var best = store.Scalar("SELECT best_score FROM levels WHERE account_id = $0 AND level = $1", account.Id, result.Level);
            if (best is not long previous)
                throw new Refusal(ErrorCode.LevelLocked, $"level {result.Level} is locked; finish level {result.Level - 1} first");

            // An equal score is not a new best, so best_at keeps its earlier time, which decides
            // ties on the leaderboard.
            bool newBest = result.Score > previous;
            string now = clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);
            store.Execute(newBest
                    ? "UPDATE levels SET finished = 1, best_score = $2, best_at = $3 WHERE account_id = $0 AND level = $1"
                    : "UPDATE levels SET finished = 1 WHERE account_id = $0 AND level = $1",
                account.Id, result.Level, result.Score, now);
            // The insert changes one row only when the next level was still locked. Finishing
            // level 5 first returns 6, finishing it again returns 0, and level 999 skips the
            // insert and returns 0.
            int unlocked = result.Level < MaxLevel &&
                           store.Execute("INSERT OR IGNORE INTO levels (account_id, level) VALUES ($0, $1)", account.Id, result.Level + 1) == 1
                ? result.Level + 1
                : 0;
            // For example, 30 coins on level 4 give 30 * 10 * 4 = 1200 gold.
            var won = new BigInteger(result.Coins) * 10 * result.Level;
            AddGold(account, won);
            var reward = new LevelReward { Level = result.Level, GoldWon = won.ToString(CultureInfo.InvariantCulture), NewBest = newBest, UnlockedLevel = unlocked };
            // Recorded in the same transaction as the payment, so that Answered can rebuild this
            // reward for a repeated play id.
            if (result.PlayId.Length > 0)
                store.Execute("INSERT INTO results (account_id, play_id, level, gold_won, new_best, unlocked_level) VALUES ($0, $1, $2, $3, $4, $5)",
                    account.Id, result.PlayId, reward.Level, reward.GoldWon, reward.NewBest ? 1 : 0, reward.UnlockedLevel);
            // Loaded again because account still holds the gold from before AddGold; State also
            // picks up the newly unlocked level.
            reward.Account = State(Load(account.Id));
            return reward;
        });
    }

    /// <summary>The reward given to a play sent before, with the account as it is now; null for a new play.</summary>
    private LevelReward? Answered(Account account, string playId)
    {
        // The play id is looked up per account, so equal ids of two players do not clash. No write
        // has happened yet in this request, so the passed account is still current for State.
        using var command = store.Command("SELECT level, gold_won, new_best, unlocked_level FROM results WHERE account_id = $0 AND play_id = $1", account.Id, playId);
        using var row = command.ExecuteReader();
        if (!row.Read()) return null;
        return new LevelReward
        {
            Level = row.GetInt32(0), GoldWon = row.GetString(1), NewBest = row.GetInt64(2) != 0, UnlockedLevel = row.GetInt32(3),
            Account = State(account),
        };
    }

    private Leaderboard Leaderboard(LeaderboardRequest request, Session session)
    {
        if (request.Level is < 1 or > MaxLevel) throw new Refusal(ErrorCode.BadRequest, $"level {request.Level} does not exist (1 to {MaxLevel})");
        // A protobuf number that was not sent reads as 0, so 0 selects the default of 10; negative
        // limits are refused below.
        int limit = request.Limit == 0 ? 10 : request.Limit;
        if (limit is < 1 or > 100) throw new Refusal(ErrorCode.BadRequest, $"a leaderboard limit is 1 to 100, not {request.Limit}");

        return store.InTransaction(() =>
        {
            var account = Current(session);
            var board = new Leaderboard { Level = request.Level };
            // Ranks are unique: higher score first, then the earlier best_at, then the lower
            // account id. They are computed over all finished, undamaged entries before the outer
            // filter, so the caller's own row keeps its true rank even beyond the limit.
            using var command = store.Command("""
                SELECT rank, nickname, best_score, account_id FROM (
                  SELECT row_number() OVER (ORDER BY l.best_score DESC, l.best_at, l.account_id) AS rank, a.nickname, l.best_score, l.account_id
                  FROM levels l JOIN accounts a ON a.id = l.account_id
                  WHERE l.level = $0 AND l.finished = 1 AND a.damaged IS NULL)
                WHERE rank <= $1 OR account_id = $2 ORDER BY rank
                """, request.Level, limit, account.Id);
            using var row = command.ExecuteReader();
            while (row.Read())
            {
                int rank = row.GetInt32(0);
                // With limit 10 and the caller at rank 57, OwnRank becomes 57 but the entry is not
                // listed. A caller who has not finished the level has no row, and OwnRank stays at
                // its default.
                if (row.GetInt64(3) == account.Id) board.OwnRank = rank;
                if (rank <= limit) board.Entries.Add(new LeaderboardEntry { Rank = rank, Nickname = row.GetString(1), Score = row.GetInt32(2) });
            }
            return board;
        });
    }

    private WheelPrize WheelSpin(WheelSpinRequest _, Session session) => store.InTransaction(() =>
    {
        var account = Current(session);
        if (account.WheelDay == Today) throw new Refusal(ErrorCode.WheelUsed, "today's spin is taken; the wheel turns again tomorrow (UTC)");
        // Yields 0 to 7 for the eight slots, each equally likely; the index goes to the client
        // along with the full slot list.
        int slot = random.Next(WheelSlots.Length);
        store.Execute("UPDATE accounts SET wheel_day = $0 WHERE id = $1", Today, account.Id);
        // BigInteger is needed for the last slot: 10^21 is beyond a long, which ends near 9.22 *
        // 10^18.
        AddGold(account, BigInteger.Parse(WheelSlots[slot], CultureInfo.InvariantCulture));
        var prize = new WheelPrize { Slot = slot, GoldWon = WheelSlots[slot], Account = State(Load(account.Id)) };
        prize.Slots.Add(WheelSlots);
        return prize;
    });

    private AdvertReward AdvertBonus(AdvertBonusRequest _, Session session) => store.InTransaction(() =>
    {
        var account = Current(session);
        // A count stored on another day is taken as 0, so nothing has to reset the counters at
        // midnight.
        long used = account.AdvertDay == Today ? account.AdvertsUsed : 0;
        if (used >= AdvertsPerDay) throw new Refusal(ErrorCode.AdvertsUsed, $"the {AdvertsPerDay} advert bonuses of today are taken; come back tomorrow (UTC)");
        // The bonus doubles the gold but is at least 100: 40 becomes 140, and 5000 becomes 10000.
        var won = BigInteger.Max(account.Gold, 100);
        // Day and count are written together: the first bonus of a day stores today with 1, which
        // replaces the old day's count.
        store.Execute("UPDATE accounts SET advert_day = $0, adverts_used = $1 WHERE id = $2", Today, used + 1, account.Id);
        AddGold(account, won);
        return new AdvertReward { GoldWon = won.ToString(CultureInfo.InvariantCulture), Account = State(Load(account.Id)) };
    });
}
