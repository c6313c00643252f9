using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sqrt;

namespace Bench.Bignum;

/// <summary>Operands of a given digit count: the dividend has that many digits, every divisor half as many.</summary>
public abstract class BignumOperands
{
    protected string A = "", B = "";

    public abstract int Digits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new System.Random(Digits);
        A = RandomDigits(random, Digits);
        B = RandomDigits(random, Math.Max(1, Digits / 2));
    }

    private static string RandomDigits(System.Random random, int count)
    {
        var digits = new char[count];
        for (int i = 0; i < count; i++)
            digits[i] = (char)('0' + random.Next(i == 0 ? 1 : 0, 10));
        return new string(digits);
    }
}

/// <summary>
/// ComputeStringInt from text to text, against System.Numerics.BigInteger parsing, computing and formatting (the floor).
/// Run: <c>dotnet run -c Release --project bench -- --filter '*Bignum*'</c>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class ComputeStringIntBenchmarks : BignumOperands
{
    [Params(20, 1_000, 10_000)]
    public override int Digits { get; set; }

    private static BigInteger Parse(string s) => BigInteger.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    private static string Format(BigInteger v) => v.ToString(CultureInfo.InvariantCulture);

    [Benchmark] public string Add() => (new ComputeStringInt(A) + new ComputeStringInt(B)).Body;
    [Benchmark] public string AddFloor() => Format(Parse(A) + Parse(B));
    [Benchmark] public string Multiply() => (new ComputeStringInt(A) * new ComputeStringInt(B)).Body;
    [Benchmark] public string MultiplyFloor() => Format(Parse(A) * Parse(B));
    [Benchmark] public string Divide() => (new ComputeStringInt(A) / new ComputeStringInt(B)).Body;
    [Benchmark] public string DivideFloor() => Format(Parse(A) / Parse(B));
    [Benchmark] public string Remainder() => (new ComputeStringInt(A) % new ComputeStringInt(B)).Body;
    [Benchmark] public string RemainderFloor() => Format(Parse(A) % Parse(B));
}

/// <summary>
/// The same operations by a straightforward port of the digit-by-digit algorithms. 10,000 digits is left out:
/// the schoolbook product alone would take minutes per call.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class StraightforwardPortBenchmarks : BignumOperands
{
    [Params(20, 1_000)]
    public override int Digits { get; set; }

    [Benchmark] public string AddLiteral() => StraightforwardPort.Add(A, B);
    [Benchmark] public string MultiplyLiteral() => StraightforwardPort.Multiply(A, B);
    [Benchmark] public string DivideLiteral() => StraightforwardPort.Divide(A, B);
    [Benchmark] public string RemainderLiteral() => StraightforwardPort.Remainder(A, B);
}
