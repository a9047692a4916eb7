using System.Text.Json;
using Tandem.Game.Tests.Obstacles;
using Tandem.Game.Tests.Pair;
using Tandem.Game.Tests.Run;

namespace Tandem.Game.Tests.Headless;

/// <summary>
/// The dodger autopilot: its model of the rig against the real rig, its sight against real flights, and the bot
/// itself passing a bar, hugging through a ring, and outliving the idle bot in a seeded run.
/// </summary>
public class DodgerTests
{
    [Fact]
    public void The_spinner_model_turns_as_the_rig_does_under_a_held_control_and_when_let_go()
    {
        var bench = new FlightBench();
        bench.Hold(0f);
        var rotator = RotatorManager.Instance!;
        var body = rotator.GetComponent<Rigidbody>()!;
        var pushed = 0;
        var coasted = 0;
        StepProbe.Attach(bench.Game, () =>
        {
            if (rotator.rightMovePressed) pushed++;
            else if (pushed > 0) coasted++;
        });
        var start = Angles.Yaw(rotator.Transform.Rotation);
        var input = bench.Game.Engine.Input;

        input.PressKey(Key.RightArrow);
        bench.Game.Seconds(0.4f);
        input.ReleaseKey(Key.RightArrow);
        bench.Game.Seconds(0.3f);

        var angle = 0f;
        var speed = 0f;
        SpinModel.Advance(ref angle, ref speed, 1, pushed);
        SpinModel.Advance(ref angle, ref speed, 0, coasted);
        Assert.True(pushed > 30 && coasted > 20, $"{pushed} steps pushed, {coasted} coasted");
        Assert.Equal(speed, body.AngularVelocity.Y, 2);
        Assert.Equal(angle, Angles.Wrap(Angles.Yaw(rotator.Transform.Rotation) - start), 2);
    }

    [Fact]
    public void The_spring_forecast_foretells_how_far_apart_a_special_level_throws_the_pair()
    {
        var bench = new FlightBench();
        var run = bench.Hold(0f);
        var character = run.char1.Transform;
        var forecast = new SpringForecast();
        var frame = bench.Game.FrameTime;
        // Past the characters' meeting at the start of the run, which moves them too.
        for (var i = 0; i < 90; i++)
        {
            forecast.Observe(character.LocalPosition.Length(), frame);
            bench.Game.Frame();
        }
        Assert.False(forecast.Active);

        run.SpecialLevelStarted();
        forecast.Observe(character.LocalPosition.Length(), frame);
        Assert.True(forecast.Active);
        var ahead = new[] { 0.25f, 0.6f, 1f, 1.35f, 2f };
        var foretold = ahead.Select(forecast.At).ToArray();
        var seen = new float[ahead.Length];
        for (var t = frame; t < 2.05f; t += frame)
        {
            bench.Game.Frame();
            forecast.Observe(character.LocalPosition.Length(), frame);
            for (var i = 0; i < ahead.Length; i++)
                if (MathF.Abs(t - ahead[i]) < frame * 0.5f) seen[i] = character.LocalPosition.Length();
        }

        for (var i = 0; i < ahead.Length; i++) Assert.True(MathF.Abs(foretold[i] - seen[i]) < 0.15f, $"at {ahead[i]} s: foretold {foretold[i]}, saw {seen[i]}");
        Assert.False(forecast.Active);
    }

    [Theory]
    [InlineData("Obstacle_Big_1")]
    [InlineData("Obstacle_Big_Rot_fast_2")]
    [InlineData("Obstacle_Big_2_Rot_1")]
    [InlineData("Obstacle_PikeBall_1")]
    [InlineData("Obstacle_1")]
    public void The_sight_foretells_which_rig_angles_a_flight_strikes(string name)
    {
        var bench = new FlightBench();
        bench.Hold(0f);
        var obstacle = bench.Place(name, FlightBench.StartOf(name));
        bench.Game.Frame();
        var blocked = Sight(bench.Game, obstacle, 30f);
        bench.Game.Engine.ActiveScene.Destroy(obstacle);
        bench.Game.Frame();

        var checkedAngles = 0;
        for (var degrees = 5; degrees < 360; degrees += 30)
        {
            var k = degrees / 5;
            // Angles right at a boundary can go either way between two candidates; the test asks the clear ones.
            var clear = blocked[(k + 71) % 72] == blocked[k] && blocked[(k + 1) % 72] == blocked[k];
            if (!clear) continue;
            checkedAngles++;
            Assert.True(bench.Strikes(name, degrees) == blocked[k], $"{name} at {degrees}: sight said {(blocked[k] ? "struck" : "free")}");
        }
        Assert.True(checkedAngles >= 8, $"only {checkedAngles} clear angles");
    }

    [Theory]
    [InlineData("Obstacle_Big_1", 20f)]
    [InlineData("Obstacle_Big_Rot_fast_1", 20f)]
    [InlineData("Obstacle_Big_2_Rot_2", 30f)]
    [InlineData("Obstacle_PikeBall_2", 30f)]
    public void The_dodger_turns_the_pair_past_an_obstacle_placed_across_its_path(string name, float speed)
    {
        var bench = new FlightBench();
        bench.Hold(0f, speed);
        var obstacle = bench.Place(name, new Vector3(0, -30f, 0));
        bench.Game.Frame();
        // The pair starts deep inside the angles the obstacle will strike when it gets there.
        var blocked = Sight(bench.Game, obstacle, speed);
        var start = Enumerable.Range(0, 72).MaxBy(k => Enumerable.Range(-6, 13).Count(d => blocked[(k + d + 72) % 72])) * 5f;
        Assert.True(blocked[(int)(start / 5f)]);
        var rig = RotatorManager.Instance!.Transform;
        rig.Rotation = Blend.AboutY(start);
        bench.Game.AddPlayer(new DodgerBot());
        using var hits = Heard.Collisions();

        bench.Game.RunUntil(() => hits.Count > 0 || obstacle.Transform.Position.Y > 6f, 5f);

        Assert.Equal(0, hits.Count);
        Assert.True(obstacle.Transform.Position.Y > 6f);
        Assert.True(MathF.Abs(Angles.Wrap(Angles.Yaw(rig.Rotation) - start * Angles.Degree)) > 10f * Angles.Degree);
    }

