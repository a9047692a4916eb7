using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tandem.Engine;
using Tandem.Engine.Storage;
using Tandem.Game.Headless;
using Tandem.Game.Run;

namespace Tandem.Bench;

/// <summary>
/// The physics step of a run: the two posed bodies (22 kinematic trigger parts on the turning rig) with 30
/// obstacles in flight below them. Each tick is 0.01 s of game time, so it runs exactly one physics step
/// (plus the frame's behaviours, which the frame benchmarks measure on their own).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private static readonly string[] Kinds =
    [
        "Obstacle_Big_1", "Obstacle_Big_Rot_1", "Obstacle_Big_2_Rot_2", "Obstacle_PikeBall_1", "Obstacle_VanillaRing_1",
        "Obstacle_Middle_1", "Obstacle_Ring_Tunnel_1", "Obstacle_Big_Rot_fast_2", "Obstacle_SinglePikeBall_1", "Obstacle_Big_Ring_1",
    ];

    private HeadlessGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A first run waits on its tutorial, so the spawner adds nothing of its own.
        game = new HeadlessGame(seed: 3, store: new KeyValueStore(null, new GameLog()));
        var gm = game.StartRun();
        // Held still: the obstacles hang in the tunnel below the pair and turn in place.
        gm.boostOngoing = true;
        gm.gameSpeed = 0f;
        var scene = game.Engine.ActiveScene;
        for (var i = 0; i < 30; i++)
        {
            var template = game.Engine.Resources.Load<Template>("Prefabs/Obstacles/" + Kinds[i % Kinds.Length])!;
            scene.Instantiate(template, new Vector3(0, -8f - i * 1.4f, 0), Blend.AboutY(i * 37f));
        }
        for (var i = 0; i < 200; i++) game.Engine.Tick(GameTimeStep);
        if (GameManager.Instance is not { gameOver: false }) throw new InvalidOperationException("The bench scene struck the pair.");
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    private const float GameTimeStep = 0.01f;

    [Benchmark]
    public void PosedPairAndThirtyObstaclesStep() => game.Engine.Tick(GameTimeStep);
}
