using System.Numerics;
using Tandem.Engine;

namespace Tandem.Bench.Moments;

/// <summary>
/// A boost at full speed: a boost pick-up laid on a character's collect detector and taken there, as in play, then
/// the second's ramp to the boost speed; the moment lasts while the speed holds, spawns every 0.35 s and then
/// thinning. When it ends the run plays on to the boost's quiet tail and takes another.
/// </summary>
internal sealed class BoostMoment() : RunMoment(seed: 21)
{
    public const string Pickup = "Prefabs/Collectables/Collectable_Boost_1";

    public override string Name => "boost at full speed";

    public override bool IsOn => Run is { gameOver: false, boostOngoing: true, boostWaitSpawn: false } && Run.gameSpeed >= Run.boostSpeed;

    protected override void Begin()
    {
        Play(4f);
        TakeBoost();
    }

    protected override bool Resume() => PlayUntil(() => !Run.boostOngoing && !Run.boostWaitSpawn, 15f) && TakeBoost();

    private bool TakeBoost()
    {
        var detector = Game.Engine.ActiveScene.FindWithTag("legRot_char1")!.Transform.Position;
        var template = Game.Engine.Resources.Load<Template>(Pickup)!;
        var item = Game.Engine.ActiveScene.Instantiate(template, detector, Quaternion.Identity);
        return PlayUntil(() => item.IsDestroyed && Run.boostOngoing, 0.5f) && PlayUntil(() => IsOn, 2f);
    }
}
