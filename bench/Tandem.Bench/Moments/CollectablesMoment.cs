using Tandem.Engine;

namespace Tandem.Bench.Moments;

/// <summary>
/// Many pick-ups in flight: the cycle's long collectable run (32 items winding around the ring), waited for with
/// the game's own odds of a long run raised to one in two and the cycle kept ready for a run. The moment lasts while
/// at least <see cref="InFlight"/> pick-ups are up the tunnel, more than any ordinary run lays (two lines of 11).
/// </summary>
internal sealed class CollectablesMoment() : RunMoment(seed: 41)
{
    public const int InFlight = 24;

    private static readonly string[] Tags = ["Collectable", "Collectable_Big", "Collectable_Boost"];
    private readonly List<GameObject> found = new();

    public override string Name => "many pick-ups in flight";

    public override bool IsOn => Run is { gameOver: false } && Count() >= InFlight;

    protected override void Begin()
    {
        Run.bonusLevelChance = 2;
        Resume();
    }

    // A cycle count of five lets every cycle roll for a collectable run and none start a special level.
    protected override bool Resume() => PlayUntil(() => IsOn, 120f, () => Spawner.startCheck = 5);

    public int Count()
    {
        found.Clear();
        foreach (var tag in Tags) Game.Engine.ActiveScene.FindGameObjectsWithTag(tag, found);
        return found.Count;
    }
}
