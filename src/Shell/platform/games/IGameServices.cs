using Engine;

/// <summary>
/// The platform's game services: the local player, leaderboards, achievements and friends. Answers come through
/// the callbacks, on the main thread. The run's services are <see cref="Current"/>: the local ones unless the host
/// sets others.
/// </summary>
public interface IGameServices
{
    bool IsSignedIn { get; }

    UserInfoObj LocalPlayer { get; }

    void SignIn(Action<bool> done);

    /// <summary>The server-side check of a signed-in player: its answer by the native side's method names.</summary>
    void Verify(Action<string> success, Action<string> fail);

    void LoadFriends(Action<bool, IReadOnlyList<string>> done);

    void ReportScore(long value, string leaderboardId, Action<bool> done);

    void ReportProgress(string achievementId, double percent, Action<bool> done);

    void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreObj>> done);

    void LoadAchievements(Action<IReadOnlyList<AchievementObj>> done);

    static IGameServices Current
    {
        get => RunContext.Current.GetOrCreate<IGameServices>(static () => new LocalGameServices());
        set => RunContext.Current.Set(value);
    }
}
