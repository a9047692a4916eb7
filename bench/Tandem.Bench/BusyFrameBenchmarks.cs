using BenchmarkDotNet.Attributes;
using Tandem.Bench.Moments;
using Tandem.Engine;
using Tandem.Engine.Tests.Core;

namespace Tandem.Bench;

/// <summary>
/// One frame of the real game (<see cref="GameEngine.Tick"/> at 60 frames a second, headless) at its busiest
/// moments, against an empty scene's frame: a calm first-tier run, a boost at full speed, two special levels with
/// their series being laid (3: a quick line of small spiked balls; 8: turning bars and ring tunnels), and the long
/// collectable run's pick-ups in flight. Each sample is one frame; the iteration setup checks that the moment is on
/// (and brings it back when it has ended) and lets the dodger autopilot take its turn, as a player would before the
/// frame. Budget: mean under 0.5 ms, p99 under 2 ms, nothing allocated in a frame that creates nothing.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FrameSamples))]
public class BusyFrameBenchmarks
{
    private const float Frame = 1f / 60f;

    private GameEngine empty = null!;
    private RunMoment? moment;

    [GlobalSetup(Target = nameof(EmptySceneFrame))]
    public void SetupEmpty()
    {
        empty = BusyScene.Create(movers: 0);
        for (var i = 0; i < 300; i++) empty.Tick(Frame);
    }

    [GlobalSetup(Target = nameof(CalmRunFrame))]
    public void SetupCalm() => Begin(new CalmMoment());

    [GlobalSetup(Target = nameof(BoostFrame))]
    public void SetupBoost() => Begin(new BoostMoment());

    [GlobalSetup(Target = nameof(SpecialLevel3Frame))]
    public void SetupSpecial3() => Begin(new SpecialLevelMoment(3));

    [GlobalSetup(Target = nameof(SpecialLevel8Frame))]
    public void SetupSpecial8() => Begin(new SpecialLevelMoment(8));

    [GlobalSetup(Target = nameof(ManyPickupsFrame))]
    public void SetupPickups() => Begin(new CollectablesMoment());

    [IterationSetup(Targets = [nameof(CalmRunFrame), nameof(BoostFrame), nameof(SpecialLevel3Frame), nameof(SpecialLevel8Frame), nameof(ManyPickupsFrame)])]
    public void BeforeFrame() => moment!.BeforeFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (moment is null) return;
        Console.WriteLine("// " + moment.Account());
        moment.Dispose();
        moment = null;
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame() => empty.Tick(Frame);

    [Benchmark]
    public void CalmRunFrame() => moment!.Frame();

    [Benchmark]
    public void BoostFrame() => moment!.Frame();

    [Benchmark]
    public void SpecialLevel3Frame() => moment!.Frame();

    [Benchmark]
    public void SpecialLevel8Frame() => moment!.Frame();

    [Benchmark]
    public void ManyPickupsFrame() => moment!.Frame();

    private void Begin(RunMoment m)
    {
        moment = m;
        m.Start();
    }
}
