namespace Tandem.Bench.Moments;

/// <summary>
/// An ordinary stretch of a first-tier run: the dodger playing, the cycle laying its patterns and pick-ups, no
/// boost and no special level. Whatever else comes along is played through until the run is calm again.
/// </summary>
internal sealed class CalmMoment() : RunMoment(seed: 11)
{
    public override string Name => "calm tier-1 run";

    public override bool IsOn =>
        Run is { gameOver: false, currentLvlNumb: 1, boostOngoing: false, boostWaitSpawn: false, specialLevelGoing: false }
        && !Spawner.spawningSpecial;

    // Past the spawner's opening wait, so obstacles are in flight.
    protected override void Begin() => Play(8f);

    protected override bool Resume() => Run.currentLvlNumb == 1 && PlayUntil(() => IsOn, 15f);
}