    [Fact]
    public void The_dodger_hugs_through_a_ring_and_lets_go_once_it_has_passed()
    {
        var bench = new FlightBench();
        var run = bench.Hold(0f, 20f);
        // No hug starts during a boost: hold the speed through a special level's flag instead.
        run.boostOngoing = false;
        run.specialLevelGoing = true;
        var rotator = RotatorManager.Instance!;
        bench.Game.AddPlayer(new DodgerBot());
        using var hits = Heard.Collisions();
        var hugged = false;
        var ring = bench.Place("Obstacle_VanillaRing_1", new Vector3(0, -30f, 0));

        bench.Game.RunUntil(() =>
        {
            hugged |= rotator.doingHug;
            return hits.Count > 0 || ring.Transform.Position.Y > 2f;
        }, 5f);
        bench.Game.Frames(3);

        Assert.Equal(0, hits.Count);
        Assert.True(hugged);
        Assert.False(rotator.doingHug);
        Assert.False(rotator.leftMovePressed || rotator.rightMovePressed);
        // The bar paid for about half a second of hug, not more.
        Assert.InRange(rotator.hugbar_Right.FillAmount, 0.6f, 0.95f);
    }

    [Fact]
    public void In_a_boost_the_dodger_flies_through_a_row_of_bars_too_close_together_to_stop_for_each()
    {
        var bench = new FlightBench();
        var run = bench.Hold(0f, 45f);
        // The bench holds its speed through the boost flag, and a boost is not taken during a boost.
        run.boostOngoing = false;
        RunMoves.Collect(bench.Game, RunMoves.Boost);
        Assert.True(run.boostOngoing);
        // Eight long bars a third of a second apart at the boost's speed, each turned 45 degrees on from the one
        // before: their gaps go round the tunnel faster than a turn that stops at each could follow.
        var bars = Enumerable.Range(0, 8).Select(i => bench.Game.Engine.ActiveScene.Instantiate(
            bench.Game.Engine.Resources.Load<Template>("Prefabs/Obstacles/Obstacle_Big_1")!, new Vector3(0, -30f - 15.75f * i, 0), Blend.AboutY(45f * i))).ToList();
        bench.Game.AddPlayer(new DodgerBot());
        using var hits = Heard.Collisions();

        bench.Game.RunUntil(() => hits.Count > 0 || bars[^1].Transform.Position.Y > 6f, 6f);

        Assert.Equal(0, hits.Count);
        Assert.True(run.boostOngoing);
        Assert.True(bars[^1].Transform.Position.Y > 6f);
    }

    [Fact]
    public void A_dodger_run_outlives_the_idle_bot_on_the_same_seed_by_far_and_plays_the_same_twice()
    {
        var idle = Sim("idle", seconds: 0);
        var dodger = Sim("dodger", seconds: 60);
        var again = Sim("dodger", seconds: 60);

        Assert.True(idle.GetProperty("gameOver").GetBoolean());
        Assert.True(dodger.GetProperty("seconds").GetDouble() >= 3 * idle.GetProperty("seconds").GetDouble(),
            $"dodger {dodger.GetProperty("seconds")} s, idle {idle.GetProperty("seconds")} s");
        Assert.True(dodger.GetProperty("passed").GetInt32() > 10);
        Assert.Equal(Decided(dodger), Decided(again));
    }

    private static JsonElement Sim(string bot, float seconds)
    {
        var output = new StringWriter();
        var code = HeadlessRunner.Run(new SimOptions { Seed = 5, Bot = bot, Seconds = seconds, Sets = [new("TutorialCheck", "1")] }, output);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output.ToString());
        return doc.RootElement.Clone();
    }

    /// <summary>Everything in a report the game decided (timings differ from run to run).</summary>
    private static string Decided(JsonElement report) =>
        string.Join(",", report.EnumerateObject().Where(p => p.Name != "perf").Select(p => p.ToString()));

    /// <summary>The candidate angles the sight finds struck for <paramref name="obstacle"/>, with the pair as it is posed now.</summary>
    private static bool[] Sight(HeadlessGame game, GameObject obstacle, float speed)
    {
        var parts = new List<Collider>();
        foreach (var tag in new[] { "Char1_fys", "Char2_fys" })
            foreach (var part in game.Engine.ActiveScene.FindGameObjectsWithTag(tag)) parts.Add(part.GetComponent<Collider>()!);
        var rig = RotatorManager.Instance!.Transform;
        var pose = new PosedPair();
        pose.Capture(rig, parts);
        var sight = new PairSight();
        sight.Use(pose, rig);
        var blocked = new bool[PairSight.Candidates];
        Assert.True(sight.Blocked(game.Engine.Physics, obstacle, speed, blocked));
        return blocked;
    }
}
