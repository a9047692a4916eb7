/*
 * Places obstacles in a headless run and checks their tint, whoosh, turning and collapse as game
 * time is stepped. A test builds its own FlightBench, calls Hold first so speed and rig angle stay
 * fixed, then Place, and from there advances frames or seconds and reads the controller, renderers
 * and bodies. Where a run has to end, an Obstacle_1 is flown into the pair and Heard.Collisions
 * tells when it struck. Turns and Yaw measure rotation, while Gap and AssertClose compare colours.
 */
using Tandem.Engine.Audio;
using Tandem.Engine.Rendering;
using Tandem.Game.Tests.Pair;

namespace Tandem.Game.Tests.Obstacles;

/// <summary>
/// One obstacle's life in a real run: it rises and darkens out of the sky toward the distance marker, whooshes
/// past the sound slab, and at the run's end stops, drops its parts, melts into the sky and is gone.
/// </summary>
public class ObstacleFlightTests
{
    /// <summary>
    /// The last argument is a byte like the others, so alpha is 1/255 and not 1; the tint test
    /// asserts that too.
    /// </summary>
    private static readonly Color EndColor = Color.FromBytes(49, 47, 47, 1);

    /// <summary>
    /// Shares the fairness tests' list, so a template added there is put through the collapse test
    /// here as well.
    /// </summary>
    public static TheoryData<string> Templates => ObstacleFairnessTests.Templates;

    [Theory]
    [InlineData(5f)]
    [InlineData(30f)]
    [InlineData(45f)]
    public void The_tint_runs_from_the_sky_at_the_spawn_point_to_the_obstacle_colour_at_the_marker_whatever_the_speed(float speed)
    {
        var bench = new FlightBench();
        var run = bench.Hold(speed: speed);
        var sky = run.mainCam.BackgroundColor;
        var marker = bench.Game.Engine.ActiveScene.FindWithTag("DistanceTarget")!.Transform.Position.Y;
        var obstacle = bench.Place("Obstacle_Big_2", new Vector3(0, -50f, 0));
        var controller = obstacle.GetComponent<ObstacleController>()!;
        // Negative while the spawn point lies below the marker. The offset it divides in the loop
        // is negative too, so the signs cancel.
        var startDistance = -50f - marker;

        // The tint lags the position by a frame, so this first frame shows the fraction covered at
        // the spawn point, which is 0: the colour must equal the sky exactly.
        bench.Game.Frame();
        // Both bars (the root is bar A), the root's own renderer last.
        Assert.Equal(2, controller.myRenderers.Count);
        Assert.Same(obstacle.GetComponent<Renderer>(), controller.myRenderers[^1]);
        Assert.All(controller.myRenderers, r => Assert.Equal(sky, r.Material.Color));

        // Each frame shows the fraction of the way covered by the end of the frame before.
        var halfway = false;
        while (obstacle.Transform.Position.Y < marker)
        {
            // Read before the frame is run, to match the lag. With a marker at −10, say,
            // startDistance is −40, and at −30 the fraction is 1 − (−20 / −40) = 0.5.
            var covered = 1f - (obstacle.Transform.Position.Y - marker) / startDistance;
            bench.Game.Frame();
            var expected = Blend.Lerp(sky, EndColor, covered);
            Assert.All(controller.myRenderers, r => AssertClose(expected, r.Material.Color));
            // Proves that the loop sampled the middle of the blend and not just its two ends.
            halfway |= covered is > 0.45f and < 0.55f;
        }
        Assert.True(halfway);

        // The loop ends with the obstacle at or beyond the marker but its colour a frame behind,
        // so the last step needs time to show.
        bench.Game.Frames(2);
        var arrived = controller.Approach;
        Assert.True(arrived >= 1f);
        // At speed 5 the obstacle would cover another unit in this time, and 9 at speed 45, so an
        // unchanged Approach shows that the fraction is held once it has arrived.
        bench.Game.Seconds(0.2f);
        Assert.Equal(arrived, controller.Approach);
        Assert.Equal(1f / 255f, EndColor.A);
        Assert.All(controller.myRenderers, r => AssertClose(EndColor, r.Material.Color));
    }

