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
    private const float RoundSeconds = 70f;

    private enum Phase { Calm, Hug, Boost, Special }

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

        Assert.False(gm.gameOver, "the dodger lost the run, so the rounds did not play what they should");
        foreach (var phase in Enum.GetValues<Phase>())
            Assert.True(round.Steady[(int)phase] >= 30, $"only {round.Steady[(int)phase]} steady frames in {phase}");
        Assert.True(round.Allocating.Count == 0, "steady frames allocated: " + string.Join("; ", round.Allocating));
    }

    /// <summary>A boost laid on a character, then the dodger's play for the rest of the round, hugs and a special level in it.</summary>
    private static Round PlayRound(HeadlessGame game, DodgerBot bot, GameManager gm)
    {
        var round = new Round();
        RunBench.Lay(game, RunMoves.Boost, RunBench.Detector(game, 1));
        var frames = (int)(RoundSeconds / game.FrameTime);
        for (var i = 0; i < frames && !gm.gameOver; i++)
        {
            // The shield stays up, so a miss costs the dodger an obstacle, not the run the rounds need.
            gm.shieldActive = true;
            var (change, bytes) = Step(game, bot);
            if (change != FrameChange.None) continue;
            var phase = PhaseOf(gm);
            round.Steady[(int)phase]++;
            if (bytes != 0) round.Allocating.Add($"{bytes} B in {phase} at frame {game.Engine.Time.FrameCount}");
        }
        return round;
    }

    private static Phase PhaseOf(GameManager gm)
    {
        if (gm.boostOngoing) return Phase.Boost;
        if (gm.specialLevelGoing) return Phase.Special;
        return RotatorManager.Instance is { doingHug: true } ? Phase.Hug : Phase.Calm;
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
