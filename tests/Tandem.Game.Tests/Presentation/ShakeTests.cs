using Tandem.Game.Presentation;
using Tandem.Game.Tests.Run;
using Tandem.Game.Tests.Spawning;

namespace Tandem.Game.Tests.PresentationTests;

/// <summary>
/// The shakes: a camera that trembles while the run lasts and jolts on a pass, a special level and the fatal strike,
/// settling back fast then slowly; the menu title that trembles until the run starts; the characters' boost tremble.
/// The scene's camera rests at an amplitude of its own, so the camera tests bring their own shaker into the run.
/// </summary>
public class ShakeTests
{
    private static readonly Vector3 Rest = new(1f, 2f, 3f);

    /// <summary>A shaker of the test's own, at rest at <see cref="Rest"/>, hearing the same events as the scene's camera.</summary>
    private static CameraShake Shaker(HeadlessGame game, float amount, float budget = 1000f)
    {
        var target = game.Engine.ActiveScene.CreateObject("Test Shaker");
        target.Transform.LocalPosition = Rest;
        return target.AddComponent(new CameraShake { shakeAmount = amount, shakeDuration = budget });
    }

    /// <summary>The amplitude as it stands once the shaker has heard a raise (the listener subscribes after it).</summary>
    private sealed class AtRaise : IDisposable
    {
        private readonly Action unsubscribe;

        private AtRaise(Action unsubscribe) => this.unsubscribe = unsubscribe;

        public List<float> Amounts { get; } = new();

        public static AtRaise OfPasses(CameraShake shaker)
        {
            AtRaise? heard = null;
            void Read() => heard!.Amounts.Add(shaker.shakeAmount);
            ScoreDetector.OnCollided += Read;
            return heard = new AtRaise(() => ScoreDetector.OnCollided -= Read);
        }

        public static AtRaise OfSpecialStarts(CameraShake shaker)
        {
            AtRaise? heard = null;
            void Read() => heard!.Amounts.Add(shaker.shakeAmount);
            ObstacleManager.OnSpecialStart += Read;
            return heard = new AtRaise(() => ObstacleManager.OnSpecialStart -= Read);
        }

        public static AtRaise OfStrikes(CameraShake shaker)
        {
            AtRaise? heard = null;
            void Read(string _) => heard!.Amounts.Add(shaker.shakeAmount);
            CharCollison.OnCollision += Read;
            return heard = new AtRaise(() => CharCollison.OnCollision -= Read);
        }

        public void Dispose() => unsubscribe();
    }

    /// <summary>Each frame's fall of a raised amplitude: 1.5 a second from 0.15 up, 0.1 a second below, nothing at rest.</summary>
    private static void AssertSettles(List<float> amounts, float rest, float frameTime)
    {
        for (var i = 1; i < amounts.Count; i++)
        {
            var before = amounts[i - 1];
            var fall = before <= rest ? 0f : before < 0.15f ? 0.1f * frameTime : 1.5f * frameTime;
            Assert.Equal(before - fall, amounts[i], 5);
        }
        Assert.InRange(amounts[^1], rest - 0.1f * frameTime, rest);
    }

    private static void StartSpecial(int level)
    {
        var spawner = ObstacleManager.Instance!;
        spawner.spawningSpecial = true;
        spawner.StartSpecialLevel(level);
    }

    [Fact]
    public void A_pass_lifts_a_resting_0_05_to_0_35_which_falls_fast_to_0_15_then_slowly_back()
    {
        var (game, _, _) = RunBench.Held();
        game.Seconds(1.6f);
        var shaker = Shaker(game, 0.05f);
        using var heard = AtRaise.OfPasses(shaker);

        RunMoves.Pass(game);
        Assert.Equal(0.35f, heard.Amounts.Single(), 5);

        var amounts = new List<float> { shaker.shakeAmount };
        var offsets = new List<float> { Vector3.Distance(Rest, shaker.Transform.LocalPosition) };
        for (var i = 0; i < 90; i++)
        {
            var amount = shaker.shakeAmount;
            game.Frame();
            amounts.Add(shaker.shakeAmount);
            var offset = Vector3.Distance(Rest, shaker.Transform.LocalPosition);
            Assert.True(offset <= amount + 1e-5f, $"{offset} is outside {amount}");
            offsets.Add(offset);
        }
        AssertSettles(amounts, 0.05f, game.FrameTime);
        // About 0.13 s down to 0.15, then about a second back to rest.
        Assert.InRange(amounts.FindIndex(a => a < 0.15f), 7, 9);
        Assert.InRange(amounts.FindIndex(a => a <= 0.05f), 65, 70);
        Assert.True(offsets.Distinct().Count() > 80);
    }

