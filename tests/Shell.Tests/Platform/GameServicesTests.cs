/*
 * Checks sign-in, scores, achievements and friends as Lua scripts use them, backed by a local
 * player and a records file in the writable folder. Boot writes an entry script whose callbacks
 * append to the Lua table got, and starts the game; tests run chunks through Eval and compare the
 * joined content of got, the log and the file. A stub that refuses everything takes the place of
 * the services where a failed sign-in is needed.
 */
using Engine;
using Shell.Tests.Boot;

namespace Shell.Tests.Platform;

/// <summary>Game services from the scripts, on the desktop's local player and its records file.</summary>
[Collection(RunContextCollection.Name)]
public sealed class GameServicesTests : IDisposable
{
    private readonly ScriptFixture _f = new();

    public GameServicesTests() => Boot();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The device identifier is set before the game starts; the player id seen by the scripts is
    /// "local:" followed by it. Calling this again starts with an empty got table.
    /// </summary>
    private void Boot()
    {
        _f.WriteEntry("""
            got = {}
            function show(json) got[#got + 1] = json end
            function signed(state, id, name, extra) got[#got + 1] = state .. " " .. id end
            """);
        ApplicationSettings.DeviceUniqueIdentifier = "dev1";
        CsMain.Instance.startGame(null);
    }

    /// <summary>
    /// Gives the first value the chunk returns, or null when it returns nothing.
    /// </summary>
    private static object? Eval(string chunk) => LuaEnvSingleton.Instance.DoString(chunk) is [var first, ..] ? first : null;

    /// <summary>
    /// Joins the replies in the order they came in; an empty table gives an empty string.
    /// </summary>
    private static string Got() => (string)Eval("return table.concat(got, '|')")!;

    private string RecordsPath => Path.Combine(_f.Writable, LocalGameServices.FileName);

    [Fact]
    public void Records_are_written_with_their_members_in_the_Parts_order()
    {
        // Compared as text because member order and quoting both count: Rank is written as a bare
        // number, while Value and percentCompleted are strings.
        Assert.Equal("""{"id":"a","lastReportedDate":"d","percentCompleted":"50","completed":"False","hidden":"False"}""",
            GameServiceJson.Of(new AchievementObj { id = "a", lastReportedDate = "d", percentCompleted = "50", completed = "False", hidden = "False" }));
        Assert.Equal("""{"Rank":1,"Value":"9000000000","Category":"b","PlayerID":"p","Date":"d"}""",
            GameServiceJson.Of(new ScoreObj { Rank = 1, Value = "9000000000", Category = "b", PlayerID = "p", Date = "d" }));
        Assert.Equal("""{"id":"p","userName":"n","underage":"False"}""", GameServiceJson.Of(new UserInfoObj { id = "p", userName = "n", underage = "False" }));
        Assert.Equal("[]", GameServiceJson.Array(Array.Empty<ScoreObj>()));
    }

    [Fact]
    public void Signing_in_answers_success_then_already_signed_in_and_a_refused_sign_in_answers_failed()
    {
        // Lua integers arrive as long, so the constants are compared as long.
        Assert.Equal((0L, 1L, 2L), ((long)Eval("return CS.XGameCenterWaper.AUTH_SUCCESS")!, (long)Eval("return CS.XGoogleGameWaper.AUTH_ED")!, (long)Eval("return CS.XGameCenterWaper.AUTH_FAILED")!));
        Eval("CS.XGameCenterWaper.authenticateGameCenter(signed) CS.XGoogleGameWaper.authenticateGoogle(signed)");
        // Both wrappers share one sign-in: the first call answers 0 for success, and the second,
        // through the other wrapper, answers 1 for already signed in.
        Assert.Equal("0 local:dev1|1 local:dev1", Got());

        IGameServices.Current = new RefusingServices();
        Eval("got = {} CS.XGameCenterWaper.authenticateGameCenter(signed)");
        // The refused player has an empty id, which leaves only the state and the space that
        // signed puts between them.
        Assert.Equal("2 ", Got());
    }

