/*
 * Tests GameRandom alone and inside GameEngine, with fixed seeds so that a failure repeats. Replay
 * is checked by comparing whole lists of mixed draws from separate generators, so both the values
 * and their order count. The range tests draw many times and check bounds, coverage and what a
 * range with no width gives.
 */
namespace Tandem.Engine.Tests.Core;

/// <summary>The shared generator: a seed replays a run, and ranges reach both of their ends.</summary>
public sealed class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        // The three kinds of draw take turns, so a kind that used up a different share of the
        // stream would shift all draws after it. ToList runs them at once, in order.
        static List<float> Draws(GameRandom r) =>
            Enumerable.Range(0, 50).Select(i => (i % 3) switch
            {
                0 => r.RangeInclusive(0, 11),
                1 => r.Range(-2f, 2f),
                _ => r.InsideUnitSphere().X,
            }).ToList();

        var first = Draws(new GameRandom(42));
        Assert.Equal(first, Draws(new GameRandom(42)));
        Assert.NotEqual(first, Draws(new GameRandom(43)));

        var reseeded = new GameRandom(7);
        // Moves the generator off its start, so Reseed has to reset its state.
        reseeded.Range(0f, 1f);
        reseeded.Reseed(42);
        Assert.Equal(first, Draws(reseeded));
    }

    [Fact]
    public void The_engines_generators_follow_the_seed_and_effects_draw_apart_from_the_game()
    {
        var a = new GameEngine(new EngineOptions { Seed = 5 });
        var b = new GameEngine(new EngineOptions { Seed = 5 });
        // Looks drawing more (or fewer) numbers must not move the game's draws.
        for (var i = 0; i < 10; i++) a.EffectsRandom.Range(0f, 1f);

        for (var i = 0; i < 20; i++) Assert.Equal(b.Random.RangeInclusive(0, 1000), a.Random.RangeInclusive(0, 1000));
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(-3, 3)]
    [InlineData(1, 2)]
    public void Range_inclusive_draws_every_value_from_min_to_max(int min, int max)
    {
        var r = new GameRandom(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.RangeInclusive(min, max);
            Assert.InRange(v, min, max);
            seen.Add(v);
        }

        // Each value is already known to be in range, so a full count of distinct ones means none
        // was missed: -3 to 3 must give 7.
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void Degenerate_ranges_give_their_lower_end_and_spheres_stay_inside()
    {
        var r = new GameRandom(3);
        Assert.Equal(4, r.RangeInclusive(4, 4));
        // A max below min gives min and does not throw.
        Assert.Equal(4, r.RangeInclusive(4, 2));
        for (var i = 0; i < 500; i++)
        {
            Assert.True(r.InsideUnitSphere().LengthSquared() <= 1f);
            Assert.InRange(r.Range(2f, 3f), 2f, 3f);
            Assert.InRange(r.Value, 0f, 1f);
        }
    }
}
