/*
 * Turns the CSV a soak run wrote into one cell of the benchmark summary. The benchmark's method
 * name picks the file, the header picks the field, and the points left after the warm-up are
 * reduced to one number. The file is read afresh for each cell, so the run must have written it by
 * then.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench.Soak;

/// <summary>
/// A curve of a soak row, read from the samples its run wrote (<see cref="SoakRun.SamplesPath"/>): the least-squares slope
/// per hour of game time over the samples after the first sixth of the run (the warm-up), or their mean.
/// </summary>
public sealed class SoakColumn(string name, string sample, bool slope = true) : IColumn
{
    /// <summary>
    /// Built from the title, not the sample, so two columns over p99_ms keep distinct ids.
    /// </summary>
    public string Id => nameof(SoakColumn) + name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => slope ? $"Slope per hour of game time of {sample} after the warm-up (least squares)" : $"Mean of {sample} after the warm-up";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var path = SoakRun.SamplesPath(benchmarkCase.Descriptor.WorkloadMethod.Name);
        if (!File.Exists(path)) return "?";
        var lines = File.ReadAllLines(path);
        // The sample must match a header name exactly; a miss gives -1, which fails as an index
        // below.
        int column = Array.IndexOf(lines[0].Split(','), sample);
        var points = lines.Skip(1).Select(l => l.Split(','))
            .Select(f => (T: double.Parse(f[0], CultureInfo.InvariantCulture), V: double.Parse(f[column], CultureInfo.InvariantCulture))).ToList();
        if (points.Count < 3) return "?";
        // Times are in seconds: a run whose last sample is at 3600 keeps those after 600.
        double warmUp = points[^1].T / 6;
        var kept = points.Where(p => p.T > warmUp).ToList();
        // The slope is per second, so 0.001 MB/s becomes 3.6 MB/h.
        double value = slope ? Slope(kept) * 3600 : kept.Average(p => p.V);
        return value.ToString("0.###", style.CultureInfo);
    }

    private static double Slope(List<(double T, double V)> points)
    {
        double t = points.Average(p => p.T), v = points.Average(p => p.V);
        double num = points.Sum(p => (p.T - t) * (p.V - v)), den = points.Sum(p => (p.T - t) * (p.T - t));
        // A single kept point has no spread in time, so it counts as flat.
        return den == 0 ? 0 : num / den;
    }

    public override string ToString() => ColumnName;
}
