using Tandem.Game.Tests.Run;
using Tandem.Game.Tests.Spawning;

namespace Tandem.Game.Tests.Headless;

/// <summary>
/// After warm-up, a frame of a played run that makes and ends nothing (no object; no timed sequence, new behaviour's
/// start or collider shape either) allocates no managed memory: in calm play, in a hug, in a boost and in a special
/// level. Counted on this thread around the game's tick only, with the dodger playing between the ticks.
/// </summary>
public class RunAllocationTests
{
    private const float RoundSeconds = 30f;

    // After the boost has wound down; level 10 brings two rings, which the dodger hugs through.
    private const float SpecialAt = 10f;
    private const int SpecialLevel = 10;

    private enum Moment { Calm, Hug, Boost, Special }

    [Fact]
    public void Steady_frames_allocate_nothing_in_calm_play_a_hug_a_boost_and_a_special_level()
    {
        using var game = TestGame.Create(seed: 5, s => s.SetInt("TutorialCheck", 1));
        // The test's own log list has room from the start, so a log line inside a measured frame grows nothing.
        game.LogLines.Capacity = 256;
        var bot = new DodgerBot();
        var gm = game.ReachMenu();
        while (!gm.gameStarted) Step(game, bot);

        // A steady allocation shows in every round; warm-up (first calls, a structure growing to the busiest moment
        // so far) does not come back, so one clean round of three is enough.
        var round = PlayRound(game, bot, gm);
        for (var i = 1; i < 3 && round.Allocating.Count > 0; i++) round = PlayRound(game, bot, gm);

        Assert.False(gm.gameOver, "the run ended, so the rounds did not play what they should");
        foreach (var moment in Enum.GetValues<Moment>())
            Assert.True(round.Steady[(int)moment] >= 30, $"only {round.Steady[(int)moment]} steady frames in {moment}");
        Assert.True(round.Allocating.Count == 0, "steady frames allocated: " + string.Join("; ", round.Allocating));
    }

    /// <summary>A boost laid on a character, a special level started once it is over, and the dodger's play all through.</summary>
    private static Round PlayRound(HeadlessGame game, DodgerBot bot, GameManager gm)
    {
        var round = new Round();
        RunBench.Lay(game, RunMoves.Boost, RunBench.Detector(game, 1));
        var frames = (int)(RoundSeconds / game.FrameTime);
        var specialFrame = (int)(SpecialAt / game.FrameTime);
        for (var i = 0; i < frames && !gm.gameOver; i++)
        {
            if (i == specialFrame)
            {
                var spawner = ObstacleManager.Instance!;
                spawner.spawningSpecial = true;
                spawner.StartSpecialLevel(SpecialLevel);
            }
            // The shield stays up, so a miss costs the dodger an obstacle, not the run the rounds need.
            gm.shieldActive = true;
            var (change, bytes) = Step(game, bot);
            if (change != FrameChange.None) continue;
            var hugging = RotatorManager.Instance is { doingHug: true };
            if (hugging) round.Steady[(int)Moment.Hug]++;
            if (gm.boostOngoing) round.Steady[(int)Moment.Boost]++;
            if (gm.specialLevelGoing) round.Steady[(int)Moment.Special]++;
            if (!hugging && !gm.boostOngoing && !gm.specialLevelGoing) round.Steady[(int)Moment.Calm]++;
            if (bytes != 0) round.Allocating.Add($"{bytes} B at frame {game.Engine.Time.FrameCount}");
        }
        return round;
    }

    /// <summary>One frame: the dodger decides, then the game ticks, its bytes counted apart from the dodger's.</summary>
    private static (FrameChange Change, long Bytes) Step(HeadlessGame game, DodgerBot bot)
    {
        var engine = game.Engine;
        var mark = FrameMark.Take(engine);
        bot.BeforeFrame(engine);
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Tick(game.FrameTime);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (mark.Since(engine), bytes);
    }

    private sealed class Round
    {
        public int[] Steady { get; } = new int[4];

        public List<string> Allocating { get; } = new();
    }
}
