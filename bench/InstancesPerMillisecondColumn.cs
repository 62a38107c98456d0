/*
 * Adds a throughput column to the benchmark summary, computed from the mean time alone. It is only
 * meaningful where OperationsPerInvoke equals the number of instances, because the mean is then
 * the time for one instance.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Throughput of a benchmark whose operations are instances: how many it handles in one millisecond.</summary>
public sealed class InstancesPerMillisecondColumn : IColumn
{
    public string Id => nameof(InstancesPerMillisecondColumn);
    public string ColumnName => "Instances/ms";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Instances handled per millisecond (1e6 / mean ns per instance)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var report = summary[benchmarkCase];
        // A benchmark that failed or produced no measurements has no statistics and shows a dash.
        if (report?.ResultStatistics is not { } stats) return "-";
        // The mean is in nanoseconds and a millisecond has 1e6 of them: 2.5 ns per instance gives
        // 400,000.
        return (1e6 / stats.Mean).ToString("N0");
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
