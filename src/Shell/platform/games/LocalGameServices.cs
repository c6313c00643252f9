/*
 * Player, scores and achievements live in one in-memory store, read from disk on first use and
 * then held for the life of the object. Reports change that store, write all of it out and pass
 * the outcome of the write to the caller's callback; the loads only read it and reshape it into
 * the scripts' records. SignIn comes first, since it creates the player whose id ReportScore files
 * scores under. The signed-in flag is not stored, so a new object starts signed out even when the
 * file already names a player.
 */
using System.Globalization;
using System.Text.Json;
using Core.Resource;
using Engine;

/// <summary>
/// The desktop's game services: a local player, signed in on request, whose leaderboards and achievements are
/// kept in <see cref="FileName"/> under the writable root, replaced whole on every change so that a crash leaves
/// the old file or the new one. A file that cannot be read is reported and kept aside, and a new one is started.
/// Answers come at once, on the calling thread.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string FileName = "gameservices/records.json";

    /// <summary>
    /// The serializer skips fields by default, and the stored records have nothing else; without
    /// this option their data would be neither written nor read.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private Store? _store;

    public bool IsSignedIn { get; private set; }

    public UserInfoObj LocalPlayer => new() { id = Data.Player.Id, userName = Data.Player.Name, underage = "False" };

    private Store Data => _store ??= Load();

    public void SignIn(Action<bool> done)
    {
        // An empty id means no player was made yet; later sign-ins keep the stored id, so earlier
        // scores still match.
        if (Data.Player.Id.Length == 0)
        {
            var device = Application.DeviceUniqueIdentifier;
            // A device id "abc" gives "local:abc", an empty one "local:player".
            Data.Player = new PlayerRecord { Id = "local:" + (device.Length > 0 ? device : "player"), Name = Environment.UserName };
            if (!Save())
            {
                done(false);
                return;
            }
        }
        IsSignedIn = true;
        done(true);
    }

    public void Verify(Action<string> success, Action<string> fail)
    {
        // No server is asked: the stored id itself is the successful answer.
        if (IsSignedIn) success(Data.Player.Id);
        else fail("the local player is not signed in");
    }

    /// <summary>A local player has no friends to load.</summary>
    public void LoadFriends(Action<bool, IReadOnlyList<string>> done) => done(IsSignedIn, []);

    /// <summary>Keeps the player's best score of the leaderboard.</summary>
    public void ReportScore(long value, string leaderboardId, Action<bool> done)
    {
        var board = Board(leaderboardId);
        var mine = board.Find(s => s.Player == Data.Player.Id);
        // With 50 stored, a report of 40 or 50 changes neither value nor date. The callback still
        // gets the result of the write, not whether the score was a new best.
        if (mine is null) board.Add(new ScoreRecord { Player = Data.Player.Id, Value = value, Date = DateTime.Now });
        else if (value > mine.Value) (mine.Value, mine.Date) = (value, DateTime.Now);
        done(Save());
    }

    /// <summary>Keeps the highest progress reported, between 0 and 100 percent.</summary>
    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        // 120 counts as 100 and -5 as 0.
        percent = Math.Clamp(percent, 0, 100);
        if (!Data.Achievements.TryGetValue(achievementId, out var a)) Data.Achievements[achievementId] = new AchievementRecord { Percent = percent, Date = DateTime.Now };
        else if (percent > a.Percent) (a.Percent, a.Date) = (percent, DateTime.Now);
        done(Save());
    }

    public void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreObj>> done)
    {
        // Looks the board up without Board(), so reading an unknown leaderboard adds no empty
        // entry. The sort is stable: 90, 70, 70 rank 1, 2, 3, with equal scores in stored order.
        var ranked = (Data.Scores.GetValueOrDefault(leaderboardId) ?? []).OrderByDescending(s => s.Value).ToList();
        done(ranked.Select((s, i) => new ScoreObj
        {
            Rank = i + 1, Value = s.Value.ToString(CultureInfo.InvariantCulture), Category = leaderboardId, PlayerID = s.Player, Date = s.Date.ToString(CultureInfo.CurrentCulture),
        }).ToList());
    }

    /// <summary>
    /// Completion is derived from the percentage, not stored: 99.5 gives "False", 100 "True".
    /// </summary>
    public void LoadAchievements(Action<IReadOnlyList<AchievementObj>> done) =>
        done(Data.Achievements.Select(kv => new AchievementObj
        {
            id = kv.Key,
            lastReportedDate = kv.Value.Date.ToString(CultureInfo.CurrentCulture),
            percentCompleted = kv.Value.Percent.ToString(CultureInfo.InvariantCulture),
            completed = kv.Value.Percent >= 100 ? "True" : "False",
            hidden = "False",
        }).ToList());

    /// <summary>
    /// The returned list is the store's own, so what a caller adds to it is in the next save.
    /// </summary>
    private List<ScoreRecord> Board(string id)
    {
        if (!Data.Scores.TryGetValue(id, out var board)) Data.Scores[id] = board = new();
        return board;
    }

    private bool Save()
    {
        if (Data.ReadOnly)
        {
            HostLog.Warning("Not saved: the game-services file could not be moved aside, so this run does not write over it.");
            return false;
        }
        return FileUtil.Save(JsonSerializer.Serialize(Data, Json).ToCharArray(), FileName);
    }

    private static Store Load()
    {
        var path = FileUtil.GetWritePath(FileName);
        if (!File.Exists(path)) return new Store();
        try
        {
            // A file holding just the JSON word null parses without error; throwing here sends it
            // down the same path as a damaged one.
            return JsonSerializer.Deserialize<Store>(File.ReadAllText(path), Json) ?? throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The stamp goes down to the second. A move onto an existing name fails with an
            // IOException, which ends in the read-only store below.
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside);
                HostLog.Error($"The game-services file {path} cannot be read ({e.Message}); it was kept as {aside} and a new one is started. Scores and achievements in it are not shown; restore it from that copy once it is mended.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                HostLog.Error($"The game-services file {path} cannot be read ({e.Message}) nor moved aside ({moveError.Message}); it is left as it is and nothing is written to it in this run.");
                return new Store { ReadOnly = true };
            }
            return new Store();
        }
    }

    /// <summary>
    /// Field names in these classes are the file's JSON keys; renaming one makes existing files
    /// load without that data.
    /// </summary>
    private sealed class Store
    {
        public PlayerRecord Player = new();
        public Dictionary<string, List<ScoreRecord>> Scores = new();
        public Dictionary<string, AchievementRecord> Achievements = new();
        /// <summary>
        /// Describes this run only, so it stays out of the file.
        /// </summary>
        [System.Text.Json.Serialization.JsonIgnore] public bool ReadOnly;
    }

    private sealed class PlayerRecord
    {
        public string Id = "";
        public string Name = "";
    }

    private sealed class ScoreRecord
    {
        public string Player = "";
        public long Value;
        public DateTime Date;
    }

    private sealed class AchievementRecord
    {
        public double Percent;
        public DateTime Date;
    }
}
