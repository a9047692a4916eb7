namespace Tandem.Game.Tests.Spawning;

/// <summary>The spawn cycle's rhythm: its opening, the tutorial's hold, the cycles that may not yet bring pick-ups or
/// special levels, and its end at the first hit.</summary>
public class SpawnCycleTests
{
    private const double Frame = 1.0 / 60;
    private const double Slack = 1e-3;

    [Fact]
    public void A_player_past_the_tutorial_gets_a_quiet_two_and_a_half_seconds_then_one_obstacle_a_spawn_time()
    {
        var (game, gm, trace) = RunBench.Playing();
        var spawner = ObstacleManager.Instance!;
        var begun = trace.Events.Single(e => e.Name == nameof(GameManager.OnGameBegins)).Time;

        Assert.True(game.RunUntil(() => spawner.startCheck == 1, 4f));
        var first = game.Engine.Time.Time;
        Assert.InRange(first - begun, 2.5 - Slack, 2.5 + Frame + Slack);
        Assert.Empty(trace.Laid);
        var spawnTime = gm.spawnTime;

        Assert.True(game.RunUntil(() => trace.Laid.Count == 2, 6f));
        // The first cycles are plain: one obstacle each, a spawn time apart (it shortens a little as the tier goes on).
        Assert.All(trace.Laid, l => Assert.True(l.IsObstacle, l.Path));
        Assert.InRange(trace.Laid[0].Time - first, spawnTime - 0.01, spawnTime + Frame + 0.01);
        Assert.InRange(trace.Laid[1].Time - trace.Laid[0].Time, spawnTime - 0.1, spawnTime + Frame);
        Assert.Equal(0, game.Count("START TUTORIAL!!!"));
        Assert.Empty(trace.Started("StartTutorial"));
    }

    [Fact]
    public void A_tutorial_run_lays_nothing_until_the_tutorial_is_stored_as_done_and_then_starts_at_once()
    {
        var (game, gm, trace) = RunBench.Held();
        var spawner = ObstacleManager.Instance!;
        game.Seconds(8f);

        Assert.Equal(0, spawner.startCheck);
        Assert.Empty(trace.Laid);
        Assert.Equal(1, game.Count("START TUTORIAL!!!"));

        // What the tutorial's last step does; the cycle reads the key once a frame and skips the opening delay.
        game.Store.SetInt("TutorialCheck", 1);
        var stored = game.Engine.Time.Time;
        game.Frame();
        Assert.Equal(1, spawner.startCheck);
        var spawnTime = gm.spawnTime;

        Assert.True(game.RunUntil(() => trace.Laid.Count > 0, 4f));
        Assert.True(trace.Laid[0].IsObstacle);
        Assert.InRange(trace.Laid[0].Time - stored, spawnTime - 0.02, spawnTime + 2 * Frame + 0.02);
        Assert.Equal(1, game.Count("START TUTORIAL!!!"));
    }

