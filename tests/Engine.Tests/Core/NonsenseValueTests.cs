/*
 * Covers both sides of the engine's value checks: NaN, infinities and out-of-range numbers that
 * are refused, and edge values that are taken or clamped. The refusals form a table whose rows
 * carry an assignment and a read as delegates, so one theory serves properties, tween creation and
 * tween methods alike. Time and the running tweens are shared static state, so World is reset
 * around each test.
 */
namespace Engine.Tests.Core;

/// <summary>Values no member can mean are refused with an error naming the member and the value; the member keeps what it had.</summary>
[Collection(RunContextCollection.Name)]
public sealed class NonsenseValueTests : IDisposable
{
    public NonsenseValueTests() => World.Reset();

    public void Dispose() => World.Reset();

    private static Camera Camera() => new SceneObject("camera").AddComponent<Camera>();

    private static AudioSource Source() => new SceneObject("speaker").AddComponent<AudioSource>();

    // member, value as the error shows it, the assignment and a read of what it would change, given a running tween
    public static TheoryData<string, string, Action<Tween>, Func<Tween, object>> Refused => new()
    {
        { "Time.TimeScale", "NaN", _ => Time.TimeScale = float.NaN, _ => Time.TimeScale },
        { "Time.TimeScale", "Infinity", _ => Time.TimeScale = float.PositiveInfinity, _ => Time.TimeScale },
        { "Time.TimeScale", "-0.5", _ => Time.TimeScale = -0.5f, _ => Time.TimeScale },
        { "Time.FixedDeltaTime", "NaN", _ => Time.FixedDeltaTime = float.NaN, _ => Time.FixedDeltaTime },
        { "Time.FixedDeltaTime", "0", _ => Time.FixedDeltaTime = 0, _ => Time.FixedDeltaTime },
        { "Time.FixedDeltaTime", "-1", _ => Time.FixedDeltaTime = -1, _ => Time.FixedDeltaTime },
        { "Time.FixedDeltaTime", "Infinity", _ => Time.FixedDeltaTime = float.PositiveInfinity, _ => Time.FixedDeltaTime },
        { "Time.MaxFixedStepsPerFrame", "0", _ => Time.MaxFixedStepsPerFrame = 0, _ => Time.MaxFixedStepsPerFrame },
        { "AudioSource.Pitch", "NaN", _ => Source().Pitch = float.NaN, _ => Source().Pitch },
        { "Camera.OrthographicSize", "NaN", _ => Camera().OrthographicSize = float.NaN, _ => Camera().OrthographicSize },
        { "Camera.OrthographicSize", "-2", _ => Camera().OrthographicSize = -2, _ => Camera().OrthographicSize },
        { "Camera.FieldOfView", "NaN", _ => Camera().FieldOfView = float.NaN, _ => Camera().FieldOfView },
        { "Camera.FieldOfView", "-60", _ => Camera().FieldOfView = -60, _ => Camera().FieldOfView },
        { "Camera.FieldOfView", "Infinity", _ => Camera().FieldOfView = float.PositiveInfinity, _ => Camera().FieldOfView },
        { "duration", "NaN", t => Tweens.Float(0, 1, float.NaN, _ => { }), t => Tweens.RunningCount },
        { "duration", "Infinity", t => Tweens.Scale(new SceneObject("s").Transform, 2, float.PositiveInfinity), t => Tweens.RunningCount },
        { "Tween.SetDelay", "NaN", t => t.SetDelay(float.NaN), t => t.Delay },
        { "Tween.SetDelay", "-Infinity", t => t.SetDelay(float.NegativeInfinity), t => t.Delay },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Nonsense_is_refused_naming_the_member_and_the_value_and_changes_nothing(string member, string value, Action<Tween> assign, Func<Tween, object> read)
    {
        // Gives the tween rows something to compare: a delay of 2 rather than the default, and a
        // running count that would rise by one if a refused duration still started a tween.
        var tween = Tweens.Float(0, 1, 1, _ => { }).SetDelay(2);
        var before = read(tween);
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException; Throws would
        // demand the exact type.
        var e = Assert.ThrowsAny<ArgumentException>(() => assign(tween));
        Assert.Contains(member, e.Message);
        Assert.Contains(value, e.Message);
        // .NET appends this text to the message of an ArgumentException that was given a parameter
        // name.
        Assert.DoesNotContain("(Parameter", e.Message); // the message stands alone, as a script sees it
        Assert.Equal(before, read(tween));
    }

    [Fact]
    public void The_edges_of_each_range_are_still_taken()
    {
        Time.TimeScale = 0;
        // Zero is refused here, unlike for TimeScale, so the smallest case tried is a small
        // positive step.
        Time.FixedDeltaTime = 1e-4f;
        var source = Source();
        source.Pitch = -1; // a negative pitch plays as a stopped one, as before
        var camera = Camera();
        camera.OrthographicSize = 0;
        camera.FieldOfView = 0;
        // Finite negative times are clamped, while the table above has negative infinity refused
        // for the same SetDelay.
        var tween = Tweens.Float(0, 1, -1, _ => { }).SetDelay(-3); // a negative time is no time, as before

        // The pitch of -1 reads back as 0, as do the duration of -1 and the delay of -3 below; the
        // other values come back as they were set.
        Assert.Equal((0f, 1e-4f, 0f), (Time.TimeScale, Time.FixedDeltaTime, source.Pitch));
        Assert.Equal((0f, 0f), (camera.OrthographicSize, camera.FieldOfView));
        Assert.Equal((0f, 0f), (tween.Duration, tween.Delay));
    }
}
