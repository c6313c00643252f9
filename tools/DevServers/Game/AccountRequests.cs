/*
 * Carries out a game client's account requests against a SQLite store. Handle picks a handler by
 * message id and parses the body; the handler checks what it can from the request alone, then does
 * its reads and writes inside store.InTransaction. Login must come first on a connection, because
 * it puts the account id in the Session from which Current loads the account for the other
 * requests. Handlers that pay gold load the account again afterwards, so the reply shows the new
 * state. A Refusal thrown at any depth ends up in Handle, which turns it into an error reply.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using DevServers.Game.Proto;
using Google.Protobuf;
using Microsoft.Data.Sqlite;

namespace DevServers.Game;

/// <summary>
/// The account requests of game/proto/game.proto: login, level list, level results, leaderboard, the daily
/// prize wheel and advert bonuses. Each request is one transaction on the <see cref="AccountStore"/>; gold is
/// summed as <see cref="BigInteger"/> and stored as decimal text. Nothing a client says is taken on its word: a
/// login needs the account's secret, a result is checked against the level's definition in <see cref="LevelBook"/>
/// and against the time it takes to play, and an advert bonus needs a ticket issued an advert's length before.
/// </summary>
public sealed class AccountRequests(AccountStore store, LevelBook levels, TimeProvider clock, Random random, TextWriter? log)
{
    /// <summary>The bounds of stored level records and scores; a save outside them is damaged.</summary>
    public const int MaxLevel = 999;
    /// <summary>
    /// SaveDamage applies this to stored scores, while a new result is checked against
    /// LevelLimits.MaxScore. The latter must not exceed this bound, or an accepted score would
    /// count as damage at the next login.
    /// </summary>
    public const int MaxScore = 1_000_000;
    /// <summary>
    /// SaveDamage also uses this as the top of the stored count's range. Lowering it to 2 would
    /// make an account that has stored 3 count as damaged at its next login.
    /// </summary>
    public const int AdvertsPerDay = 3;

    /// <summary>The length of the game's rewarded advert (the desktop advert service's countdown).</summary>
    public static readonly TimeSpan AdvertLength = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Results arrive no faster than their levels can be played one after another, counted from the account's creation
    /// or its last result; play time not yet claimed builds up to this much, for results made offline and sent later.
    /// </summary>
    public static readonly TimeSpan PlayTimeBank = TimeSpan.FromHours(1);

    /// <summary>Random bytes in an account secret and in an advert ticket.</summary>
    private const int SecretBytes = 32, TicketBytes = 16;

    /// <summary>The prize of each wheel slot; the last one is past what 64 bits hold.</summary>
    public static readonly string[] WheelSlots = ["100", "250", "500", "1000", "2500", "10000", "100000", "1000000000000000000000"];

    /// <summary>The account a connection has logged in as.</summary>
    public sealed class Session
    {
        /// <summary>
        /// Null until a login succeeds. A later login on the same connection replaces it, and a
        /// refused one leaves it as it was.
        /// </summary>
        public long? AccountId;
    }

    /// <summary>
    /// A snapshot of one row, not changed by later writes. WheelDay and AdvertDay hold the UTC day
    /// of last use as text, and AdvertsUsed means something only together with AdvertDay.
    /// </summary>
    private sealed record Account(long Id, string Name, string Nickname, BigInteger Gold, string WheelDay, string AdvertDay, long AdvertsUsed, string PlayedUntil);

    /// <summary>
    /// An exception rather than a return value, so that a check deep inside a transaction callback
    /// can leave it with one throw and still give the client a code and a message.
    /// </summary>
    private sealed class Refusal(ErrorCode code, string message) : Exception(message)
    {
        public ErrorCode Code { get; } = code;
    }

    /// <summary>
    /// Tests a range, so a new account request needs an id between these two as well as an arm in
    /// Handle; an id in the range without an arm is answered with BadRequest.
    /// </summary>
    public static bool Handles(ushort messageId) => messageId is >= (ushort)MessageId.AccountLogin and <= (ushort)MessageId.AdvertTicket;

    /// <summary>Answers one request: the reply body and the error id for the reply's header (0 on success).</summary>
    public async Task<(ushort ErrorId, byte[] Body)> Handle(ushort messageId, byte[] body, Session session)
    {
        try
        {
            IMessage reply = (MessageId)messageId switch
            {
                MessageId.AccountLogin => await Login(Parse(LoginRequest.Parser, body, "LoginRequest"), session),
                MessageId.LevelList => await LevelList(Parse(LevelListRequest.Parser, body, "LevelListRequest"), session),
                MessageId.LevelResult => await LevelResult(Parse(Proto.LevelResult.Parser, body, "LevelResult"), session),
                MessageId.Leaderboard => await Leaderboard(Parse(LeaderboardRequest.Parser, body, "LeaderboardRequest"), session),
                MessageId.WheelSpin => await WheelSpin(Parse(WheelSpinRequest.Parser, body, "WheelSpinRequest"), session),
                MessageId.AdvertTicket => await AdvertTicket(Parse(AdvertTicketRequest.Parser, body, "AdvertTicketRequest"), session),
                MessageId.AdvertBonus => await AdvertBonus(Parse(AdvertBonusRequest.Parser, body, "AdvertBonusRequest"), session),
                _ => throw new Refusal(ErrorCode.BadRequest, $"message id {messageId} is not an account request"),
            };
            return (0, reply.ToByteArray());
        }
        catch (Refusal r)
        {
            return ((ushort)r.Code, new ErrorReply { Message = r.Message }.ToByteArray());
        }
        catch (Exception e) when (e is SqliteException or FormatException or InvalidCastException or ObjectDisposedException) // a store changed under the running server, or closing
        {
            log?.WriteLine($"database failure on message {messageId}: {e.Message}");
            return ((ushort)ErrorCode.ServerFailed, new ErrorReply { Message = "the server could not use its database (" + e.Message + "); try again later" }.ToByteArray());
        }
    }

    /// <summary>
    /// Turns an undecodable body into a BadRequest refusal. An empty body does decode, to a message
    /// with default fields, so the handlers must still check for empty text and zero.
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
    /// Days are compared as equal text, so wheel and adverts renew at midnight UTC. The invariant
    /// culture keeps the digits and calendar the same on every machine.
    /// </summary>
    private string Today => clock.GetUtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The round-trip format of a UTC time has a fixed width, so the text sorts in time order,
    /// which Leaderboard relies on for best_at.
    /// </summary>
    private string Now => clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Unreadable text becomes the earliest possible time instead of an error; in LevelResult the
    /// play time bank then caps what that is worth.
    /// </summary>
    private static DateTimeOffset ParseTime(string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time) ? time : DateTimeOffset.MinValue;

    /// <summary>
    /// Each byte gives two hex characters: 64 for a secret and 32 for a ticket, within the 128 and
    /// 64 that the request checks allow.
    /// </summary>
    private static string NewToken(int bytes) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));

    /// <summary>
    /// The store holds this hash and not the secret, so a secret cannot be read back after Create
    /// has returned it.
    /// </summary>
    private static byte[] Hash(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));

    private async Task<AccountState> Login(LoginRequest request, Session session)
    {
        string name = request.Account;
        // The character '~' is not allowed, which keeps the names that LogIn gives to damaged
        // saves out of reach of a login.
        if (name.Length is < 1 or > 32 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new Refusal(ErrorCode.BadRequest, "an account name is 1 to 32 letters, digits, '-' or '_'");
        string nickname = request.Nickname;
        if (nickname.Length > 24 || nickname.Any(char.IsControl))
            throw new Refusal(ErrorCode.BadRequest, "a nickname is at most 24 characters, none of them control characters");
        if (request.Secret.Length > 128) throw new Refusal(ErrorCode.BadRequest, "an account secret is at most 128 characters");
        if (request.Secret.Length == 0 && !request.Create)
            throw new Refusal(ErrorCode.UpdateNeeded, "this version of the game logs in without the account's secret, which the server now asks for; update the game");

        // With Create set, any secret in the request is ignored and a new one is made.
        var (id, state) = await store.InTransaction(() => request.Create ? Create(name, nickname) : LogIn(name, nickname, request.Secret));
        // Set only after the transaction has finished, so a failed login does not change whom the
        // connection acts for.
        session.AccountId = id;
        return state;
    }

    /// <summary>A new account named <paramref name="name"/>, or a free name made of it; its secret is in the state, only this once.</summary>
    private (long, AccountState) Create(string name, string nickname)
    {
        string free = name;
        // If "ann" is taken this tries "ann-2", then "ann-3", and so on. A name of 32 characters
        // is cut to 30 before "-2" is added, so the result still passes the length check in Login.
        for (int n = 2; store.Scalar("SELECT 1 FROM accounts WHERE name = $0", free) != null; n++)
        {
            string suffix = "-" + n.ToString(CultureInfo.InvariantCulture);
            free = name[..Math.Min(name.Length, 32 - suffix.Length)] + suffix;
        }
        string secret = NewToken(SecretBytes);
        long id = NewAccount(free, nickname.Length > 0 ? nickname : free, Hash(secret));
        var state = State(Load(id));
        state.Secret = secret;
        return (id, state);
    }

    /// <summary>
    /// Adds the account with no gold and its first level unlocked. Setting played_until to now
    /// means play time builds up from creation; level 1 is used if the level book lists none.
    /// </summary>
    private long NewAccount(string name, string nickname, byte[] secretHash)
    {
        long id = (long)store.Scalar("INSERT INTO accounts (name, nickname, gold, secret_hash, played_until) VALUES ($0, $1, '0', $2, $3) RETURNING id",
            name, nickname, secretHash, Now)!;
        store.Execute("INSERT INTO levels (account_id, level) VALUES ($0, $1)", id, levels.Numbers.FirstOrDefault(1));
        return id;
    }

    private (long, AccountState) LogIn(string name, string nickname, string secret)
    {
        long id;
        byte[]? stored;
        using (var command = store.Command("SELECT id, secret_hash FROM accounts WHERE name = $0", name))
        using (var row = command.ExecuteReader())
        {
            // An unknown name and a wrong secret get the same refusal, so the reply does not tell
            // which of the two it was.
            if (!row.Read()) throw WrongSecret(name);
            id = row.GetInt64(0);
            stored = row.IsDBNull(1) ? null : (byte[])row.GetValue(1);
        }
        // An account made before secrets has none, and no login reaches it.
        if (stored == null || !CryptographicOperations.FixedTimeEquals(stored, Hash(secret))) throw WrongSecret(name);

        string notice = "";
        // Looked at only once the secret has matched, so nobody but its holder can cause a save to
        // be set aside.
        if (SaveDamage(id) is { } damage)
        {
            string keptAs = $"{name}~damaged-{clock.GetUtcNow():yyyyMMdd'T'HHmmss'Z'}-{id}";
            // The old row must give up the name before NewAccount takes it over. The id at the end
            // of the kept name tells apart two saves set aside in the same second.
            store.Execute("UPDATE accounts SET name = $0, damaged = $1 WHERE id = $2", keptAs, damage, id);
            log?.WriteLine($"the save of account '{name}' is damaged ({damage}); it was kept as '{keptAs}' and a new one started");
            notice = $"Your save on the server was damaged ({damage}). It was kept aside as '{keptAs}' and a new save was started.";
            id = NewAccount(name, nickname.Length > 0 ? nickname : name, stored); // the same secret opens the new save
        }
        else if (nickname.Length > 0)
            store.Execute("UPDATE accounts SET nickname = $0 WHERE id = $1", nickname, id);
        // Loaded after the writes above, by an id that may now be the new save's, so the reply
        // shows the new nickname or the fresh account.
        var state = State(Load(id));
        state.Notice = notice;
        return (id, state);
    }

    private static Refusal WrongSecret(string name) =>
        new(ErrorCode.WrongSecret, $"no account '{name}' has this secret; log in with the secret the account was made with, or make a new account");

    /// <summary>Why an account's stored data cannot be used, or null when it can.</summary>
    private string? SaveDamage(long id)
    {
        using (var command = store.Command("SELECT gold, adverts_used FROM accounts WHERE id = $0", id))
        using (var row = command.ExecuteReader())
        {
            row.Read();
            // SQLite can hold a value of another type than the column declares, so the value is
            // converted rather than read as a string; NULL becomes empty text, which IsGold
            // rejects.
            string gold = Convert.ToString(row.GetValue(0), CultureInfo.InvariantCulture) ?? "";
            if (!IsGold(gold)) return $"gold '{gold}' is not a whole decimal number";
            if (row.GetValue(1) is not long adverts || adverts is < 0 or > AdvertsPerDay) return $"advert count '{row.GetValue(1)}' is out of range";
        }
        // The typeof tests catch text or fractions in a number column, which a range test alone
        // could let through and the later typed reads do not expect.
        long bad = (long)store.Scalar(
            "SELECT count(*) FROM levels WHERE account_id = $0 AND (typeof(level) <> 'integer' OR level NOT BETWEEN 1 AND $1 OR typeof(best_score) <> 'integer' OR best_score NOT BETWEEN 0 AND $2)",
            id, MaxLevel, MaxScore)!;
        return bad > 0 ? $"{bad} level record(s) out of range" : null;
    }

    /// <summary>
    /// Accepts "0" and "250" but not "", "-5", "1.5" or "007", so text that passes can be parsed by
    /// Load and has a single spelling for each amount.
    /// </summary>
    private static bool IsGold(string text) => text.Length > 0 && text.All(char.IsAsciiDigit) && (text == "0" || text[0] != '0');

    private Account Load(long id)
    {
        // The id must belong to an existing row, as Read's answer is not tested. Ids come from a
        // login or a fresh insert, and this class renames accounts but does not delete them.
        using var command = store.Command("SELECT name, nickname, gold, wheel_day, advert_day, adverts_used, played_until FROM accounts WHERE id = $0", id);
        using var row = command.ExecuteReader();
        row.Read();
        return new Account(id, row.GetString(0), row.GetString(1), BigInteger.Parse(row.GetString(2), CultureInfo.InvariantCulture),
            row.GetString(3), row.GetString(4), row.GetInt64(5), row.GetString(6));
    }

    /// <summary>
    /// Call this inside the transaction callback, so that the balance it reads and the one written
    /// later belong to the same transaction.
    /// </summary>
    private Account Current(Session session)
    {
        if (session.AccountId is not { } id) throw new Refusal(ErrorCode.NotLoggedIn, "log in first (ACCOUNT_LOGIN) on this connection");
        return Load(id);
    }

    /// <summary>
    /// Wheel and adverts are worked out from the stored day, so a new day needs no write: 2 used
    /// today leaves 1, while 2 used yesterday leaves 3.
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
    /// Writes the snapshot's gold plus the win, not an increment in SQL. Call it once per loaded
    /// Account: a second call with the same one would overwrite the first win.
    /// </summary>
    private void AddGold(Account account, BigInteger won) =>
        store.Execute("UPDATE accounts SET gold = $0 WHERE id = $1", (account.Gold + won).ToString(CultureInfo.InvariantCulture), account.Id);

    private Task<LevelList> LevelList(LevelListRequest _, Session session) => store.InTransaction(() =>
    {
        var account = Current(session);
        var list = new LevelList();
        // A row in levels means the level is unlocked, whether or not it was finished, so locked
        // levels do not appear in the list.
        using var command = store.Command("SELECT level, best_score, finished FROM levels WHERE account_id = $0 ORDER BY level", account.Id);
        using var row = command.ExecuteReader();
        while (row.Read())
            list.Levels.Add(new LevelRecord { Level = row.GetInt32(0), BestScore = row.GetInt32(1), Finished = row.GetInt64(2) != 0 });
        return list;
    });

    private Task<LevelReward> LevelResult(LevelResult result, Session session)
    {
        if (result.PlayId.Length is < 1 or > 64)
            throw new Refusal(ErrorCode.BadRequest, "a result needs its play id, 1 to 64 characters, so that a result sent again is not paid twice");
        var level = levels.Find(result.Level)
                    ?? throw new Refusal(ErrorCode.BadRequest, $"level {result.Level} does not exist; the game's levels are {string.Join(", ", levels.Numbers)}");
        if (result.Coins < 0 || result.Coins > level.Coins)
            throw new Refusal(ErrorCode.ResultRefused, $"level {level.Number} holds {level.Coins} coins, so a result of {result.Coins} cannot be right");
        // The score limit is worked out from the claimed coins, so the coins have to be checked
        // against the level first.
        if (result.Score < 0 || result.Score > LevelLimits.MaxScore(result.Coins))
            throw new Refusal(ErrorCode.ResultRefused, $"{result.Coins} coins make at most {LevelLimits.MaxScore(result.Coins)} points, so a score of {result.Score} cannot be right");

        return store.InTransaction(() =>
        {
            var account = Current(session);
            // Comes before the lock and time checks, so a result sent again gets its first reward
            // back and uses up no play time.
            if (Answered(account, result.PlayId) is { } earlier) return earlier;
            var best = store.Scalar("SELECT best_score FROM levels WHERE account_id = $0 AND level = $1", account.Id, result.Level);
            // A level without a row gives null here, which is how a locked level is recognised.
            if (best is not long previous)
                throw new Refusal(ErrorCode.LevelLocked, $"level {result.Level} is locked; finish the level before it first");

            var now = clock.GetUtcNow();
            var played = ParseTime(account.PlayedUntil);
            // Take a level of 30 s. If the account is played up to 10 minutes ago, the play fills
            // 30 s from there; if up to 5 hours ago, it starts 1 hour back, the size of the bank;
            // if up to 20 s ago, it would end 10 s from now and is refused.
            var start = played > now - PlayTimeBank ? played : now - PlayTimeBank;
            var finished = start + TimeSpan.FromSeconds(level.MinSeconds);
            if (finished > now)
                throw new Refusal(ErrorCode.ResultRefused,
                    $"level {level.Number} takes at least {level.MinSeconds:0.0} s to play, and this result came {(now - start).TotalSeconds:0.0} s after the account's last one");

            // An equal score is no new best, so best_at keeps the earlier time, which decides ties
            // on the leaderboard.
            bool newBest = result.Score > previous;
            store.Execute(newBest
                    ? "UPDATE levels SET finished = 1, best_score = $2, best_at = $3 WHERE account_id = $0 AND level = $1"
                    : "UPDATE levels SET finished = 1 WHERE account_id = $0 AND level = $1",
                account.Id, result.Level, result.Score, Now);
            // Stores the end of the claimed play and not the present time, so what is left of the
            // bank can pay for further offline results sent straight after.
            store.Execute("UPDATE accounts SET played_until = $0 WHERE id = $1", finished.ToString("O", CultureInfo.InvariantCulture), account.Id);
            // The insert is ignored when the next level is already open, so a level is reported as
            // unlocked only the first time; 0 stands for nothing new, as after the last level.
            int unlocked = levels.Next(result.Level) is { } next &&
                           store.Execute("INSERT OR IGNORE INTO levels (account_id, level) VALUES ($0, $1)", account.Id, next) == 1
                ? next
                : 0;
            // Ten gold per coin, times the level number: 7 coins on level 3 pay 7 × 10 × 3 = 210.
            // Starting from BigInteger keeps the product from overflowing an int.
            var won = new BigInteger(result.Coins) * 10 * result.Level;
            AddGold(account, won);
            var reward = new LevelReward { Level = result.Level, GoldWon = won.ToString(CultureInfo.InvariantCulture), NewBest = newBest, UnlockedLevel = unlocked };
            // Kept so that Answered can repeat this reward; it belongs in the same transaction as
            // the payment, or a result sent again could be paid twice.
            store.Execute("INSERT INTO results (account_id, play_id, level, gold_won, new_best, unlocked_level) VALUES ($0, $1, $2, $3, $4, $5)",
                account.Id, result.PlayId, reward.Level, reward.GoldWon, reward.NewBest ? 1 : 0, reward.UnlockedLevel);
            reward.Account = State(Load(account.Id));
            return reward;
        });
    }

    /// <summary>The reward given to a play sent before, with the account as it is now; null for a new play.</summary>
    private LevelReward? Answered(Account account, string playId)
    {
        // Looks up the play id together with the account, so another account's play with the same
        // id is no match.
        using var command = store.Command("SELECT level, gold_won, new_best, unlocked_level FROM results WHERE account_id = $0 AND play_id = $1", account.Id, playId);
        using var row = command.ExecuteReader();
        if (!row.Read()) return null;
        return new LevelReward
        {
            Level = row.GetInt32(0), GoldWon = row.GetString(1), NewBest = row.GetInt64(2) != 0, UnlockedLevel = row.GetInt32(3),
            Account = State(account),
        };
    }

    private Task<Leaderboard> Leaderboard(LeaderboardRequest request, Session session)
    {
        if (levels.Find(request.Level) == null)
            throw new Refusal(ErrorCode.BadRequest, $"level {request.Level} does not exist; the game's levels are {string.Join(", ", levels.Numbers)}");
        // Zero is what protobuf gives for a field the client left out, so it means the default of
        // 10 and not an error.
        int limit = request.Limit == 0 ? 10 : request.Limit;
        if (limit is < 1 or > 100) throw new Refusal(ErrorCode.BadRequest, $"a leaderboard limit is 1 to 100, not {request.Limit}");

        return store.InTransaction(() =>
        {
            var account = Current(session);
            var board = new Leaderboard { Level = request.Level };
            // Ranks are given to all finished scores before the outer filter, so the player's own
            // row keeps its true rank beyond the limit. With limit 10 and own rank 57, eleven rows
            // return, and the last one sets OwnRank without becoming an entry. Ties go to the
            // earlier best_at, then the lower id, and saves set aside as damaged are left out.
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
                if (row.GetInt64(3) == account.Id) board.OwnRank = rank;
                if (rank <= limit) board.Entries.Add(new LeaderboardEntry { Rank = rank, Nickname = row.GetString(1), Score = row.GetInt32(2) });
            }
            return board;
        });
    }

    private Task<WheelPrize> WheelSpin(WheelSpinRequest _, Session session) => store.InTransaction(() =>
    {
        var account = Current(session);
        if (account.WheelDay == Today) throw new Refusal(ErrorCode.WheelUsed, "today's spin is taken; the wheel turns again tomorrow (UTC)");
        // Next excludes its upper bound, so the eight slots give 0 to 7, each equally likely
        // whatever its prize.
        int slot = random.Next(WheelSlots.Length);
        store.Execute("UPDATE accounts SET wheel_day = $0 WHERE id = $1", Today, account.Id);
        AddGold(account, BigInteger.Parse(WheelSlots[slot], CultureInfo.InvariantCulture));
        var prize = new WheelPrize { Slot = slot, GoldWon = WheelSlots[slot], Account = State(Load(account.Id)) };
        prize.Slots.Add(WheelSlots);
        return prize;
    });

    /// <summary>
    /// Returns how many bonuses count against today, or refuses at the limit. A count from an
    /// earlier day reads as 0 and is replaced when AdvertBonus next writes.
    /// </summary>
    private long AdvertsUsedToday(Account account)
    {
        long used = account.AdvertDay == Today ? account.AdvertsUsed : 0;
        if (used >= AdvertsPerDay) throw new Refusal(ErrorCode.AdvertsUsed, $"the {AdvertsPerDay} advert bonuses of today are taken; come back tomorrow (UTC)");
        return used;
    }

    /// <summary>A ticket for one advert bonus, asked for before the advert is shown.</summary>
    private Task<AdvertTicket> AdvertTicket(AdvertTicketRequest _, Session session) => store.InTransaction(() =>
    {
        var account = Current(session);
        // Called only for its refusal, so that no ticket is issued for an advert that could not
        // pay; the ticket itself does not use up a bonus.
        AdvertsUsedToday(account);
        string ticket = NewToken(TicketBytes);
        store.Execute("INSERT INTO advert_tickets (ticket, account_id, issued_at) VALUES ($0, $1, $2)", ticket, account.Id, Now);
        return new AdvertTicket { Ticket = ticket, AdvertSeconds = (int)AdvertLength.TotalSeconds };
    });

    private Task<AdvertReward> AdvertBonus(AdvertBonusRequest request, Session session)
    {
        if (request.Ticket.Length is < 1 or > 64)
            throw new Refusal(ErrorCode.TicketRefused, "an advert bonus needs the ticket that ADVERT_TICKET gave before the advert was shown; update the game");
        return store.InTransaction(() =>
        {
            var account = Current(session);
            DateTimeOffset issued;
            using (var command = store.Command("SELECT issued_at, redeemed FROM advert_tickets WHERE ticket = $0 AND account_id = $1", request.Ticket, account.Id))
            using (var row = command.ExecuteReader())
            {
                if (!row.Read()) throw new Refusal(ErrorCode.TicketRefused, "this advert ticket was not issued to this account; ask for a ticket before showing the advert");
                if (row.GetInt64(1) != 0) throw new Refusal(ErrorCode.TicketRefused, "this advert ticket was paid already; each advert pays once");
                issued = ParseTime(row.GetString(0));
            }
            var waited = clock.GetUtcNow() - issued;
            // Thrown before the ticket is marked as redeemed, so a ticket that came back after 2 s
            // can be sent again once 3 s have passed.
            if (waited < AdvertLength)
                throw new Refusal(ErrorCode.TicketRefused, $"the advert lasts {AdvertLength.TotalSeconds:0} s and its ticket came back after {waited.TotalSeconds:0.0} s; watch it to the end");
            // Checked again here because several tickets can be issued before any is redeemed;
            // with five in hand, only three pay on one day.
            long used = AdvertsUsedToday(account);
            store.Execute("UPDATE advert_tickets SET redeemed = 1 WHERE ticket = $0", request.Ticket);
            // Doubles the balance but pays at least 100: 2500 gold becomes 5000, and 40 becomes
            // 140.
            var won = BigInteger.Max(account.Gold, 100);
            // Day and count are written together, since the count is read only against its day:
            // after 3 yesterday, the first bonus today stores 1.
            store.Execute("UPDATE accounts SET advert_day = $0, adverts_used = $1 WHERE id = $2", Today, used + 1, account.Id);
            AddGold(account, won);
            return new AdvertReward { GoldWon = won.ToString(CultureInfo.InvariantCulture), Account = State(Load(account.Id)) };
        });
    }
}