    [Fact]
    public void A_second_pass_while_the_shake_is_above_0_075_adds_nothing()
    {
        var (game, _, _) = RunBench.Held();
        game.Seconds(1.6f);
        var shaker = Shaker(game, 0.05f);
        using var heard = AtRaise.OfPasses(shaker);

        RunMoves.Pass(game);
        game.Seconds(0.5f);
        var before = shaker.shakeAmount;
        Assert.InRange(before, 0.076f, 0.15f);
        RunMoves.Pass(game);
        Assert.InRange(heard.Amounts[1], 0.076f, before);

        // Back at rest (or a last step under it), the next pass lifts it again.
        game.Seconds(1f);
        RunMoves.Pass(game);
        Assert.InRange(heard.Amounts[2], 7 * (0.05f - 0.1f / 60f), 0.35f);
    }

    /// <summary>Only an amplitude of at most 0.075 is lifted sevenfold; the initial 0.7 never is.</summary>
    [Theory]
    [InlineData(0.01f, 0.07f)]
    [InlineData(0.075f, 0.525f)]
    [InlineData(0.0751f, 0.0751f)]
    [InlineData(0.7f, 0.7f)]
    public void A_pass_lifts_only_a_faint_shake(float rest, float lifted)
    {
        var (game, _, _) = RunBench.Held();
        var shaker = Shaker(game, rest);
        shaker.PassShake();
        Assert.Equal(lifted, shaker.shakeAmount, 5);
    }

    /// <summary>A special level's start multiplies by 1.6 first, then by 12 if the result is still at most 0.25.</summary>
    [Theory]
    [InlineData(0.1f, 1.92f)]
    [InlineData(0.15f, 2.88f)]
    [InlineData(0.2f, 0.32f)]
    [InlineData(0.16f, 0.256f)]
    [InlineData(0.7f, 1.12f)]
    public void A_special_level_s_start_shakes_by_1_6_and_then_by_12(float rest, float shaken)
    {
        var (game, _, _) = RunBench.Held();
        game.Seconds(1.6f);
        var shaker = Shaker(game, rest);
        using var heard = AtRaise.OfSpecialStarts(shaker);

        StartSpecial(13);
        Assert.True(game.RunUntil(() => heard.Amounts.Count == 1, 1.5f));
        Assert.Equal(shaken, heard.Amounts[0], 4);

        // Its end puts the amplitude back to rest at once.
        shaker.StopSpecial();
        Assert.Equal(rest, shaker.shakeAmount);
    }

    /// <summary>
    /// A special level starting while a pass's jolt is still settling lifts the shake no higher than either alone
    /// would from rest (the scene's camera rests at 0.03: a pass alone gives 0.21, a special start alone 0.576).
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    [InlineData(3f)]
    public void A_special_start_soon_after_a_pass_shakes_no_harder_than_either_alone(float after)
    {
        var (game, _, _) = RunBench.Held();
        game.Seconds(1.6f);
        var shaker = Shaker(game, 0.03f);

        RunMoves.Pass(game);
        game.Seconds(after);
        // The special start's two handlers, in the order the shaker subscribes them.
        shaker.SpecialShake();
        shaker.SpecialLevelStarted();

        Assert.InRange(shaker.shakeAmount, 0.03f * 1.6f, 0.576f + 1e-4f);
    }

    [Fact]
    public void During_a_boost_the_camera_holds_still_passes_add_nothing_and_a_special_start_only_multiplies_by_1_6()
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(1.6f);
        var shaker = Shaker(game, 0.05f);
        using var passes = AtRaise.OfPasses(shaker);
        using var specials = AtRaise.OfSpecialStarts(shaker);
        game.Frame();

        RunMoves.Collect(game, RunMoves.Boost);
        Assert.True(gm.boostOngoing);
        var held = shaker.Transform.LocalPosition;
        Assert.NotEqual(Rest, held);

        game.Seconds(0.5f);
        RunMoves.Pass(game);
        Assert.Equal(0.05f, passes.Amounts.Single());

        StartSpecial(13);
        Assert.True(game.RunUntil(() => specials.Amounts.Count == 1, 1.5f));
        Assert.Equal(0.08f, specials.Amounts[0], 5);

