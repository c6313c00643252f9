using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench.Net;

/// <summary>
/// A ratio column against a second reference of the same class: the mean of each benchmark divided by the mean of
/// <paramref name="referenceMethod"/> with the same parameters ("-" where the reference does not apply).
/// </summary>
public sealed class RatioToColumn(string referenceMethod, string columnName, Func<BenchmarkCase, bool> applies) : IColumn
{
    public string Id => nameof(RatioToColumn) + "." + columnName;
    public string ColumnName => columnName;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Mean divided by the mean of {referenceMethod} with the same parameters";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        if (!applies(benchmarkCase)) return "-";
        var reference = summary.BenchmarksCases.FirstOrDefault(b =>
            b.Descriptor.WorkloadMethod.Name == referenceMethod && b.Parameters.DisplayInfo == benchmarkCase.Parameters.DisplayInfo);
        var mine = summary[benchmarkCase]?.ResultStatistics;
        var theirs = reference is null ? null : summary[reference]?.ResultStatistics;
        if (mine is null || theirs is null) return "-";
        return (mine.Mean / theirs.Mean).ToString("0.00", CultureInfo.InvariantCulture);
    }
}
