/*
 * Presses the shield button in a headless run and checks what is paid, what is shown and how one
 * strike is absorbed. StartWith stores an item total before the game exists, holds the rig and
 * waits for the button, so a test can tap at once. Tests then read the run's flags, texts and
 * colours beside the stored total, which must agree with the run's own count. In the strike test
 * the shield is bought before the obstacle is placed, and Heard.Collisions must stay empty until
 * an unshielded hit.
 */
using Tandem.Engine.Animation;
using Tandem.Engine.Audio;
using Tandem.Engine.Rendering;
using Tandem.Game.Presentation;
using Tandem.Game.Tests.Pair;

namespace Tandem.Game.Tests.Obstacles;

/// <summary>
/// The shield bought with stored items: what a press buys or does not, and the one strike it absorbs by breaking
/// the obstacle instead of ending the run.
/// </summary>
public class ShieldTests
{
    /// <summary>
    /// Used both for the pair's rim light and for the flash on a broken obstacle's parts. The last
    /// argument is a byte, so alpha is 1/255, whereas the particle colours below are opaque.
    /// </summary>
    private static readonly Color ShieldHighlight = Color.FromBytes(172, 60, 255, 1);
    private static readonly Color RestingHighlight = Color.FromBytes(60, 199, 255, 1);
    private static readonly Color ShieldedParticles = new(0.67f, 0.28f, 0.94f, 1f);
    private static readonly Color RestingParticles = new(0.26f, 0.69f, 0.89f, 1f);

    /// <summary>A run with the shield button on screen, <paramref name="collected"/> items stored.</summary>
    private static (FlightBench Bench, GameManager Run) StartWith(int collected, float angle = 0f)
    {
        // The total has to be in the store before the run starts, because the run's startCollected
        // is expected to match it.
        var bench = new FlightBench(stored: s => s.SetInt("TotalCollected", collected));
        var run = bench.Hold(angle);
        // The button comes on screen during this wait, and the tests tap it straight afterwards.
        bench.Game.Seconds(1.6f);
        return (bench, run);
    }

    /// <summary>
    /// Counts how often the source's clip starts while the action runs; a play after it returns is
    /// missed. Clip and object name must both match, so the same clip from elsewhere does not
    /// count. The source must already have a clip.
    /// </summary>
    private static int Plays(HeadlessGame game, Action act, AudioSource source)
    {
        var clip = source.Clip!.Name;
        var count = 0;
        void Count(string name, string from) => count += name == clip && from == source.GameObject.Name ? 1 : 0;
        game.Engine.Audio.Played += Count;
        try
        {
            act();
        }
        finally
        {
            game.Engine.Audio.Played -= Count;
        }
        return count;
    }

    [Fact]
    public void With_149_items_a_press_plays_the_button_s_clip_and_buys_nothing()
    {
        // One item short of the price of 150, the nearest total that must be refused.
        var (bench, run) = StartWith(149);
        // This source sounds when a shield is bought, so its play count tells a purchase from a
        // mere press.
        var warp = AudioManager.Instance!.warpExit;

        var plays = Plays(bench.Game, () => Touch.Tap(bench.Game, run.shieldButton), warp);

        Assert.Equal("ShieldButtonPressed_Anim", run.shieldButton.GameObject.GetComponent<AnimationPlayer>()!.PlayingClip);
        Assert.Equal(0, plays);
        Assert.False(run.shieldActive);
        // The run's own count and the stored total are checked separately, since a purchase
        // changes both.
        Assert.Equal(149, run.startCollected);
        Assert.Equal(149, bench.Game.Store.GetInt("TotalCollected"));
        Assert.Equal("150", run.shieldPriceUI.Content);
        Assert.True(run.CollectIcon.GameObject.ActiveSelf);
        AssertRimLight(run, 2.85f, RestingHighlight);
    }

    [Fact]
    public void With_300_items_a_press_buys_one_shield_for_150_stored_at_once_and_a_second_press_changes_nothing()
    {
        var (bench, run) = StartWith(300);
        var warp = AudioManager.Instance!.warpExit;

        // The rim light is read inside the press: the pick-up detectors write their own spread every frame.
        var spread = 0f;
        // Handlers run in the order they were added, so this one reads the spread after those
        // already on the button have run.
        run.shieldButton.OnClick += () => spread = run.charRenderer1.Material.GetFloat("_FresnelSpread");
        var plays = Plays(bench.Game, () => Touch.Tap(bench.Game, run.shieldButton), warp);

        Assert.Equal(1, plays);
        Assert.Equal(1.65f, spread);
        Assert.True(run.shieldActive);
        Assert.Equal(150, run.startCollected);
        // Read while the run is still going: the price is stored at the purchase, not at the run's
        // end.
        Assert.Equal(150, bench.Game.Store.GetInt("TotalCollected"));
        Assert.Equal("150", run.collectedText.Content);
        Assert.Equal("Activated", run.shieldPriceUI.Content);
        Assert.False(run.CollectIcon.GameObject.ActiveSelf);
        Assert.Equal(Color.FromBytes(198, 65, 241, 255), run.shieldImage.Color);
        Assert.Equal(Color.FromBytes(198, 65, 241, 255), run.shieldPriceUI.Color);
        Assert.Equal(ShieldedParticles, run.shieldParticle1.StartColor);
        Assert.Equal(ShieldedParticles, run.shieldParticle2.StartColor);
        Assert.All(new[] { run.charRenderer1, run.charRenderer2 }, body => Assert.Equal(ShieldHighlight, body.Material.GetColor("_HighlightColor")));

        bench.Game.Seconds(0.5f);
        // The 150 items left would pay for another shield, so what stops this press is the shield
        // already active, not a lack of items.
        plays = Plays(bench.Game, () => Touch.Tap(bench.Game, run.shieldButton), warp);
        Assert.Equal(0, plays);
        Assert.Equal("ShieldButtonPressed_Anim", run.shieldButton.GameObject.GetComponent<AnimationPlayer>()!.PlayingClip);
        Assert.True(run.shieldActive);
        Assert.Equal(150, run.startCollected);
        Assert.Equal(150, bench.Game.Store.GetInt("TotalCollected"));
    }

