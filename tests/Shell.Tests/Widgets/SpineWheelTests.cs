/*
 * Spins a SpineWheel frame by frame and checks where it stops, how long it takes, how often it
 * ticks and what it reports. NewWheel prepares the Lua side and the component, Wheel starts a spin
 * towards a slot, SpinToRest steps until it is over, and ZDegrees and Ends read the result. The
 * table "ends" is a Lua global that NewWheel empties, so it holds the slots reported since the
 * wheel was made.
 */
using System.Numerics;
using Engine;
using Kov;

namespace Shell.Tests.Widgets;

/// <summary>An eight-slot wheel on the headless engine at 30 frames a second; the end function records its slots in "ends".</summary>
[Collection(RunContextCollection.Name)]
public sealed class SpineWheelTests : WidgetFixture
{
    private static object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk);

    private static string Ends() => (string)Lua("return table.concat(ends, ',')")[0]!;

    private SpineWheel NewWheel(bool withEndFunction = true)
    {
        Lua("ends = {}");
        // Defined as a Lua global under the name the wheel calls; leaving it out gives the case of
        // a game without that function.
        if (withEndFunction) Lua("function SpineWheel_OnWheelEnd_CsharpCall(slot) ends[#ends + 1] = slot end");
        var wheel = new SceneObject("wheel").AddComponent<SpineWheel>();
        Runner.Step();
        return wheel;
    }

    private static float ZDegrees(SpineWheel wheel)
    {
        var q = wheel.Transform.LocalRotation;
        // For a turn about z alone, z and w are the sine and cosine of half the angle, hence the
        // doubling. The next line brings the result into 0 to 360, so -45 becomes 315.
        float d = 2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI;
        return (d % 360 + 360) % 360;
    }

    /// <summary>Runs frames until the wheel stops; the frames taken.</summary>
    private int SpinToRest(SpineWheel wheel)
    {
        int frames = 0;
        // Steps at least once before testing the flag, and gives up at 1000 frames so that a wheel
        // that never stops fails the test instead of hanging it.
        do
        {
            Runner.Step();
            frames++;
        } while (wheel.spinning && frames < 1000);
        return frames;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_curve_stops_the_wheel_on_the_named_slot_after_five_turns(int curve)
    {
        var wheel = NewWheel();
        wheel.animationCurves = [SpineWheelCurves.Create()[curve]];
        Assert.Equal(45, wheel.anglePerItem);

        wheel.Wheel(3);
        int frames = SpinToRest(wheel);

        // Slot 3 lies at 3 * 45 = 135 degrees, and five full turns add 1800. About 150 frames at
        // 30 a second make five seconds.
        Assert.Equal(1935, wheel.angle, 3);
        Assert.Equal(135, ZDegrees(wheel), 2);
        Assert.InRange(frames, 150, 152);
        Assert.Equal("3", Ends());
    }

    [Fact]
    public void A_second_spin_during_a_spin_is_ignored_and_the_next_one_starts_where_the_wheel_rests()
    {
        var wheel = NewWheel();
        wheel.Wheel(3);
        // One second into a spin of about five, so the next call meets a turning wheel.
        Runner.Run(30);
        wheel.Wheel(5);
        SpinToRest(wheel);
        Assert.Equal("3", Ends());

        // From 135 degrees, slot 1 is 1800 + 45 - 135 = 1710 degrees on.
        wheel.Wheel(1);
        SpinToRest(wheel);
        Assert.Equal(135 + 1710, wheel.angle, 3);
        Assert.Equal(45, ZDegrees(wheel), 2);
        Assert.Equal("3,1", Ends());
    }

    [Fact]
    public void The_wheel_ticks_about_every_45_degrees()
    {
        var wheel = NewWheel();
        // The clip's 20 seconds outlast both spins, so that the sources of early ticks can still
        // be counted at the end.
        var clip = AudioClip.FromBytes("tick", Wav(20));
        wheel.sounds = [clip];
        int Ticks() => World.AllObjects.Count(o => o.Name == "TempAudio" && !o.IsDestroyed);

        // Short frames (at most about 5 degrees each): 1935 degrees give close to 43 ticks, since the counter
        // restarts from 0 at each tick and drops what the frame turned beyond 45.
        var fast = new HeadlessRunner(1f / 240f);
        wheel.Wheel(3);
        fast.RunUntil(() => !wheel.spinning);
        int ticks = Ticks();
        // 1935 / 45 = 43 is the most there can be; the overshoot dropped at each tick costs a few.
        Assert.InRange(ticks, 39, 43);

        // Long frames lose more of each frame's turn past the mark.
        wheel.Wheel(3);
        // This spin runs on the fixture's slower frames. Ticks counts the first spin's sources
        // too, so those are subtracted.
        SpinToRest(wheel);
        Assert.InRange(Ticks() - ticks, 23, ticks - 1);
    }

    [Fact]
    public void A_slot_outside_the_wheel_is_refused_and_nothing_turns()
    {
        var wheel = NewWheel();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => wheel.Wheel(8));
        Assert.Contains("8 slots, 0 to 7", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => wheel.Wheel(-1));
        // Further frames would reveal a turn that a refused call had started all the same.
        Runner.Run(10);

        Assert.False(wheel.spinning);
        Assert.Equal(Quaternion.Identity, wheel.Transform.LocalRotation);

        // Seven slots: 360 / 7 in whole numbers.
        wheel.init(7);
        Assert.Equal(51, wheel.anglePerItem);
        wheel.Wheel(6);
        SpinToRest(wheel);
        // 360 / 7 is cut to 51, so slot 6 lies at 6 * 51 = 306 degrees, plus five turns.
        Assert.Equal(306 + 1800, wheel.angle, 3);
    }

    [Fact]
    public void Without_the_end_function_the_wheel_still_stops()
    {
        var wheel = NewWheel(withEndFunction: false);
        wheel.Wheel(2);
        SpinToRest(wheel);

        Assert.False(wheel.spinning);
        Assert.Equal(90, ZDegrees(wheel), 2);
        Assert.Empty(Errors);
    }

    /// <summary>A mono 8 kHz WAV of silence.</summary>
    internal static byte[] Wav(double seconds)
    {
        int frames = (int)Math.Round(seconds * 8000);
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        // The RIFF size leaves out its own first eight bytes: 44 header bytes less 8 is 36, plus
        // two bytes per sample.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        // BinaryWriter chooses the field width from the argument's type, so the casts to short are
        // needed for the two-byte fields. The byte rate is 8000 samples * 2 bytes = 16000.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2); w.Write(new byte[frames * 2]);
        w.Flush();
        return s.ToArray();
    }
}
