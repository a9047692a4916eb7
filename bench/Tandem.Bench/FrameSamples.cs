using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;

namespace Tandem.Bench;

/// <summary>
/// Measures one frame per sample, so the table's percentiles are those of single frames (the budget is set on
/// the mean and the p99 of a frame). The moment benchmarks prepare each frame in an iteration setup, which
/// already means one invocation per iteration; this fixes the rest for every job, the short one included:
/// enough samples for a p99, every slow frame kept (no outliers dropped), and no forced collection before each
/// frame, so a frame meets the heap as the game leaves it. Few warm-up frames: each moment has just been
/// rehearsed, so its code is compiled (and the bench compiles optimised at once, see its project file), and a
/// moment such as the limp fall is worth measuring from its start.
/// </summary>
public sealed class FrameSamples : ManualConfig
{
    public const int Frames = 400;

    public FrameSamples()
    {
        AddJob(Job.Default
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithWarmupCount(3)
            .WithIterationCount(Frames)
            .WithOutlierMode(OutlierMode.DontRemove)
            .WithGcForce(false)
            .AsMutator());
        AddColumn(StatisticColumn.Median, StatisticColumn.P95, new P99Column(), StatisticColumn.Max);
    }
}
