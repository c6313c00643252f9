using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using KeraLua;

namespace Bench;

/// <summary>A suite with rows that run Lua code: names the Lua state each row runs in.</summary>
public interface ILuaHeapSource
{
    /// <summary>The state the benchmark method <paramref name="benchmark"/> runs Lua code in, or null if it runs none.</summary>
    Lua? LuaStateOf(string benchmark);
}

/// <summary>Adds <see cref="LuaHeapColumn"/> to a suite that implements <see cref="ILuaHeapSource"/>.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LuaHeapColumnAttribute : Attribute, IConfigSource
{
    public IConfig Config { get; } = ManualConfig.CreateEmpty().AddColumn(LuaHeapColumn.Instance);
}

/// <summary>
/// "Lua heap/op": the bytes a row adds to Lua's heap per operation, which the Allocated column (the .NET heap)
/// cannot see. The rows run in processes of their own, so the column runs each Lua-side row again in this one:
/// global setup, one warm-up invocation, then invocations for at least 100 ms with the collector stopped,
/// reading the heap size (LUA_GCCOUNT, LUA_GCCOUNTB) before and after them.
/// </summary>
public sealed class LuaHeapColumn : IColumn
{
    public static readonly LuaHeapColumn Instance = new();

    private readonly Dictionary<BenchmarkCase, double?> measured = new();

    public string Id => nameof(LuaHeapColumn);
    public string ColumnName => "Lua heap/op";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Metric;
    public int PriorityInCategory => 4; // after the Allocated column
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Size;
    public string Legend => "Bytes added to Lua's heap per operation with its collector stopped (what the collector later reclaims)";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        if (!measured.TryGetValue(benchmarkCase, out double? bytes))
            measured[benchmarkCase] = bytes = Measure(benchmarkCase);
        if (bytes is not double b)
            return "-";
        // The units of the Allocated column.
        return b switch
        {
            < 1024 => Math.Round(b).ToString("0", style.CultureInfo) + " B",
            < 1024 * 1024 => (b / 1024).ToString("0.##", style.CultureInfo) + " KB",
            _ => (b / (1024 * 1024)).ToString("0.##", style.CultureInfo) + " MB",
        };
    }

    /// <summary>Bytes per operation, or null for a row that runs no Lua code.</summary>
    private static double? Measure(BenchmarkCase benchmarkCase)
    {
        var descriptor = benchmarkCase.Descriptor;
        if (!typeof(ILuaHeapSource).IsAssignableFrom(descriptor.Type))
            return null;
        object suite = Activator.CreateInstance(descriptor.Type)!;
        foreach (var parameter in benchmarkCase.Parameters.Items)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
            if (descriptor.Type.GetProperty(parameter.Name, flags) is { } property)
                property.SetValue(suite, parameter.Value);
            else
                descriptor.Type.GetField(parameter.Name, flags)!.SetValue(suite, parameter.Value);
        }
        descriptor.GlobalSetupMethod?.Invoke(suite, null);
        try
        {
            var lua = ((ILuaHeapSource)suite).LuaStateOf(descriptor.WorkloadMethod.Name);
            if (lua is null)
                return null;
            var workload = descriptor.WorkloadMethod;
            workload.Invoke(suite, null);
            lua.GarbageCollector(LuaGC.Collect, 0);
            lua.GarbageCollector(LuaGC.Stop, 0);
            long before = HeapBytes(lua);
            long invocations = 0;
            var clock = Stopwatch.StartNew();
            do
            {
                workload.Invoke(suite, null);
                invocations++;
            } while (clock.ElapsedMilliseconds < 100);
            long after = HeapBytes(lua);
            lua.GarbageCollector(LuaGC.Restart, 0);
            lua.GarbageCollector(LuaGC.Collect, 0);
            return (double)(after - before) / (invocations * descriptor.OperationsPerInvoke);
        }
        finally
        {
            descriptor.GlobalCleanupMethod?.Invoke(suite, null);
        }
    }

    private static long HeapBytes(Lua lua) =>
        lua.GarbageCollector(LuaGC.Count, 0) * 1024L + lua.GarbageCollector(LuaGC.Countb, 0);

    public override string ToString() => ColumnName;
}
