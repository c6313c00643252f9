/*
 * Checks the Utils helpers that need no scene: speed, interpolation, file names, hashing and time
 * conversion, by comparing direct calls with fixed results.
 */
using System.Numerics;
using Core.Util;

namespace Shell.Tests.Util;

[Collection(RunContextCollection.Name)]
public class UtilsTests
{
    [Fact]
    public void Speed_is_horizontal_distance_per_second_and_minus_one_without_time()
    {
        // The height change from 5 to 9 is ignored: sqrt(3² + 4²) = 5 units in 2 seconds gives
        // 2.5.
        Assert.Equal(2.5f, Utils.CalculateActorSpeed(new Vector3(0, 5, 0), new Vector3(3, 9, 4), 2));
        Assert.Equal(-1f, Utils.CalculateActorSpeed(Vector3.Zero, Vector3.One, 0));
    }

    [Theory]
    [InlineData(4f, 6f)]
    [InlineData(15f, 0f)]
    [InlineData(-5f, 10f)]
    public void Lerp_stops_the_given_distance_short_of_the_target(float reduce, float expectedX)
    {
        // The distance is 10, so a reduction of 4 stops at 6. A reduction of 15 is held at the
        // start, and -5 is held at the target instead of overshooting.
        Assert.Equal(new Vector3(expectedX, 0, 0), Utils.GetLerp(Vector3.Zero, new Vector3(10, 0, 0), reduce));
    }

    [Theory]
    [InlineData("levels/forest/Camp.scene", "Camp")]
    [InlineData("Camp.a.b", "Camp.a")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void File_name_is_cut_between_last_slash_and_last_dot(string? path, string? expected)
    {
        Assert.Equal(expected, Utils.GetFileNameByPath(path));
    }

    [Fact]
    public void Md5_is_uppercase_hex_of_utf8()
    {
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", Utils.MD5(""));
        Assert.Equal("9E107D9D372BB6826BD81D3542A419D6", Utils.MD5("The quick brown fox jumps over the lazy dog"));
    }

    [Fact]
    public void Time_conversions_round_trip_through_seconds_since_1970()
    {
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40), Utils.GetDateObject(1_000_000_000));
        long now = Utils.GetTimeSeconds();
        // Compares with the local clock, so the count and its conversion must agree on the time
        // zone.
        Assert.InRange((DateTime.Now - Utils.GetDateObject(now)).TotalSeconds, 0, 2);
        Assert.Equal(Utils.GetDateObject(0).ToString("g"), Utils.GetDateStringBySecond(0));
        Assert.True(Utils.StringContainUpper("abcZ"));
        // Neither the space nor the accented lowercase letter counts as uppercase.
        Assert.False(Utils.StringContainUpper("abc é"));
    }
}
