/*
 * Holds the random generator to the sequences of the JDK's generator, read from a fixture file
 * with one seed and operation per line. Further tests cover what the fixture does not show:
 * starting without a seed, reseeding, and bounds of zero or below. Those tests often run a second
 * generator with the same seed as a reference, because equal later draws prove that both advanced
 * by the same number of steps.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Generator = Core.Util.Random;

namespace Shell.Tests.Util;

public class RandomTests
{
    /// <summary>One line of the JDK reference fixture: a fresh generator with this seed gives these values.</summary>
    public sealed record ReferenceLine(long Seed, string Operation, int Bound, string[] Values)
    {
        /// <summary>
        /// Names the theory case in the test results; the text a record makes by itself would show
        /// only the type of the array.
        /// </summary>
        public override string ToString() => $"{Seed} {Operation} {Bound}";
    }

    public static TheoryData<ReferenceLine> JdkSequences() => new(ReadFixture());

    /// <summary>
    /// Splits each line at single spaces into seed, operation, bound and values, where "-" stands
    /// for no bound. The values stay strings, so every operation can be compared in the same way.
    /// </summary>
    private static List<ReferenceLine> ReadFixture() =>
        File.ReadLines(FixturePath()).Select(line => line.Split(' ')).Select(parts => new ReferenceLine(
            long.Parse(parts[0], CultureInfo.InvariantCulture),
            parts[1],
            parts[2] == "-" ? 0 : int.Parse(parts[2], CultureInfo.InvariantCulture),
            parts[3..])).ToList();

    /// <summary>
    /// The compiler fills in the path of this source file, so the fixture is found next to the
    /// sources and not in the output folder; the sources must be present where the tests run.
    /// </summary>
    private static string FixturePath([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Fixtures", "random", "random-sequences.txt");

    [Theory]
    [MemberData(nameof(JdkSequences))]
    public void SeededSequencesEqualTheJdkGenerator(ReferenceLine reference)
    {
        var random = new Generator(reference.Seed);
        // The draws share one generator, so each value depends on those before it. Floats and
        // doubles are compared by their raw bits, which leaves no room for rounding in the text.
        Func<string> draw = reference.Operation switch
        {
            "nextInt" => () => Text(random.nextInt()),
            "nextIntBound" => () => Text(random.nextInt(reference.Bound)),
            "nextLong" => () => Text(random.nextLong()),
            "nextBoolean" => () => random.nextBoolean() ? "true" : "false",
            "nextFloat" => () => Text(BitConverter.SingleToInt32Bits(random.nextFloat())),
            "nextDouble" => () => Text(BitConverter.DoubleToInt64Bits(random.nextDouble())),
            _ => throw new InvalidDataException($"unknown operation {reference.Operation} in the fixture"),
        };
        Assert.Equal(reference.Values, reference.Values.Select(_ => draw()).ToArray());
    }

    [Fact]
    public void FixtureCoversTheSeedsAndOperations()
    {
        var lines = ReadFixture();
        Assert.Contains(lines, l => l.Seed == 42 && l.Operation == "nextInt" && l.Values[..3].SequenceEqual(["-1170105035", "234785527", "-1360544799"]));
        // Guards against a shortened fixture, with which the theory would simply run fewer cases
        // and still pass.
        Assert.Equal(5 + 12, lines.Count(l => l.Seed == 42));
    }

    [Fact]
    public void UnseededGeneratorStartsFromStateZero()
    {
        var random = new Generator();
        // From state 0 the first step gives 11, and its upper bits, after a shift by 16, are 0.
        // The second gives 11 x 25214903917 + 11 = 277363943098, which shifted by 16 is 4232237.
        Assert.Equal([0, 4232237, 178803790], new[] { random.nextInt(), random.nextInt(), random.nextInt() });
    }

    [Fact]
    public void SetSeedRestartsTheSeededSequence()
    {
        var random = new Generator();
        // Moves the state first, so that the test fails if setSeed mixes the old state into the
        // new one.
        random.nextLong();
        random.setSeed(42);
        Assert.Equal([-1170105035, 234785527, -1360544799], new[] { random.nextInt(), random.nextInt(), random.nextInt() });
    }

    [Fact]
    public void BoundZeroGivesZeroAndAdvancesOnce()
    {
        var random = new Generator(42);
        Assert.Equal(0, random.nextInt(0));
        var reference = new Generator(42);
        // One raw step on the reference matches the one step that the bound of zero must have
        // used.
        reference.next(31);
        Assert.Equal(reference.nextInt(), random.nextInt());
    }

    [Fact]
    public void MinimumIntBoundTakesThePowerOfTwoBranch()
    {
        // (n AND -n) = n holds for -2^31: the result is (-2^31 x next(31)) >> 31 = -next(31).
        var random = new Generator(7);
        var reference = new Generator(7);
        for (int i = 0; i < 10; i++)
            Assert.Equal(-reference.next(31), random.nextInt(int.MinValue));
    }

    /// <summary>
    /// The remainder takes the sign of the draw, so results run from 0 to |n| - 1. With n = -3, a
    /// draw of 5 gives val 2 and 5 - 2 - 4 = -1, so it is drawn again; a draw of 6 gives val 0 and
    /// 6 - 0 - 4 = 2, so 0 is returned.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-3)]
    [InlineData(-1000)]
    [InlineData(-(1 << 29))]
    [InlineData(-(1 << 30) + (1 << 14))] // the last bound drawn: 2^16 draws expected per value
    public void NegativeBoundWhoseLoopCanEndDrawsByTheSameArithmetic(int n)
    {
        var random = new Generator(5);
        var reference = new Generator(5);
        for (int i = 0; i < 50; i++)
        {
            int bits, val;
            // With a positive bound this sum turns negative only by overflow. Here nothing
            // overflows: small draws make it negative, so the more negative n is, the more often
            // the loop repeats.
            do
            {
                bits = reference.next(31);
                val = bits % n;
            } while (bits - val + (n - 1) < 0);
            Assert.Equal(val, random.nextInt(n));
        }
    }

    // A draw is kept when next(31) >= 2|n|: from |n| = 2^30 - 2^14 + 1 on, more than 2^16 draws per value
    // are expected (about 2^30 at n = -1073741823), and from |n| = 2^30 on none can pass.
    [Theory]
    [InlineData(-(1 << 30) + (1 << 14) - 1)]
    [InlineData(-1073741823)]
    [InlineData(-(1 << 30))]
    [InlineData(-(1 << 30) - 1)]
    [InlineData(int.MinValue + 1)]
    public void NegativeBoundThatWouldFreezeTheGameIsRefused(int n)
    {
        var random = new Generator(5);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => random.nextInt(n));
        Assert.Contains("Pass a positive bound", error.Message);
        // Nothing was drawn.
        Assert.Equal(new Generator(5).nextInt(), random.nextInt());
    }

    [Fact]
    public void FloatsAndDoublesStayBelowOne()
    {
        // The fixed seed makes a failure repeatable. The upper limit matters most for floats,
        // where a fraction of more than 24 bits could round up to exactly 1.
        var random = new Generator(99);
        for (int i = 0; i < 100_000; i++)
        {
            float f = random.nextFloat();
            double d = random.nextDouble();
            Assert.True(f is >= 0f and < 1f, $"nextFloat gave {f}");
            Assert.True(d is >= 0d and < 1d, $"nextDouble gave {d}");
        }
    }

    /// <summary>
    /// Ints widen to long, so one helper serves both; the invariant culture keeps the minus sign as
    /// the fixture writes it.
    /// </summary>
    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