    // At 90 degrees the ring's root misses the pair and one of its eleven child parts strikes instead.
    [Theory]
    [InlineData("Obstacle_Big_1", 0f)]
    [InlineData("Obstacle_1", 0f)]
    [InlineData("Obstacle_VanillaRing_1", 0f)]
    [InlineData("Obstacle_VanillaRing_1", 90f)]
    [InlineData("Obstacle_Big_Ring_1", 45f)]
    public void A_shielded_strike_breaks_the_obstacle_within_a_second_uses_the_shield_up_and_the_run_goes_on(string name, float angle)
    {
        var (bench, run) = StartWith(300, angle);
        Touch.Tap(bench.Game, run.shieldButton);
        Assert.True(run.shieldActive);
        var sky = run.mainCam.BackgroundColor;
        using var hits = Heard.Collisions();

        var obstacle = bench.Place(name, FlightBench.StartOf(name));
        var parts = obstacle.GetComponent<ObstacleController>()!;
        // Stops on the frame the shield is used, so the checks below see the obstacle just as it
        // breaks. The 12 units to the pair take about 0.4 s at speed 30, well inside the limit.
        Assert.True(bench.Game.RunUntil(() => !run.shieldActive, 2f), "the shield was never used");

        // An absorbed strike does not raise the collision event at all, which is why nothing else
        // in the run reacts to it.
        Assert.Empty(hits.Payloads);
        Assert.False(run.gameOver);
        // The obstacle's own flag, separate from the run's: it is set here to collapse this
        // obstacle alone while the run's stays false.
        Assert.True(parts.gameOver);
        AssertRimLight(run, 2.85f, RestingHighlight);
        Assert.Equal(RestingParticles, run.shieldParticle1.StartColor);
        Assert.Equal(RestingParticles, run.shieldParticle2.StartColor);
        // The button says the shield is spent, in its resting colours again.
        Assert.Equal("Spent", run.shieldPriceUI.Content);
        // Only the purchased tint is ruled out; the exact resting colours are not pinned here.
        Assert.NotEqual(Color.FromBytes(198, 65, 241, 255), run.shieldImage.Color);
        Assert.NotEqual(Color.FromBytes(198, 65, 241, 255), run.shieldPriceUI.Color);
        // Every part flashes the shield's colour and melts into the sky before the obstacle goes.
        Assert.All(parts.myRenderers, r => Assert.True(Gap(r.Material.Color, ShieldHighlight) < 0.03f, $"{r.GameObject.Name} is {r.Material.Color}"));
        // The parts have reached the sky colour by 0.9 s while the object still exists, and 1.05 s
        // is past its end: together they bracket the one second.
        bench.Game.Seconds(0.9f);
        Assert.All(parts.myRenderers, r => Assert.True(Gap(r.Material.Color, sky) < 1e-4f));
        Assert.False(obstacle.IsDestroyed);
        bench.Game.Seconds(0.15f);
        Assert.True(obstacle.IsDestroyed);

        // The run goes on, and the next strike, unshielded, ends it.
        bench.Game.Seconds(1f);
        Assert.False(run.gameOver);
        Assert.Empty(hits.Payloads);
        // The same obstacle from the same start at the same angle, so the missing shield is the
        // only thing that can change the outcome.
        bench.Place(name, FlightBench.StartOf(name));
        Assert.True(bench.Game.RunUntil(() => hits.Count > 0, 2f));
        Assert.True(run.gameOver);
        // Neither strike gives the price back or charges it again: 300 less one shield.
        Assert.Equal(150, bench.Game.Store.GetInt("TotalCollected"));
    }

    [Fact]
    public void A_shield_never_used_is_lost_with_the_run_and_its_price_stays_paid()
    {
        var (bench, run) = StartWith(300);
        Touch.Tap(bench.Game, run.shieldButton);
        Assert.True(run.shieldActive);

        // Restarts without any strike, so the shield is still unused when its run goes away.
        run.RestartButtonPressed();
        bench.Game.Frame();
        var next = bench.Game.StartRun();

        // Makes sure the checks below read the new run and not the one that bought the shield.
        Assert.NotSame(run, next);
        Assert.False(next.shieldActive);
        // The new run starts from the stored total, 300 − 150, so the price is not returned with
        // the lost shield.
        Assert.Equal(150, next.startCollected);
        Assert.Equal(150, bench.Game.Store.GetInt("TotalCollected"));
        Assert.Equal("150", next.shieldPriceUI.Content);
        AssertRimLight(next, 2.85f, RestingHighlight);
    }

    /// <summary>
    /// Checks both characters with exact equality, since these values are set outright and not
    /// blended.
    /// </summary>
    private static void AssertRimLight(GameManager run, float spread, Color highlight)
    {
        foreach (var body in new[] { run.charRenderer1, run.charRenderer2 })
        {
            Assert.Equal(spread, body.Material.GetFloat("_FresnelSpread"));
            Assert.Equal(highlight, body.Material.GetColor("_HighlightColor"));
        }
    }

    /// <summary>
    /// Distance over the four channels, alpha included, so a nearly right colour can pass within a
    /// tolerance.
    /// </summary>
    private static float Gap(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4());
}
