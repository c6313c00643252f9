namespace Core.Util;

/// <summary>
/// Seedable 48-bit linear congruential generator, equal for every explicit seed to the widely published one
/// (multiplier 0x5DEECE66D, addend 0xB, modulus 2^48). A generator made without a seed starts from state 0.
/// </summary>
[Scripting.ScriptExport]
public sealed class Random
{
    public const long multiplier = 0x5DEECE66DL;
    public const long addend = 0xBL;
    public const long mask = (1L << 48) - 1;

    /// <summary>The most negative bound nextInt(n) draws for (apart from -2^31).</summary>
    private const int MinDrawableNegativeBound = -(1 << 30) + (1 << 14);

    /// <summary>The 48-bit state.</summary>
    private long seed;

    /// <summary>A generator whose state is 0 (nothing is taken from the clock).</summary>
    public Random()
    {
    }

    public Random(long seed) => setSeed(seed);

    public void setSeed(long seed) => this.seed = initialScramble(seed);

    private static long initialScramble(long seed) => (seed ^ multiplier) & mask;

    /// <summary>Advances the state and returns its top <paramref name="bits"/> bits (1 to 48).</summary>
    public int next(int bits)
    {
        if (bits < 1 || bits > 48)
            throw new ArgumentOutOfRangeException(nameof(bits), bits, "Random.next takes a bit count from 1 to 48.");
        seed = (seed * multiplier + addend) & mask;
        return (int)((ulong)seed >> (48 - bits));
    }

    public int nextInt() => next(32);

    /// <summary>
    /// A value from 0 to n - 1 for n &gt; 0. n = 0 gives 0; a negative n draws by the same 32-bit arithmetic,
    /// except where a value would take more than 2^16 draws on average (-2^31 &lt; n &lt; -(2^30 - 2^14)),
    /// which is refused with an error.
    /// </summary>
    public int nextInt(int n)
    {
        if ((n & -n) == n)
            return (int)((n * (long)next(31)) >> 31);
        // A draw is kept when bits - bits % n + (n - 1) is not negative; for negative n that needs bits >= 2|n|,
        // so a value takes 2^31 / (2^31 - 2|n|) draws on average: more than 2^16 from |n| = 2^30 - 2^14 + 1 on,
        // and from |n| = 2^30 on (next(31) never reaches 2^31) the loop could never end.
        if (n < MinDrawableNegativeBound)
            throw new ArgumentOutOfRangeException(nameof(n), n,
                "Random.nextInt(n) cannot draw for n from -2147483647 to -1073725441: a value would take more than 65536 draws on average, or could never be accepted. Pass a positive bound.");
        int bits, val;
        do
        {
            bits = next(31);
            val = bits % n;
        } while (bits - val + (n - 1) < 0);
        return val;
    }

    public long nextLong() => ((long)next(32) << 32) + next(32);

    public bool nextBoolean() => next(1) != 0;

    /// <summary>Uniform in [0, 1).</summary>
    public float nextFloat() => next(24) * (1.0f / (1 << 24));

    /// <summary>Uniform in [0, 1).</summary>
    public double nextDouble() => (((long)next(26) << 27) + next(27)) * (1.0 / (1L << 53));
}
