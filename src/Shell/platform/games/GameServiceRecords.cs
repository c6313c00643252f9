using System.Text.Json;

/// <summary>One achievement as the scripts read it; the members in this order.</summary>
public sealed class AchievementObj
{
    public string id = "";
    public string lastReportedDate = "";
    public string percentCompleted = "";
    public string completed = "";
    public string hidden = "";
}

/// <summary>One leaderboard score as the scripts read it; the members in this order.</summary>
public sealed class ScoreObj
{
    public int Rank;
    public string Value = "";
    public string Category = "";
    public string PlayerID = "";
    public string Date = "";
}

/// <summary>The local player; the members in this order.</summary>
public sealed class UserInfoObj
{
    public string id = "";
    public string userName = "";
    public string underage = "";
}

/// <summary>The records as compact JSON, members in declaration order.</summary>
public static class GameServiceJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string Of<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>"[" + each record's JSON, separated by "," + "]"; "[]" for none.</summary>
    public static string Array<T>(IEnumerable<T> records) => "[" + string.Join(",", records.Select(Of)) + "]";
}
