/*
 * Adds a summary column that takes one percentile from a row's result statistics, which
 * BenchmarkDotNet holds in nanoseconds, and prints it in microseconds.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench.Demo;

/// <summary>A percentile of a row's measurements, in microseconds.</summary>
public sealed class PercentileColumn(int percentile) : IColumn
{
    /// <summary>
    /// The percentile is part of the id so that columns for different percentiles remain distinct
    /// within one config.
    /// </summary>
    public string Id => nameof(PercentileColumn) + percentile;
    public string ColumnName => "P" + percentile;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10 + percentile;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"{percentile}th percentile of the measurements";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        // A row without statistics, such as a benchmark that failed to run, shows a question mark
        // instead of throwing.
        if (statistics is null) return "?";
        double ns = statistics.Percentiles.Percentile(percentile);
        // 1234 ns prints as 1.2 μs, with the decimal separator of the summary's culture.
        return (ns / 1000).ToString("0.0", style.CultureInfo) + " μs";
    }

    public override string ToString() => ColumnName;
}
