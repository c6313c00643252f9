using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Sqrt;

namespace Bench.Bignum;

/// <summary>
/// Chained work: each result is the next operation's operand and the text is read once at the end, against
/// BigInteger doing the same from the same texts (the baseline of each category).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ChainedBignumBenchmarks : BignumOperands
{
    private const int CHAIN = 100;

    [Params(100, 1_000, 10_000)]
    public override int Digits { get; set; }

    private static BigInteger Parse(string s) => BigInteger.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    [Benchmark, BenchmarkCategory("Add")]
    public string ChainedAdd()
    {
        ComputeStringInt a = new(A), b = new(B);
        for (int i = 0; i < CHAIN; i++)
            a += b;
        return a.Body;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Add")]
    public string ChainedAddFloor()
    {
        BigInteger a = Parse(A), b = Parse(B);
        for (int i = 0; i < CHAIN; i++)
            a += b;
        return a.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Multiply by a small value, add, compare against a bound and subtract it when above.</summary>
    [Benchmark, BenchmarkCategory("Mixed")]
    public string ChainedMixed()
    {
        ComputeStringInt a = new(A), b = new(B), bound = new(A), three = 3;
        for (int i = 0; i < CHAIN; i++)
        {
            a = a * three + b;
            if (a > bound)
                a -= bound;
        }
        return a.Body;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Mixed")]
    public string ChainedMixedFloor()
    {
        BigInteger a = Parse(A), b = Parse(B), bound = Parse(A), three = 3;
        for (int i = 0; i < CHAIN; i++)
        {
            a = a * three + b;
            if (a > bound)
                a -= bound;
        }
        return a.ToString(CultureInfo.InvariantCulture);
    }
}