    [Fact]
    public void Scores_and_progress_need_a_sign_in_keep_the_best_and_read_back_as_json()
    {
        // Before sign-in the leaderboard request does not call back and the score is not stored,
        // so there is neither a reply nor a file.
        Eval("CS.XGameCenterWaper.doGameCenter('leaderboard', 'board', 0, 'show') CS.XGameCenterWaper.doGameCenter('score', 'board', 5, '')");
        Assert.Equal("", Got());
        Assert.False(File.Exists(RecordsPath));

        Eval("CS.XGameCenterWaper.authenticateGameCenter(nil)");
        Eval("CS.XGameCenterWaper.doGameCenter('leaderboard', 'board', 0, 'show')");
        // The 30 must not replace the 50, and "Score" with a capital letter is no known type, so
        // its 99 is ignored.
        foreach (var (type, id, num) in new[] { ("score", "board", 50), ("score", "board", 30), ("Score", "board", 99), ("progress", "first", 40), ("progress", "all", 100) })
            Eval($"CS.XGameCenterWaper.doGameCenter('{type}', '{id}', {num}, '')");
        Eval("CS.XGameCenterWaper.doGameCenter('leaderboard', 'board', 0, 'show') CS.XGameCenterWaper.doGameCenter('achievement', '', 0, 'show')");

        var replies = Got().Split('|');
        // The first reply dates from before any score was reported, so it is an empty array and
        // not a missing answer.
        Assert.Equal("[]", replies[0]);
        // Dates depend on when the test runs, so they are matched by pattern and the rest
        // literally.
        Assert.Matches("""^\[\{"Rank":1,"Value":"50","Category":"board","PlayerID":"local:dev1","Date":"[^"]+"\}\]$""", replies[1]);
        Assert.Matches("""^\[\{"id":"first","lastReportedDate":"[^"]+","percentCompleted":"40","completed":"False","hidden":"False"\},\{"id":"all","lastReportedDate":"[^"]+","percentCompleted":"100","completed":"True","hidden":"False"\}\]$""", replies[2]);
        // The 50 and the lower 30 are both logged as successful, although only the 50 is kept; the
        // ignored "Score" adds no such line.
        Assert.Equal(2, _f.Log.Lines.Count(l => l.Message == "上传GameCenter 积分是否成功：True"));
        Assert.True(_f.Log.Contains("积分json：[]"));

        // A new run reads the records back.
        _f.BeginRun();
        Boot();
        // The sign-in does not carry over to the new run, so it is repeated before the scores are
        // requested.
        Eval("CS.XGameCenterWaper.authenticateGameCenter(nil) CS.XGameCenterWaper.doGameCenter('leaderboard', 'board', 0, 'show')");
        Assert.Contains("\"Value\":\"50\"", Got());
    }

    [Fact]
    public void A_damaged_records_file_is_reported_and_kept_aside_and_a_new_one_is_started()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(RecordsPath)!);
        File.WriteAllText(RecordsPath, "{\"Scores\": [not json");

        // The damaged file stops neither the sign-in nor the new score.
        Eval("CS.XGameCenterWaper.authenticateGameCenter(signed) CS.XGameCenterWaper.doGameCenter('score', 'board', 7, '')");

        // The end of the name varies, so the file is found by pattern; exactly one copy may exist,
        // and it must hold the unreadable text unchanged.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(RecordsPath)!, "records.json.damaged-*"));
        Assert.Equal("{\"Scores\": [not json", File.ReadAllText(aside));
        Assert.Contains(_f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be read", StringComparison.Ordinal) && l.Message.Contains(aside, StringComparison.Ordinal));
        // The file stores the value as a number, unlike the JSON given to scripts, which has it in
        // quotes.
        Assert.Contains("\"Value\":7", File.ReadAllText(RecordsPath));
        Assert.Equal("0 local:dev1", Got());
    }

    [Fact]
    public void Sign_in_with_verification_answers_once_and_a_second_answer_only_logs()
    {
        var answers = new List<(bool, string)>();
        GameCenterManager.Instance.authenticateAndVerify((ok, message) => answers.Add((ok, message)));
        // The callback was already answered with success, so this late failure must only reach the
        // log and not add a second answer.
        GameCenterManager.Instance.IOSGameGameCenterVerifyFail("late");

        Assert.Equal([(true, "local:dev1")], answers);
        Assert.True(_f.Log.Contains("gamecenter 核对结果失败：late"));

        IGameServices.Current = new RefusingServices();
        GameCenterManager.Instance.authenticateAndVerify((ok, message) => answers.Add((ok, message)));
        // The message is the manager's own text, not the "not signed in" that the stub passes to
        // its fail callback.
        Assert.Equal((false, "授权失败"), answers[^1]);
    }

    [Fact]
    public void Friends_need_no_sign_in_and_an_unknown_type_does_nothing()
    {
        // No sign-in comes first, and the friend request still runs and logs its result.
        // "Leaderboard" differs from the known type by its capital letter, so show is not called.
        Eval("CS.XGameCenterWaper.doGameCenter('friend', '', 0, '') CS.XGameCenterWaper.doGameCenter('Leaderboard', 'board', 0, 'show')");
        Assert.True(_f.Log.Contains("获取到好友：False"));
        Assert.Equal("", Got());
    }

    /// <summary>
    /// Answers every request at once, inside the call, with failure or an empty list, so tests
    /// using it need no waiting.
    /// </summary>
    private sealed class RefusingServices : IGameServices
    {
        public bool IsSignedIn => false;
        public UserInfoObj LocalPlayer => new();
        public void SignIn(Action<bool> done) => done(false);
        public void Verify(Action<string> success, Action<string> fail) => fail("not signed in");
        public void LoadFriends(Action<bool, IReadOnlyList<string>> done) => done(false, []);
        public void ReportScore(long value, string leaderboardId, Action<bool> done) => done(false);
        public void ReportProgress(string achievementId, double percent, Action<bool> done) => done(false);
        public void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreObj>> done) => done([]);
        public void LoadAchievements(Action<IReadOnlyList<AchievementObj>> done) => done([]);
    }
}
