namespace Shell.Tests.Bignum;

/// <summary>The division precision is process-wide, so tests that divide reals or change it run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DecimalPrecisionCollection
{
    public const string Name = "Decimal division precision";
}
