using System.Numerics;
using Tandem.Engine;
using Tandem.Game.Headless;
using Tandem.Game.Pair;
using Tandem.Game.Players;

namespace Tandem.Bench.Moments;

/// <summary>
/// The two bodies gone limp after a strike: a full-width bar laid across the resting pair of a held first run,
/// then the falling, tumbling parts until the game-over screen reloads the scene. Measured one physics step
/// (0.01 s) at a time; a new run and a new strike bring it back.
/// </summary>
internal sealed class LimpMoment() : RunMoment(seed: 51)
{
    /// <summary>The game over reloads the scene four seconds after the strike; the moment stops short of it.</summary>
    private const double Lasts = 3.5;

    private double struck;

    public override string Name => "limp bodies after a strike";

    public override float FrameTime => GameTime.FixedStep;

    protected override bool TutorialDone => false;

    // The strike is where this moment begins; the scene's reload is where it ends.
    protected override bool Spoilt => false;

    public override bool IsOn => Run.gameOver && !Game.Engine.ActiveScene.IsUnloaded && Game.Engine.Time.Time - struck < Lasts;

    protected override IPlayer? NewPlayer() => null;

    protected override void Begin()
    {
        Game.Seconds(1f);
        var bar = Game.Engine.Resources.Load<Template>("Prefabs/Obstacles/Obstacle_Big_1")!;
        Game.Engine.ActiveScene.Instantiate(bar, Vector3.Zero, Game.Engine.ActiveScene.FindFirstOfType<RotatorManager>()!.Transform.Rotation);
        if (!Game.RunUntil(() => Run.gameOver, 1f)) throw new InvalidOperationException("The bar never struck the pair.");
        struck = Game.Engine.Time.Time;
    }

    protected override bool Resume() => false;
}
