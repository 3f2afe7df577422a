using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Elemancer.Bench;

/// <summary>
/// Ours beside a yardstick in one process and one short run, so that their ratio holds on a busy machine where
/// absolute times drift between runs: a short job of many brief iterations, in process, with the ratio of each line's
/// median (which a burst of load elsewhere moves less than the mean) to those of <c>Raw</c> and <c>RawWithoutTriggers</c>.
/// </summary>
internal sealed class SideBySideConfig : ManualConfig
{
    public SideBySideConfig()
    {
        AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(100))
            .WithIterationCount(15));
        AddColumn(StatisticColumn.Median);
        AddColumn(new RatioToColumn("Raw", "Median over raw"));
        AddColumn(new RatioToColumn("RawWithoutTriggers", "Median over bare raw"));
    }
}

/// <summary>The median of each benchmark over that of <c>method</c> with the same parameters, in the same run.</summary>
internal sealed class RatioToColumn(string method, string header) : IColumn
{
    public string Id => "RatioTo" + method;

    public string ColumnName => header;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Baseline;

    public int PriorityInCategory => 1;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => $"Median over the median of {method} with the same parameters";

    public bool IsAvailable(Summary summary) => summary.BenchmarksCases.Any(c => c.Descriptor.WorkloadMethod.Name == method);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        BenchmarkCase? yardstick = summary.BenchmarksCases.FirstOrDefault(c =>
            c.Descriptor.WorkloadMethod.Name == method && c.Descriptor.Type == benchmarkCase.Descriptor.Type
            && c.Parameters.DisplayInfo == benchmarkCase.Parameters.DisplayInfo);
        double? median = summary[benchmarkCase]?.ResultStatistics?.Median;
        double? baseMedian = yardstick is null ? null : summary[yardstick]?.ResultStatistics?.Median;
        return median is { } m && baseMedian is > 0 ? $"{m / baseMedian.Value:0.00}x" : "-";
    }
}