    [Fact]
    public void An_obstacle_that_starts_after_the_run_has_ended_never_moves_and_comes_apart()
    {
        var bench = new FlightBench();
        var run = bench.Hold();
        using var hits = Heard.Collisions();
        bench.Place("Obstacle_1", FlightBench.StartOf("Obstacle_1"));
        Assert.True(bench.Game.RunUntil(() => hits.Count > 0, 2f));
        Assert.True(run.gameOver);

        // Placed only after the collision has been raised, so it cannot learn of the run's end
        // from that event.
        var late = bench.Place("Obstacle_Big_2", new Vector3(0, -20f, 0));
        var bars = late.Transform.Children.Select(c => c.GameObject).ToList();
        bench.Game.Frame();
        bench.Game.Seconds(1f);

        var sky = run.mainCam.BackgroundColor;
        // Exact equality, since the root must not move at all. The bars are bodies of their own
        // and fall away from it.
        Assert.Equal(-20f, late.Transform.Position.Y);
        Assert.True(late.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.All(bars, bar =>
        {
            Assert.True(bar.Transform.Position.Y < -23f, $"{bar.Name} hangs at {bar.Transform.Position.Y}");
            Assert.False(bar.GetComponent<Rigidbody>()!.IsKinematic);
        });
        // It never rose, so it never took on any colour: melting into the sky leaves it exactly
        // the sky's.
        Assert.All(late.GetComponent<ObstacleController>()!.myRenderers, r => Assert.Equal(sky, r.Material.Color));
        Assert.All(bars.Append(late), part => Assert.All(part.Behaviours.OfType<Collider>(), c => Assert.False(c.Enabled)));

        // One frame, 1 s and 1.4 s make about 2.42 s, still short of the 2.5 s collapse; the next
        // 0.2 s goes past it.
        bench.Game.Seconds(1.4f);
        Assert.False(late.IsDestroyed);
        bench.Game.Seconds(0.2f);
        Assert.True(late.IsDestroyed);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void At_a_collision_every_obstacle_drops_its_parts_melts_into_the_sky_and_is_gone_two_and_a_half_seconds_later(string name)
    {
        var bench = new FlightBench();
        var run = bench.Hold();
        var sky = run.mainCam.BackgroundColor;
        // Starts 28 below the obstacle that strikes, so it is still well under the pair when the
        // run ends and collapses because of the event, not a hit of its own.
        var inFlight = bench.Place(name, new Vector3(0, -40f, 0));
        var controller = inFlight.GetComponent<ObstacleController>()!;
        var collapses = 0;
        // Counts the collapse sequences of this controller alone, as the striking obstacle starts
        // its own. It must be attached before the strike.
        bench.Game.Engine.Sequences.Started += s => collapses += s.Owner == controller && s.Name == "DestroyMe" ? 1 : 0;
        var parts = new List<GameObject>();
        var colours = new List<Color>();
        using var hits = Heard.Collisions();
        void Struck(string _)
        {
            // One strike can raise the event more than once. Only the first raise is recorded, so
            // the colours stay those from the start of the collapse.
            if (parts.Count > 0) return;
            parts.AddRange(controller.myRenderers.Select(r => r.GameObject));
            colours.AddRange(controller.myRenderers.Select(r => r.Material.Color));
        }
        CharCollison.OnCollision += Struck;
        try
        {
            bench.Place("Obstacle_1", FlightBench.StartOf("Obstacle_1"));
            Assert.True(bench.Game.RunUntil(() => hits.Count > 0, 2f));
        }
        finally
        {
            // The event is static: a handler left on it would outlive this test and be called by
            // later runs.
            CharCollison.OnCollision -= Struck;
        }

        // Every raise of the collision reached the obstacle and began one more collapse.
        Assert.Equal(hits.Count, collapses);
        Assert.True(controller.gameOver);
        // Taken after the strike, as the baseline for the fall measured below.
        var heights = parts.Select(p => p.Transform.Position.Y).ToList();
        Assert.All(parts, part =>
        {
            Assert.All(part.Behaviours.OfType<Collider>(), c => Assert.False(c.Enabled));
            var body = part.GetComponent<Rigidbody>()!;
            Assert.False(body.IsKinematic);
            Assert.True(body.UseGravity);
        });
        // It has colour to lose: it had come a good way out of the sky.
        Assert.All(colours, c => Assert.True(Gap(c, sky) > 0.1f));

        bench.Game.Seconds(1.25f);
        Assert.All(parts.Zip(heights), p => Assert.True(p.First.Transform.Position.Y < p.Second - 3f, $"{p.First.Name} did not fall"));
        // Half of the 2.5 s has gone, so half of the distance to the sky colour should be left: a
        // gap of 0.4 at the strike would now be 0.2. The ratio is compared to one decimal place.
        Assert.All(parts.Zip(colours), p => Assert.Equal(0.5f, Gap(p.First.GetComponent<Renderer>()!.Material.Color, sky) / Gap(p.Second, sky), 1));

        // This brings the total to 2.4 s. About 0.1 / 2.5 = 0.04 of the colour is left, under the
        // 0.06 allowed, and the object still exists; 0.15 s more passes the end.
        bench.Game.Seconds(1.15f);
        Assert.False(inFlight.IsDestroyed);
        Assert.All(parts.Zip(colours), p => Assert.InRange(Gap(p.First.GetComponent<Renderer>()!.Material.Color, sky) / Gap(p.Second, sky), 0f, 0.06f));
        bench.Game.Seconds(0.15f);
        Assert.True(inFlight.IsDestroyed);
        Assert.All(parts, part => Assert.True(part.IsDestroyed));
        Assert.DoesNotContain(bench.Game.LogLines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_whoosh_plays_once_as_the_obstacle_passes_the_sound_slab_only_with_sound_on(int sound, int whooshes)
    {
        // The setting is stored before the game is created, so the run starts with it.
        var bench = new FlightBench(stored: s => s.SetInt("Sound", sound));
        bench.Hold();
        var obstacle = bench.Place("Obstacle_1", new Vector3(0, -12f, 2.35f));
        var whoosh = bench.Game.Engine.Resources.Load<AudioClip>(ObstacleController.WhooshPath)!.Name;
        var heard = new List<float>();
        // Played reports names, so both the source and the clip are matched to keep other sounds
        // out of the count.
        bench.Game.Engine.Audio.Played += (clip, source) =>
        {
            if (source == obstacle.Name && clip == whoosh) heard.Add(obstacle.Transform.Position.Y);
        };

        bench.Game.RunUntil(() => obstacle.Transform.Position.Y > -2.5f, 2f);

        Assert.Equal(whooshes, heard.Count);
        // The block's underside is 0.35 below its centre: it reaches the slab at −4 a frame's travel after −4.45.
        Assert.All(heard, y => Assert.InRange(y, -4.9f, -3.5f));
        // From about −4.45 to −2.5 takes some 0.07 s at speed 30, so a whoosh that began is still
        // sounding here.
        Assert.Equal(whooshes == 1, obstacle.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Theory]
    [InlineData("Obstacle_Big_Rot_1", "Obstacle_Big_Rot_2")]
    [InlineData("Obstacle_Big_Rot_fast_1", "Obstacle_Big_Rot_fast_2")]
    [InlineData("Obstacle_Big_2_Rot_1", "Obstacle_Big_2_Rot_2")]
    [InlineData("Obstacle_PikeBall_1", "Obstacle_PikeBall_2")]
    public void Paired_rotators_turn_at_their_speed_in_opposite_senses_and_go_on_turning_as_they_collapse(string first, string second)
    {
        var bench = new FlightBench();
        // A slow run keeps both rotators far below the pair through both measurements.
        bench.Hold(speed: 5f);
        var one = bench.Place(first, new Vector3(0, -50f, 0));
        var two = bench.Place(second, new Vector3(0, -50f, 0));
        bench.Game.Frame();
        var rotator = one.GetComponent<ObstacleRotator>()!;
        Assert.True(rotator.rotateSpeed > 0f);
        Assert.Equal(rotator.rotateSpeed, two.GetComponent<ObstacleRotator>()!.rotateSpeed);

        var (turnOne, turnTwo) = Turns(bench.Game, one, two, 30);
        // Thirty frames at 60 a second are half a second, so a speed of 60 degrees a second gives
        // 30 degrees, signed by the first rotator's direction.
        var expected = rotator.rotateSpeed * rotator.rotateDirection * 0.5f;
        Assert.Equal(expected, turnOne, 1);
        Assert.Equal(-expected, turnTwo, 1);

        // The run ends; the collapsing obstacles still turn.
        using var hits = Heard.Collisions();
        bench.Place("Obstacle_1", FlightBench.StartOf("Obstacle_1"));
        // At 5 a second the 12 units up to the pair can take 2.4 s, hence a longer limit than the
        // 2 s used at speed 30.
        Assert.True(bench.Game.RunUntil(() => hits.Count > 0, 4f));
        (turnOne, turnTwo) = Turns(bench.Game, one, two, 30);
        Assert.Equal(expected, turnOne, 1);
        Assert.Equal(-expected, turnTwo, 1);
    }

    /// <summary>Degrees each obstacle turns about its own vertical axis over <paramref name="frames"/> frames.</summary>
    private static (float, float) Turns(HeadlessGame game, GameObject one, GameObject two, int frames)
    {
        float turnOne = 0f, turnTwo = 0f;
        for (var i = 0; i < frames; i++)
        {
            var (before1, before2) = (one.Transform.Rotation, two.Transform.Rotation);
            game.Frame();
            // Summed frame by frame, because comparing only the first and last rotation would lose
            // whole turns.
            turnOne += Yaw(one.Transform.Rotation, before1);
            turnTwo += Yaw(two.Transform.Rotation, before2);
        }
        return (turnOne, turnTwo);
    }

    /// <summary>The turn from <paramref name="before"/> to <paramref name="after"/> about the object's own up axis, in degrees.</summary>
    private static float Yaw(Quaternion after, Quaternion before)
    {
        // Undoing the earlier rotation first leaves the turn in the object's own frame. For a turn
        // of θ about Y, Y is sin(θ/2) and W is cos(θ/2): at 90 degrees both are 0.707, the
        // arctangent gives 45, and doubling restores 90.
        var delta = Quaternion.Conjugate(before) * after;
        return 2f * MathF.Atan2(delta.Y, delta.W) * (180f / MathF.PI);
    }

    /// <summary>
    /// Straight-line distance over the four channels, alpha included.
    /// </summary>
    private static float Gap(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4());

    private static void AssertClose(Color expected, Color actual)
    {
        // The tolerance is far below one byte step of a single channel (1/255, about 0.004).
        Assert.True(Gap(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
    }
}
