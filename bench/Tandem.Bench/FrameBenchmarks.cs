using BenchmarkDotNet.Attributes;
using Tandem.Engine;
using Tandem.Engine.Tests.Core;

namespace Tandem.Bench;

/// <summary>
/// One engine frame (<see cref="GameEngine.Tick"/>) at 60 frames a second: an empty scene, and 200 objects
/// that each move in Update and run a looping sequence of frame and seconds waits. The budget for a steady
/// frame is 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const float Frame = 1f / 60f;

    private GameEngine empty = null!;
    private GameEngine busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = BusyScene.Create(movers: 0);
        busy = BusyScene.Create(movers: 200);
        // Past the first frames' starts and the lists' first growth: what is measured is a steady frame.
        for (var i = 0; i < 120; i++)
        {
            empty.Tick(Frame);
            busy.Tick(Frame);
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame() => empty.Tick(Frame);

    [Benchmark]
    public void TwoHundredMoversFrame() => busy.Tick(Frame);
}
