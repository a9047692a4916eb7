using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tandem.Engine;
using Tandem.Engine.Storage;
using Tandem.Game.Headless;

namespace Tandem.Bench;

/// <summary>
/// One spawn: an object instantiated from its template at the spawner's depth in a running (held) first run, as
/// the spawner lays it; its behaviours wake and its bodies join the physics world inside the call. Its first
/// frame (Start) belongs to the frame benchmarks. Each sample is one spawn; before it, the last spawn is destroyed
/// and a frame is played so that it has left the scene.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FrameSamples))]
public class SpawnBenchmarks
{
    private static readonly Vector3 SpawnPoint = new(0, -50f, 0);

    private HeadlessGame game = null!;
    private Scene scene = null!;
    private Template template = null!;
    private GameObject? last;

    // A plain bar, the turning spiked balls, the ring tunnel, the small orb and the boost bolt.
    [Params("Obstacle_Big_1", "Obstacle_PikeBall_1", "Obstacle_Ring_Tunnel_1", "Collectable_2", "Collectable_Boost_1")]
    public string Name { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        // A first run waits on its tutorial, so nothing else is laid while the spawns come and go.
        game = new HeadlessGame(seed: 5, store: new KeyValueStore(null, new GameLog()));
        game.StartRun();
        game.Seconds(1f);
        scene = game.Engine.ActiveScene;
        var path = (Name.StartsWith("Collectable", StringComparison.Ordinal) ? "Prefabs/Collectables/" : "Prefabs/Obstacles/") + Name;
        template = game.Engine.Resources.Load<Template>(path) ?? throw new ArgumentException("No template " + path);
        // Past the first spawns, which build and cache the template's meshes and compile its code.
        for (var i = 0; i < 60; i++)
        {
            Clear();
            Spawn();
        }
    }

    [IterationSetup]
    public void Clear()
    {
        if (last is not null) scene.Destroy(last);
        game.Frame();
        if (game.Game is not { gameOver: false }) throw new InvalidOperationException("The held run ended.");
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public GameObject Spawn() => last = scene.Instantiate(template, SpawnPoint, Quaternion.Identity);
}
