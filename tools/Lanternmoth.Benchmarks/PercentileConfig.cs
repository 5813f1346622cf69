using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;

namespace Lanternmoth.Benchmarks;

/// <summary>Adds the 95th percentile: a frame budget is about the slow frames, not the mean.</summary>
public sealed class PercentileConfig : ManualConfig
{
    public PercentileConfig() => AddColumn(StatisticColumn.P95);
}
