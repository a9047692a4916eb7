using Tandem.Engine.Animation;
using Tandem.Game.Tests.Obstacles;

namespace Tandem.Game.Tests.Pair;

/// <summary>
/// A real strike on either character: the collision's payload, both bodies going limp with the struck one thrown
/// up, the limp parts falling past the colour-fade volumes to the floor, and blood where they land.
/// </summary>
public class CollisionRagdollTests
{
    private const float Step = GameTime.FixedStep;

    private sealed record Character(GameObject Root, RagdollManager Ragdoll, List<GameObject> Parts)
    {
        public float Mass => Parts.Sum(p => p.GetComponent<Rigidbody>()!.Mass);

        /// <summary>The body's upward momentum: pushes show in it, the joints' inner forces cancel out of it.</summary>
        public float Lift => Parts.Sum(p => p.GetComponent<Rigidbody>()!.Mass * p.GetComponent<Rigidbody>()!.Velocity.Y);
    }

    private static Character Find(HeadlessGame game, int number)
    {
        var root = game.Engine.ActiveScene.FindWithTag($"Char{number}")!;
        return new Character(root, root.GetComponent<RagdollManager>()!, game.Engine.ActiveScene.FindGameObjectsWithTag($"Char{number}_fys"));
    }

    [Theory]
    [InlineData(0f, 1, 350f)]
    [InlineData(180f, 2, 110f)]
    public void A_strike_names_the_struck_character_and_both_bodies_go_limp_with_the_struck_one_pushed_up(float angle, int struck, float push)
    {
        var bench = new FlightBench();
        var run = bench.Hold(angle);
        var game = bench.Game;
        var characters = new[] { Find(game, 1), Find(game, 2) };
        Assert.All(characters, c =>
        {
            Assert.Equal(11, c.Parts.Count);
            Assert.Equal(11, c.Ragdoll.listOfRb.Count);
        });
        var hearts = new[] { run.heart1, run.heart2 }.Select(h => h.GameObject.GetComponent<AnimationPlayer>()!).ToList();
        Assert.All(hearts, h => Assert.True(h.IsPlaying));

        // Each step's start shows the bodies as the step before left them.
        var steps = new List<float[]>();
        StepProbe.Attach(game, () => steps.Add([characters[0].Lift, characters[1].Lift]));
        using var hits = Heard.Collisions();
        var raisedAt = -1;
        void Struck(string _) => raisedAt = raisedAt < 0 ? steps.Count : raisedAt;
        CharCollison.OnCollision += Struck;
        try
        {
            bench.Place("Obstacle_1", FlightBench.StartOf("Obstacle_1"));
            Assert.True(game.RunUntil(() => hits.Count > 0, 2f));
        }
        finally
        {
            CharCollison.OnCollision -= Struck;
        }
        game.Frames(2);

        // The block meets several parts of one character in one step; the first touch ends the run, the rest raise nothing.
        Assert.Equal([$"Char{struck}_fys"], hits.Payloads);
        Assert.All(characters, c =>
        {
            Assert.Equal(11, c.Ragdoll.listOfRb.Count);
            Assert.Equal(11, c.Ragdoll.listOfRb.Distinct().Count());
            Assert.False(c.Ragdoll.bodyIK!.Enabled);
            Assert.All(c.Parts, part =>
            {
                var body = part.GetComponent<Rigidbody>()!;
                Assert.False(body.IsKinematic);
                Assert.True(body.UseGravity);
                var collider = part.Behaviours.OfType<Collider>().Single();
                Assert.True(collider.Enabled);
                Assert.False(collider.IsTrigger);
            });
        });
        Assert.All(hearts, h => Assert.False(h.IsPlaying));

        // Each part of the struck body is pushed once, in the step after the strike. Both bodies weigh the same and
        // fall alike, so the difference is the push.
        var after = steps[raisedAt + 1];
        var thrown = struck - 1;
        var untouched = 2 - struck;
        Assert.Equal(characters[0].Mass, characters[1].Mass);
        var damping = 1f - characters[thrown].Parts[0].GetComponent<Rigidbody>()!.LinearDamping * Step;
        Assert.Equal(characters[thrown].Parts.Count * push * Step * damping, after[thrown] - after[untouched], 1);
        // The untouched body only starts to fall: at most one step of gravity, no push.
        Assert.InRange(after[untouched], -characters[untouched].Mass * 9.81f * Step - 0.01f, 0.01f);
    }

