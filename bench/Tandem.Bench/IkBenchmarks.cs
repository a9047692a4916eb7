using BenchmarkDotNet.Attributes;
using Tandem.Engine;
using Tandem.Engine.IK;
using Tandem.Engine.Storage;
using Tandem.Game.Headless;
using Tandem.Game.Pair;

namespace Tandem.Bench;

/// <summary>
/// The biped solve of one character's pose in a run, as the engine runs it after every frame's sequences: the body
/// pulled toward its effector, then two-bone arms and legs toward their targets. The bare two-bone solve of one
/// limb beside it.
/// </summary>
[MemoryDiagnoser]
public class IkBenchmarks
{
    private HeadlessGame game = null!;
    private BipedIK ik = null!;
    private Limb limb = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new HeadlessGame(seed: 5, store: new KeyValueStore(null, new GameLog()));
        game.StartRun();
        game.Seconds(2f);
        var scene = game.Engine.ActiveScene;
        ik = scene.FindWithTag("Char1")?.GetComponent<RagdollManager>()?.bodyIK
            ?? throw new InvalidOperationException("Character 1 has no biped solver.");
        if (!ik.Enabled || ik.Limbs.Count == 0) throw new InvalidOperationException("Character 1's solver is off or has no limbs.");
        limb = ik.Limbs[0];
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Baseline = true)]
    public void CharacterPose() => ik.Solve();

    [Benchmark]
    public (System.Numerics.Vector3, System.Numerics.Vector3) OneLimb() =>
        TwoBone.Solve(limb.Joint, limb.RestEnd, limb.UpperLength, limb.LowerLength, limb.Pole);
}
