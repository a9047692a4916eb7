using BenchmarkDotNet.Attributes;
using Tandem.Bench.Moments;

namespace Tandem.Bench;

/// <summary>
/// The physics step once a strike has made both bodies limp: 22 dynamic parts falling and tumbling onto the floor
/// (solid contacts between dynamic bodies), one 0.01 s tick per sample, so exactly one physics step plus the frame's
/// behaviours. Budget: the step under 1 ms at p99.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FrameSamples))]
public class LimpPhysicsBenchmarks
{
    private LimpMoment moment = null!;

    [GlobalSetup]
    public void Setup()
    {
        moment = new LimpMoment();
        moment.Start();
    }

    [IterationSetup]
    public void BeforeStep() => moment.BeforeFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// " + moment.Account());
        moment.Dispose();
    }

    [Benchmark]
    public void LimpBodiesStep() => moment.Frame();
}
