namespace Tandem.Bench.Moments;

/// <summary>
/// A special level with its series being laid: started as the spawn cycle starts one (the cycle held, then the
/// level's sequence), then played past its 1.25 s lead-in and 2 s tint until its first obstacles rise; the moment
/// lasts until the level hands the tunnel back. Then the run plays on until the level is over and starts it again.
/// </summary>
internal sealed class SpecialLevelMoment(int level) : RunMoment(seed: 31 + level)
{
    public override string Name => $"special level {level}";

    public override bool IsOn => Run is { gameOver: false, specialLevelGoing: true } && Spawner.spawningSpecial && laying;

    private bool laying;

    protected override void Begin()
    {
        Play(4f);
        StartLevel();
    }

    protected override bool Resume() => PlayUntil(() => !Spawner.spawningSpecial && !Run.specialLevelGoing, 15f) && StartLevel();

    private bool StartLevel()
    {
        laying = false;
        // The cycle's own count is set back, so it cannot start a second special level over this one.
        Spawner.startCheck = 0;
        Spawner.spawningSpecial = true;
        Spawner.StartSpecialLevel(level);
        if (!PlayUntil(() => Run.specialLevelGoing, 2f)) return false;
        Play(2.1f);
        laying = true;
        return IsOn;
    }
}
