/*
 * Divides a row's mean time by the fixed item count of ManyObjectsBenchmark, so the result is
 * meaningful only for suites whose invocations go through exactly that many items. Both GetValue
 * overloads end in the one taking a style, which does the calculation.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench.Core;

/// <summary>A row's mean time over the items one invocation goes through: what one item costs, in nanoseconds.</summary>
public sealed class PerItemColumn : IColumn
{
    public string Id => nameof(PerItemColumn);
    public string ColumnName => "Per item";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 20;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Mean time over the {ManyObjectsBenchmark.Items} items of an invocation, in nanoseconds";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // Null when the summary has no report for this case or the report has no statistics, as
        // after a failed run; the cell then shows "?".
        double? mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        // Mean is in nanoseconds per invocation, so 2,500,000 ns over 100,000 items prints "25.0
        // ns".
        return mean is double ns ? (ns / ManyObjectsBenchmark.Items).ToString("0.0", style.CultureInfo) + " ns" : "?";
    }

    public override string ToString() => ColumnName;
}
