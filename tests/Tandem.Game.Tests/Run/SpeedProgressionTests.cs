/*
 * Checks how a run's speed and spawn time move through numbered tiers, and what pauses or
 * overrides that movement. The tests start a run, some at a stored level, then step frames while
 * reading currentLvlNumb, TierProgress, gameSpeed and spawnTime. TierProgress climbs towards 1
 * within a tier and starts again near zero in the next, except in tier six, where it stays at 1.
 * Some tests write GameManager fields directly to reach a state without playing up to it.
 */
namespace Tandem.Game.Tests.Run;

/// <summary>The six speed tiers: their length by level, their end values, and what holds them still.</summary>
public class SpeedProgressionTests
{
    /// <summary>The tier advances on every second frame by that frame's time, so a tier lasts twice its corrected duration.</summary>
    [Theory]
    [InlineData(0, 120f, 1f)]
    [InlineData(49, 2 * (60f - 49 / 4.5f), 1f - 49 * 0.0075f)]
    [InlineData(50, 90f, 0.6f)]
    public void Tier_one_runs_from_five_to_twenty_over_twice_its_corrected_duration(int level, float seconds, float endSpawn)
    {
        // The stored level sets the tier's length and final spawn time. Level 49 gives 2 * (60 -
        // 10.89) = 98.2 s and 1 - 0.3675 = 0.6325; level 50 leaves that formula for a flat 90 s
        // and 0.6.
        var game = TestGame.Create(stored: s => s.SetInt("CurrentLevel", level));
        var gm = game.StartRun();
        var start = game.Engine.Time.Time;

        Assert.True(game.RunUntil(() => gm.currentLvlNumb == 2, seconds + 5f));

        var took = game.Engine.Time.Time - start;
        Assert.InRange(took, seconds - 0.1, seconds + 0.1);
        Assert.Equal(20f, gm.gameSpeed, 3);
        Assert.Equal(endSpawn, gm.spawnTime, 3);
        // The next tier takes its first step in the frame the last one ended.
        Assert.InRange(gm.TierProgress, 0f, 0.001f);
    }

    [Fact]
    public void The_tier_advances_on_every_second_frame_and_later_tiers_hold_the_speed()
    {
        var game = TestGame.Create();
        var gm = game.StartRun();
        var changed = new List<bool>();
        for (var i = 0; i < 8; i++)
        {
            var before = gm.TierProgress;
            game.Frame();
            changed.Add(gm.TierProgress != before);
        }
        Assert.Equal(4, changed.Count(c => c));
        // Four changes in eight frames could still come in a row; differing neighbours prove
        // strict alternation, whichever frame it begins on.
        for (var i = 1; i < changed.Count; i++) Assert.NotEqual(changed[i - 1], changed[i]);

        Assert.True(game.RunUntil(() => gm.currentLvlNumb == 3, 300f));
        // Tier two has just ended, and both values are still those tier one ended on.
        Assert.Equal(20f, gm.gameSpeed, 3);
        Assert.Equal(1f, gm.spawnTime, 3);
    }

    [Fact]
    public void A_boost_or_a_special_level_holds_the_tier_still()
    {
        var game = TestGame.Create();
        var gm = game.StartRun();
        game.Seconds(10f);
        var progress = gm.TierProgress;
        var speed = gm.gameSpeed;

        // Only the flag is set, with no pick-up collected, so the test looks at the hold and not
        // at a boost's own speed.
        gm.boostOngoing = true;
        game.Seconds(30f);
        Assert.Equal(progress, gm.TierProgress);
        Assert.Equal(1, gm.currentLvlNumb);
        gm.boostOngoing = false;

        gm.specialLevelGoing = true;
        game.Seconds(5f);
        Assert.Equal(progress, gm.TierProgress);
        Assert.Equal(speed, gm.gameSpeed);
        gm.specialLevelGoing = false;

        // Tiers advance on every second frame, so three frames contain at least one advance
        // whatever the phase.
        game.Frames(3);
        Assert.True(gm.TierProgress > progress);
    }

    [Fact]
    public void A_hug_leaves_the_speed_to_itself_and_the_next_advance_takes_it_back()
    {
        var game = TestGame.Create();
        var gm = game.StartRun();
        game.Seconds(10f);
        var before = gm.gameSpeed;
        var spawnBefore = gm.spawnTime;

        gm.StartHug();
        game.Seconds(1f);
        Assert.InRange(gm.gameSpeed, before + 3.8f, before + 4.5f);
        Assert.True(gm.spawnTime < spawnBefore);

        gm.StopHug();
        // Two frames contain one advance. It sets the speed from the tier's progress and does not
        // add to the current value, so the hug's gain of about 4 disappears.
        game.Frames(2);
        Assert.InRange(gm.gameSpeed, before, before + 0.3f);
    }

    [Fact]
    public void After_the_last_tier_each_hug_s_speed_is_still_taken_back()
    {
        var game = TestGame.Create(stored: s => s.SetInt("CurrentLevel", 50));
        var gm = game.StartRun();
        // Straight to the last tier: it runs from the speed the run has now to its end speed of 20.
        gm.currentLvlNumb = 6;
        Assert.True(game.RunUntil(() => gm.TierProgress >= 1f, 240f));
        game.Seconds(1f);
        Assert.Equal(6, gm.currentLvlNumb);
        Assert.Equal(20f, gm.gameSpeed, 3);

        // Progress can rise no further here, yet the speed must still be written back. Repeating
        // the hug shows that gains do not pile up from one to the next.
        for (var hug = 0; hug < 3; hug++)
        {
            gm.StartHug();
            game.Seconds(1.5f);
            Assert.True(gm.gameSpeed > 25f, $"hug {hug} added no speed");
            gm.StopHug();
            game.Frames(3);
            Assert.Equal(20f, gm.gameSpeed, 3);
        }
        Assert.Equal(1f, gm.TierProgress);
    }
}