        // The lifted amplitude still settles, while the camera stays where the last shake before the boost left it.
        var amounts = new List<float> { shaker.shakeAmount };
        for (var i = 0; i < 40; i++)
        {
            game.Frame();
            amounts.Add(shaker.shakeAmount);
            Assert.Equal(held, shaker.Transform.LocalPosition);
        }
        AssertSettles(amounts, 0.05f, game.FrameTime);
        Assert.True(gm.boostOngoing);
    }

    [Fact]
    public void The_fatal_strike_sets_a_quarter_and_spends_the_budget_2_2_times_as_fast()
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(1.6f);
        var shaker = Shaker(game, 0.05f);
        shaker.StopShake("lol");
        Assert.Equal(0.05f, shaker.shakeAmount);
        Assert.Equal(1f, shaker.decreaseFactor);
        using var heard = AtRaise.OfStrikes(shaker);

        RunBench.Strike(game);
        Assert.Equal(0.25f, heard.Amounts[0]);
        Assert.Equal(2.2f, shaker.decreaseFactor);

        var budget = shaker.shakeDuration;
        var amounts = new List<float> { shaker.shakeAmount };
        for (var i = 0; i < 150; i++)
        {
            game.Frame();
            amounts.Add(shaker.shakeAmount);
        }
        Assert.Equal(budget - 150 * game.FrameTime * 2.2f, shaker.shakeDuration, 2);
        AssertSettles(amounts, 0.05f, game.FrameTime);
        Assert.True(gm.gameOver);
    }

    [Fact]
    public void A_spent_budget_leaves_the_camera_exactly_at_rest_and_before_the_run_it_never_moves()
    {
        var game = TestGame.Create();
        game.ReachMenu();
        var shaker = Shaker(game, 0.05f, budget: 0.5f);
        shaker.PassShake();
        for (var i = 0; i < 30; i++)
        {
            game.Frame();
            Assert.Equal(Rest, shaker.Transform.LocalPosition);
        }
        // The gate holds the shake back, not the settling: 8 frames down to 0.15, then 22 slow ones.
        Assert.InRange(shaker.shakeAmount, 0.15f - 23 * 0.1f / 60f, 0.15f - 21 * 0.1f / 60f);
        Assert.Equal(0.5f, shaker.shakeDuration);

        var gm = game.StartRun();
        Assert.True(gm.gameStarted);
        Assert.NotEqual(Rest, shaker.Transform.LocalPosition);
        game.Seconds(0.5f);
        Assert.Equal(0f, shaker.shakeDuration);
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
        game.Seconds(1f);
        Assert.Equal(0f, shaker.shakeDuration);
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
    }

    /// <summary>
    /// A menu shaker trembles and settles only until the run starts; from that frame on it stays where the last shaken
    /// frame left it. The scene's title goes with the hidden menu, so the test brings an element that stays shown.
    /// </summary>
    [Fact]
    public void A_menu_shaker_stops_trembling_and_settling_the_frame_the_run_starts()
    {
        var game = TestGame.Create();
        var gm = game.ReachMenu();
        var element = game.Engine.ActiveScene.CreateObject("Test Menu Element");
        element.Transform.LocalPosition = Rest;
        var shaker = element.AddComponent(new UIshake { shakeAmount = 3f, shakeDuration = 1000f });
        shaker.shakeAmount = 5f;
        var title = game.Engine.ActiveScene.FindFirstOfType<UIshake>()!.charTransform!;

        var seen = new List<Vector3>();
        while (!gm.startButton.Interactable)
        {
            game.Frame();
            seen.Add(element.Transform.LocalPosition);
            Assert.True(Vector3.Distance(Rest, element.Transform.LocalPosition) <= 5f);
        }
        Assert.True(seen.Distinct().Count() >= seen.Count - 1);
        Assert.True(shaker.shakeAmount < 5f);

        var (left, titleLeft, amount) = (element.Transform.LocalPosition, title.LocalPosition, shaker.shakeAmount);
        gm.startButton.Click();
        for (var i = 0; i < 60; i++)
        {
            game.Frame();
            Assert.Equal(left, element.Transform.LocalPosition);
            Assert.Equal(titleLeft, title.LocalPosition);
        }
        Assert.True(gm.gameStarted);
        Assert.Equal(amount, shaker.shakeAmount);
        Assert.NotEqual(Rest, left);
    }

    /// <summary>
    /// A boost gives the characters its own tremble radius: the run's tremble stops for the boost, the boost's own
    /// starts 1.7 s in, and afterwards the radius settles back to rest.
    /// </summary>
    [Fact]
    public void A_boost_gives_the_characters_their_boost_tremble_after_1_7_s_and_it_settles_after()
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(1.6f);
        var tremble = game.Engine.ActiveScene.FindFirstOfType<CharShakeScript>()!;
        var body = tremble.charTransform!;
        var rest = tremble.shakeAmount;
        // A spent budget puts the body back at its rest place, which shows where that is.
        var budget = tremble.shakeDuration;
        tremble.shakeDuration = 0f;
        game.Frame();
        var origin = body.LocalPosition;
        tremble.shakeDuration = budget;
        game.Frame();
        Assert.NotEqual(origin, body.LocalPosition);

        RunMoves.Collect(game, RunMoves.Boost);
        Assert.Equal(tremble.boostShakeAmount, tremble.shakeAmount);
        var held = body.LocalPosition;
        game.Seconds(1.65f);
        Assert.Equal(held, body.LocalPosition);

        game.Seconds(0.1f);
        var shaken = new List<Vector3>();
        for (var i = 0; i < 30; i++)
        {
            game.Frame();
            shaken.Add(body.LocalPosition);
            Assert.True(Vector3.Distance(origin, body.LocalPosition) <= tremble.boostShakeAmount + 1e-5f);
        }
        Assert.True(shaken.Distinct().Count() > 25);
        Assert.Equal(tremble.boostShakeAmount, tremble.shakeAmount);

        Assert.True(game.RunUntil(() => game.Count("BoostTime done!!") == 1, 6f));
        RunMoves.Pass(game);
        Assert.True(game.RunUntil(() => !gm.boostOngoing, 1f));
        game.Seconds((tremble.boostShakeAmount - rest) / 0.1f + 0.05f);
        Assert.InRange(tremble.shakeAmount, rest - 0.1f * game.FrameTime, rest);
    }
}
