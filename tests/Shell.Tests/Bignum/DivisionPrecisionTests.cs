/*
 * Follows one division through several precisions to show that quotients are cut, not rounded, at
 * the number of fraction digits set. The steps share the static setting, so their order matters:
 * the default is checked before the first change.
 */
using Engine;
using Sqrt;

namespace Shell.Tests.Bignum;

/// <summary>The division precision is the run's: each test sets it in a run of its own.</summary>
[Collection(RunContextCollection.Name)]
public sealed class DivisionPrecisionTests : IDisposable
{
    public DivisionPrecisionTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Fact]
    public void DivisionTruncatesAtThePrecision()
    {
        Assert.Equal(50, ComputeStringFloat.DividResaultPrecision);
        Assert.Equal("0." + new string('3', 50), (new ComputeStringFloat("1") / new ComputeStringFloat("3")).Body);
        ComputeStringFloat.DividResaultPrecision = 3;
        Assert.Equal("0.333", (new ComputeStringFloat("1") / new ComputeStringFloat("3")).Body);
        // Two thirds end in 6 and not 7, which shows the cut.
        Assert.Equal("0.666", (new ComputeStringFloat("2") / new ComputeStringFloat("3")).Body);
        Assert.Equal("-0.333", (new ComputeStringFloat("-1") / new ComputeStringFloat("3")).Body);
        ComputeStringFloat.DividResaultPrecision = 0;
        Assert.Equal("3", (new ComputeStringFloat("10") / new ComputeStringFloat("3")).Body);
        // With no fraction digits left, -1/3 becomes zero and loses its sign.
        Assert.Equal("0", (new ComputeStringFloat("-1") / new ComputeStringFloat("3")).Body);
        Assert.Throws<ArgumentOutOfRangeException>(() => ComputeStringFloat.DividResaultPrecision = -1);
        // The refused value has not replaced the earlier 0.
        Assert.Equal(0, ComputeStringFloat.DividResaultPrecision);
    }
}