    /// <summary>
    /// A ring missed without a hug touches six parts of each body in one step. The strike is one game over: one
    /// collision, one finished game reported, one fade-out line, and both bodies fall in view to the floor.
    /// </summary>
    [Theory]
    [InlineData("Obstacle_1", 0f)]
    [InlineData("Obstacle_VanillaRing_1", 0f)]
    [InlineData("Obstacle_VanillaRing_1", 90f)]
    [InlineData("Obstacle_Big_Ring_1", 0f)]
    [InlineData("Obstacle_Ring_Tunnel_1", 30f)]
    public void One_strike_is_one_game_over_and_both_bodies_fall_in_view_to_the_floor(string name, float angle)
    {
        var analytics = new MemoryAnalytics();
        var bench = FlightBench.Reporting(analytics);
        bench.Hold(angle);
        var game = bench.Game;
        var parts = new[] { 1, 2 }.SelectMany(n => game.Engine.ActiveScene.FindGameObjectsWithTag($"Char{n}_fys")).ToList();
        var highest = float.MinValue;
        StepProbe.Attach(game, () => highest = Math.Max(highest, parts.Max(p => p.Transform.Position.Y)));
        using var hits = Heard.Collisions();

        bench.Place(name, FlightBench.StartOf(name));
        Assert.True(game.RunUntil(() => hits.Count > 0, 2f), "the obstacle never struck");
        game.Seconds(3.5f);

        Assert.Single(hits.Payloads);
        Assert.Equal(1, analytics.Count(AnalyticsCall.GameFinished));
        Assert.Equal(1, game.Count("HFAHSAHFAKIÆL"));
        // The camera hangs 14 above the rig looking down: the bodies stay well below it.
        Assert.InRange(highest, -1f, 6f);
        Assert.All(parts, p => Assert.InRange(p.Transform.Position.Y, -29.6f, -27f));
    }

    [Fact]
    public void Limp_parts_fall_past_the_colour_fade_volumes_to_the_floor_and_bleed_once_per_landing()
    {
        var bench = new FlightBench();
        bench.Hold();
        var game = bench.Game;
        var created = new CreatedObjects();
        game.Engine.Trace.Sink = created;
        var parts = game.Engine.ActiveScene.FindGameObjectsWithTag("Char1_fys").Concat(game.Engine.ActiveScene.FindGameObjectsWithTag("Char2_fys")).ToList();
        var landings = new List<ContactPoint>();
        foreach (var part in parts.Where(p => p.GetComponent<FloorCollison>() is not null)) part.AddComponent(new FloorContactProbe(landings));
        using var fallHits = Heard.FallHits();
        using var hits = Heard.Collisions();

        bench.Place("Obstacle_1", FlightBench.StartOf("Obstacle_1"));
        Assert.True(game.RunUntil(() => hits.Count > 0, 2f));
        Assert.Empty(fallHits.Payloads);
        game.Seconds(3.5f);

        // Every part came down to the floor's top, 29.5 below the rig, and none went through it.
        Assert.All(parts, p => Assert.InRange(p.Transform.Position.Y, -29.6f, -27f));
        // Each part passed both volumes once on the way down.
        Assert.Equal(22, fallHits.Payloads.Count(p => p == "1"));
        Assert.Equal(22, fallHits.Payloads.Count(p => p == "2"));
        Assert.Equal(44, fallHits.Count);

        var blood = created.Of("Prefabs/Effects/BloodSplatter").ToList();
        Assert.True(landings.Count >= 11, $"only {landings.Count} floor contacts");
        Assert.Equal(landings.Count, blood.Count);
        Assert.All(blood.Zip(landings), b =>
        {
            Assert.True(Vector3.Distance(b.Second.Point, b.First.Transform.Position) < 1e-3f);
            Assert.True(Vector3.Dot(b.First.Transform.Up, Vector3.UnitY) > 0.99f, "the burst points away from the floor");
            Assert.Null(b.First.Transform.Parent);
        });
        Assert.DoesNotContain(game.LogLines, l => l.Level == LogLevel.Error);
    }
}
