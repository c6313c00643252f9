using System.Globalization;

namespace Engine;

/// <summary>Refuses values a member cannot mean (NaN, infinities, values out of its range) in words a script's author reads.</summary>
internal static class ValueChecks
{
    /// <summary>The value when ok; otherwise an error naming the member, what it takes and the value as given.</summary>
    public static float Check(float value, bool ok, string member, string expected) =>
        ok ? value : throw new ArgumentOutOfRangeException(null, $"{member} must be {expected}, not {value.ToString(CultureInfo.InvariantCulture)}.");
}
