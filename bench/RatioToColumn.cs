using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Adds a <see cref="RatioToColumn"/> for a second reference beside the suite's baseline.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RatioToAttribute(string referenceMethod) : Attribute, IConfigSource
{
    public IConfig Config { get; } = ManualConfig.CreateEmpty().AddColumn(new RatioToColumn(referenceMethod));
}

/// <summary>
/// Each row's mean time over the mean time of <c>referenceMethod</c> of the same class, in the same categories and
/// with the same parameters; "-" for rows of another group or rows the reference does not apply to.
/// </summary>
public sealed class RatioToColumn(string referenceMethod, string? columnName = null, Func<BenchmarkCase, bool>? applies = null) : IColumn
{
    public string Id => nameof(RatioToColumn) + "." + ColumnName;
    public string ColumnName { get; } = columnName ?? "Ratio to " + referenceMethod;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Baseline;
    public int PriorityInCategory => 1;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Mean time of the row over the mean time of {referenceMethod}";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        if (applies?.Invoke(benchmarkCase) == false) return "-";
        var reference = summary.BenchmarksCases.FirstOrDefault(c =>
            c.Descriptor.Type == benchmarkCase.Descriptor.Type
            && c.Descriptor.WorkloadMethod.Name == referenceMethod
            && c.Descriptor.Categories.SequenceEqual(benchmarkCase.Descriptor.Categories)
            && c.Parameters.DisplayInfo == benchmarkCase.Parameters.DisplayInfo);
        if (reference is null) return "-";
        double? mine = summary[benchmarkCase]?.ResultStatistics?.Mean;
        double? theirs = summary[reference]?.ResultStatistics?.Mean;
        return mine is double m && theirs is double t && t > 0 ? (m / t).ToString("0.00", style.CultureInfo) : "?";
    }

    public override string ToString() => ColumnName;
}
