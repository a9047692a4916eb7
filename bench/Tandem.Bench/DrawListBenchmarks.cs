using BenchmarkDotNet.Attributes;
using Tandem.Bench.Moments;
using Tandem.Desktop.Rendering;
using Tandem.Engine;
using Tandem.Engine.Rendering;

namespace Tandem.Bench;

/// <summary>
/// The window's draw-list build without a window: the mesh pass's walk over the scene that gathers every enabled
/// renderer and skinned piece into opaque, see-through and glow draws (and lists the live particle systems), done
/// on a frame of a boost at full speed, the run's fullest scene. The GL calls that follow are not part of it.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private readonly DrawList list = new();
    private readonly List<ParticleSystem> particles = new();
    private BoostMoment moment = null!;
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        moment = new BoostMoment();
        moment.Start();
        // A few frames into the boost, so its spawns are up the tunnel.
        for (var i = 0; i < 90 && moment.IsOn; i++)
        {
            moment.BeforeFrame();
            moment.Frame();
        }
        if (!moment.IsOn) throw new InvalidOperationException("The boost ended before the scene was full.");
        scene = moment.Game.Engine.ActiveScene;
        Gather();
        Console.WriteLine($"// Boost scene: {scene.Objects.Count} objects, {list.Opaque.Count} opaque, {list.SeeThrough.Count} see-through, "
            + $"{list.Glows.Count} glow draws, {particles.Count} live particle systems.");
    }

    [GlobalCleanup]
    public void Cleanup() => moment.Dispose();

    [Benchmark]
    public void Gather()
    {
        particles.Clear();
        list.Gather(scene, particles);
    }
}