    /// <summary>
    /// Four hundred quick cycles, each made to be cycle number <paramref name="cycle"/> of the scene load (the count is
    /// set back as each cycle hands over to its pattern or special level): collectable runs may come from cycle five,
    /// special levels from cycle seven.
    /// </summary>
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(6, true, false)]
    [InlineData(7, true, true)]
    public void Collectable_runs_wait_for_the_fifth_cycle_and_special_levels_for_the_seventh(int cycle, bool runs, bool specials)
    {
        var (game, gm, trace) = RunBench.Playing(seed: 11);
        trace.ClearLaid = true;
        RunBench.StillParticles(game);
        var spawner = ObstacleManager.Instance!;
        spawner.startCheck = cycle - 1;
        var handed = 0;
        trace.OnSequence = name =>
        {
            var special = name.StartsWith("SpawnSpecial_", StringComparison.Ordinal);
            if (!special && !name.StartsWith("SpawnLevel_", StringComparison.Ordinal)) return;
            handed++;
            spawner.startCheck = cycle - 1;
            // The special level is not played out: the cycle goes straight on.
            if (special) spawner.spawningSpecial = false;
        };

        game.RunUntil(() =>
        {
            gm.specialLevelGoing = true;
            gm.spawnTime = 0.001f;
            return handed >= 400;
        }, 6000f);

        Assert.True(handed >= 400);
        Assert.All(trace.Collectables, l => Assert.Equal(cycle, l.Cycle));
        Assert.Equal(runs, trace.Collectables.Any());
        Assert.Equal(specials, trace.Started("SpawnSpecial_").Any());
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// Two thousand quick cycles at one tier, each allowed a collectable run: the roll gives one one cycle in eight up
    /// to tier 3 and one in fourteen from tier 4. Each run is cut short after its first item (a boost flag for one
    /// frame), since only its coming is counted.
    /// </summary>
    [Theory]
    [InlineData(3, 8)]
    [InlineData(4, 14)]
    public void Collectable_runs_come_one_cycle_in_eight_up_to_tier_three_and_one_in_fourteen_after(int tier, int oneIn)
    {
        const int cycles = 2000;
        var (game, gm, trace) = RunBench.Playing(seed: 13 + tier);
        trace.ClearLaid = true;
        RunBench.StillParticles(game);
        var spawner = ObstacleManager.Instance!;
        spawner.startCheck = 4;
        var handed = 0;
        trace.CycleOf = () => handed;
        trace.OnSequence = name =>
        {
            if (!name.StartsWith("SpawnLevel_", StringComparison.Ordinal)) return;
            handed++;
            spawner.startCheck = 4;
        };
        var cut = -1;

        game.RunUntil(() =>
        {
            gm.specialLevelGoing = true;
            gm.spawnTime = 0.001f;
            gm.currentLvlNumb = tier;
            gm.boostOngoing = false;
            if (trace.Laid.Count > 0 && trace.Laid[^1] is { IsCollectable: true } last && last.Cycle == handed && cut != handed)
            {
                cut = handed;
                gm.boostOngoing = true;
            }
            return handed >= cycles;
        }, 6000f);

        var runs = trace.Collectables.Select(l => l.Cycle).Distinct().Count();
        var p = 1.0 / oneIn;
        var spread = 4 * Math.Sqrt(cycles * p * (1 - p));
        Assert.InRange(runs, cycles * p - spread, cycles * p + spread);
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// A held state of the boost, over a few hundred quick cycles: at a boost's end the cycles turn but lay no obstacle
    /// and no boost pick-up; during a boost no special level is decided and collectable runs lay nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_boost_s_quiet_end_and_the_boost_itself_hold_back_what_they_should(bool waitSpawn, bool ongoing)
    {
        var (game, gm, trace) = RunBench.Playing(seed: 5);
        trace.ClearLaid = true;
        RunBench.StillParticles(game);
        var spawner = ObstacleManager.Instance!;

        game.RunUntil(() =>
        {
            gm.specialLevelGoing = true;
            gm.boostWaitSpawn = waitSpawn;
            gm.boostOngoing = ongoing;
            gm.spawnTime = 0.001f;
            return spawner.startCheck >= 600;
        }, 600f);

        Assert.True(spawner.startCheck >= 600);
        Assert.Empty(trace.Started("SpawnSpecial_"));
        Assert.DoesNotContain(trace.Collectables, l => l.Name == "Collectable_Boost_1");
        if (waitSpawn)
        {
            Assert.Empty(trace.Obstacles);
            Assert.Empty(trace.Started("SpawnLevel_"));
            Assert.Contains(trace.Collectables, l => l.Name == "Collectable_2");
            Assert.Contains(trace.Collectables, l => l.Name == "Collectable_Big");
        }
        else
        {
            Assert.Empty(trace.Collectables);
            Assert.InRange(trace.Obstacles.Count(), 590, 610);
        }
        Assert.Empty(game.Errors());
    }

    /// <summary>The hit comes while the cycle waits out its spawn time, or while a collectable run is laying.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cycle_ends_at_the_first_hit_and_lays_nothing_more(bool duringCollectableRun)
    {
        var (game, gm, trace) = RunBench.Playing(seed: 3);
        var spawner = ObstacleManager.Instance!;
        // Laid things are cleared so that only the test's bar reaches the pair.
        trace.ClearLaid = true;
        if (duringCollectableRun)
        {
            Assert.True(game.RunUntil(() =>
            {
                // Pinned past the opening cycles so that a collectable run can come, and short of a special level.
                spawner.startCheck = Math.Clamp(spawner.startCheck, 4, 5);
                return trace.Collectables.Any();
            }, 120f));
        }
        else
        {
            Assert.True(game.RunUntil(() => trace.Obstacles.Count() == 2, 20f));
            game.Seconds(0.5f);
        }
        var (cycles, laid) = (-1, -1);
        void AtHit(string _)
        {
            if (cycles < 0) (cycles, laid) = (spawner.startCheck, trace.Laid.Count);
        }
        CharCollison.OnCollision += AtHit;
        try
        {
            RunBench.Strike(game);
            game.Seconds(3.8f);
        }
        finally
        {
            CharCollison.OnCollision -= AtHit;
        }

        Assert.Same(gm, game.Game);
        Assert.Equal(cycles, spawner.startCheck);
        Assert.Equal(laid, trace.Laid.Count);
    }
}
