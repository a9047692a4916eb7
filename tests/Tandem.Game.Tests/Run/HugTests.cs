using Tandem.Engine.IK;
using Tandem.Engine.Rendering;
using Tandem.Game.Presentation;
using Tandem.Game.Tests.Spawning;

namespace Tandem.Game.Tests.Run;

/// <summary>
/// What a hug does: the picture blooms and lets go again in two half-second steps, the pair speeds up to a cap, and
/// the bodies fold into the hug pose a moment after it begins and out of it when it ends; a boost takes the pose over.
/// Pick-ups top the hug bar up, and the hug's sound follows the sound switch.
/// </summary>
public class HugTests
{
    private const float RestFov = 60f;

    /// <summary>The first float above 34.</summary>
    private const float Over34 = 34.0000038f;

    private sealed record Body(CharController Controller, BipedIK Solver, HugArms Arms, Transform Leg, Transform Down, Transform Up)
    {
        public static Body Of(HeadlessGame game, int number)
        {
            var root = game.Engine.ActiveScene.FindWithTag("Char" + number)!;
            return new Body(root.GetComponent<CharController>()!, root.GetComponent<BipedIK>()!, root.GetComponent<HugArms>()!,
                root.Transform.Find("legRot")!, root.Transform.Find("LegPosDown")!, root.Transform.Find("LegPosUp")!);
        }

        public void AssertRest()
        {
            AssertNear(Down.LocalPosition, Leg.LocalPosition);
            Assert.Equal(Controller.startBodyWeight, Solver.BodyPositionWeight, 5);
        }

        public void AssertHugPose()
        {
            AssertNear(Up.LocalPosition, Leg.LocalPosition);
            Assert.Equal(Controller.hugBodyWeight, Solver.BodyPositionWeight, 5);
        }
    }

    private sealed record Hugging(HeadlessGame Game, GameManager Gm, Body One, Body Two)
    {
        public Camera Camera => Gm.mainCam;

        public Bloom Bloom => Gm.myBloom!;

        public void Press()
        {
            Game.Engine.Input.PressKey(Key.LeftArrow);
            Game.Engine.Input.PressKey(Key.RightArrow);
            Game.Frame();
        }

        public void Release()
        {
            Game.Engine.Input.ReleaseKey(Key.LeftArrow);
            Game.Engine.Input.ReleaseKey(Key.RightArrow);
            Game.Frame();
        }

        public int Running(string sequence) => Game.Engine.Sequences.Running.Count(s => s.Name == sequence && !s.IsDone);
    }

    /// <summary>A held run past its opening, the characters met and the controls shown.</summary>
    private static Hugging Start()
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(1.6f);
        return new Hugging(game, gm, Body.Of(game, 1), Body.Of(game, 2));
    }

    private static void AssertNear(float expected, float actual) => Assert.InRange(actual, expected - 1e-4f, expected + 1e-4f);

    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{actual} is not {expected}");

    [Fact]
    public void After_three_tenths_of_a_second_the_bloom_is_45_percent_in_and_it_returns_intensity_first_then_threshold()
    {
        var hug = Start();
        var (restIntensity, restThreshold) = (hug.Bloom.Intensity, hug.Bloom.Threshold);
        Assert.Equal(0.35f, restIntensity);
        Assert.Equal(0.92f, restThreshold);

        hug.Press();
        hug.Game.Frames(17);
        var intensity = restIntensity + (1.1f - restIntensity) * 0.45f;
        var threshold = restThreshold + (0.5f - restThreshold) * 0.45f;
        AssertNear(intensity, hug.Bloom.Intensity);
        AssertNear(threshold, hug.Bloom.Threshold);

        hug.Release();
        var frames = new List<(float Intensity, float Threshold)> { (hug.Bloom.Intensity, hug.Bloom.Threshold) };
        for (var i = 0; i < 70; i++)
        {
            hug.Game.Frame();
            frames.Add((hug.Bloom.Intensity, hug.Bloom.Threshold));
        }

        // The intensity comes back over half a second from where the hug left it, the threshold waiting.
        AssertNear(intensity + (restIntensity - intensity) / 30f, frames[0].Intensity);
        var intensityBack = frames.FindIndex(f => MathF.Abs(f.Intensity - restIntensity) < 1e-5f);
        Assert.InRange(intensityBack, 28, 30);
        Assert.All(frames.Take(intensityBack + 1), f => AssertNear(threshold, f.Threshold));
        AssertNear((intensity + restIntensity) / 2f, frames[14].Intensity);

        // Then the threshold, over the next half second.
        var thresholdBack = frames.FindIndex(f => MathF.Abs(f.Threshold - restThreshold) < 1e-5f);
        Assert.InRange(thresholdBack - intensityBack, 29, 31);
        Assert.All(frames.Skip(intensityBack), f => Assert.Equal(restIntensity, f.Intensity, 5));
        Assert.All(frames.Skip(thresholdBack), f => Assert.Equal(restThreshold, f.Threshold, 5));
        Assert.Equal(0, hug.Running("WhileHugging"));
    }

    /// <summary>A new hug during either half of the return ends the old sequence; the new one blooms from the resting values.</summary>
    [Theory]
    [InlineData(12)]
    [InlineData(42)]
    public void A_new_hug_during_the_return_takes_over_from_the_resting_bloom(int framesAfterRelease)
    {
        var hug = Start();
        var (restIntensity, restThreshold) = (hug.Bloom.Intensity, hug.Bloom.Threshold);
        hug.Press();
        hug.Game.Seconds(0.5f);
        hug.Release();
        hug.Game.Frames(framesAfterRelease);
        Assert.Equal(1, hug.Running("WhileHugging"));

        hug.Press();
        hug.Game.Frame();

        Assert.Equal(1, hug.Running("WhileHugging"));
        var t = 2 * 1.5f / 60f;
        AssertNear(restIntensity + (1.1f - restIntensity) * t, hug.Bloom.Intensity);
        AssertNear(restThreshold + (0.5f - restThreshold) * t, hug.Bloom.Threshold);
    }

    /// <summary>
    /// A hug adds 4 a second while the speed is at most 34, so it comes to rest just over 34; while a special level
    /// runs it adds nothing, whether the special level raises the speed itself (from below 28) or leaves it.
    /// </summary>
    [Theory]
    [InlineData(20f, false, 32f, 32.1f)]
    [InlineData(30f, false, Over34, 34.067f)]
    [InlineData(33.99f, false, Over34, 34.057f)]
    [InlineData(34f, false, 34.066f, 34.067f)]
    [InlineData(30f, true, 30f, 30f)]
    [InlineData(27f, true, 29.5f, 29.5f)]
    public void A_hug_speeds_the_pair_up_to_just_over_34_and_not_in_a_special_level(float from, bool special, float low, float high)
    {
        var (game, gm, _) = RunBench.Held();
        game.Seconds(1.6f);
        gm.gameSpeed = from;
        if (special) gm.SpecialLevelStarted();

        gm.StartHug();
        game.Seconds(3f);
        Assert.True(gm.Hugging);
        Assert.InRange(gm.gameSpeed, low, high);

        var settled = gm.gameSpeed;
        game.Seconds(3f);
        if (special) Assert.Equal(settled, gm.gameSpeed);
        else Assert.InRange(gm.gameSpeed, Over34, 34f + 4f / 60f);
    }

    [Fact]
    public void The_hug_pose_comes_0_15_s_after_the_hug_begins_and_leaves_when_it_ends()
    {
        var hug = Start();
        hug.One.AssertRest();
        hug.Two.AssertRest();
        Assert.Equal(RestFov, hug.Camera.FieldOfView);

        hug.Press();
        hug.Game.Frames(8);
        hug.One.AssertRest();
        Assert.Equal(RestFov, hug.Camera.FieldOfView);

        // 0.15 s after the hug began the pose moves in, at 3.75 a second.
        hug.Game.Frame();
        Assert.Equal(RestFov + (150f - RestFov) * 3.75f / 60f, hug.Camera.FieldOfView, 3);
        hug.Game.Frames(14);
        Assert.True(hug.Camera.FieldOfView < 150f);
        hug.Game.Frame();
        Assert.Equal(150f, hug.Camera.FieldOfView);
        foreach (var body in new[] { hug.One, hug.Two })
        {
            body.AssertHugPose();
            Assert.All(body.Arms.arms, arm => Assert.Equal(1f, arm.Weight, 4));
        }

        hug.Game.Seconds(0.5f);
        hug.One.AssertHugPose();
        Assert.Equal(150f, hug.Camera.FieldOfView);

        hug.Release();
        hug.Game.Seconds(0.3f);
        Assert.Equal(RestFov, hug.Camera.FieldOfView, 4);
        foreach (var body in new[] { hug.One, hug.Two })
        {
            body.AssertRest();
            Assert.All(body.Arms.arms, arm => Assert.Equal(0f, arm.Weight, 4));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void A_hug_that_ends_within_0_15_s_never_poses(int frames)
    {
        var hug = Start();
        hug.Press();
        hug.Game.Frames(frames - 1);
        hug.Release();

        for (var i = 0; i < 60; i++)
        {
            hug.Game.Frame();
            hug.One.AssertRest();
            hug.Two.AssertRest();
            Assert.Equal(RestFov, hug.Camera.FieldOfView);
        }
        Assert.Equal(0, hug.Running("Hug"));
    }

    /// <summary>
    /// A boost takes the pose over from a hug where it stands: no pose-out, so the view stays wide through the boost
    /// and after it, until the next hug begins from the resting view; the legs and body follow the boost instead.
    /// </summary>
    [Fact]
    public void A_boost_during_a_hug_ends_the_hug_pose_without_a_pose_out_and_the_view_stays_wide()
    {
        var hug = Start();
        hug.Press();
        hug.Game.Seconds(0.5f);
        Assert.Equal(150f, hug.Camera.FieldOfView);

        RunMoves.Collect(hug.Game, RunMoves.Boost);
        hug.Release();
        hug.Game.Seconds(0.5f);
        Assert.Equal(0, hug.Running("Hug"));
        Assert.Equal(150f, hug.Camera.FieldOfView);
        hug.One.AssertHugPose();
        hug.Two.AssertHugPose();

        Assert.True(hug.Game.RunUntil(() => hug.Game.Count("BoostTime done!!") == 1, 7f));
        RunMoves.Pass(hug.Game);
        Assert.True(hug.Game.RunUntil(() => !hug.Gm.boostOngoing, 1f));
        hug.Game.Seconds(0.4f);
        hug.One.AssertRest();
        hug.Two.AssertRest();
        Assert.Equal(150f, hug.Camera.FieldOfView);

        // The next hug poses in from the resting view, not from where the boost left it.
        hug.Game.Seconds(0.5f);
        hug.Press();
        hug.Game.Frames(9);
        Assert.Equal(RestFov + (150f - RestFov) * 3.75f / 60f, hug.Camera.FieldOfView, 3);
        hug.Game.Seconds(0.5f);
        hug.Release();
        hug.Game.Seconds(0.3f);
        Assert.Equal(RestFov, hug.Camera.FieldOfView, 4);
    }

    [Fact]
    public void A_boost_alone_poses_the_bodies_and_leaves_the_view()
    {
        var hug = Start();
        RunMoves.Collect(hug.Game, RunMoves.Boost);
        hug.Game.Seconds(0.3f);
        hug.One.AssertHugPose();
        hug.Two.AssertHugPose();
        Assert.Equal(RestFov, hug.Camera.FieldOfView);

        Assert.True(hug.Game.RunUntil(() => hug.Game.Count("BoostTime done!!") == 1, 7f));
        hug.Game.Seconds(1f);
        hug.One.AssertHugPose();
        RunMoves.Pass(hug.Game);
        Assert.True(hug.Game.RunUntil(() => !hug.Gm.boostOngoing, 1f));
        hug.Game.Seconds(0.3f);
        hug.One.AssertRest();
        hug.Two.AssertRest();
        Assert.Equal(RestFov, hug.Camera.FieldOfView);
    }

    /// <summary>A fall-hit names one character; only that one melts into the sky, over 2.5 s.</summary>
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    public void Only_the_named_character_fades_into_the_sky(string named)
    {
        var hug = Start();
        var sky = hug.Camera.BackgroundColor;
        var one = hug.One.Controller.charRend.Material;
        var two = hug.Two.Controller.charRend.Material;
        var (oneStart, twoStart) = (one.Color, two.Color);
        var (fading, fadingStart, still, stillStart) = named == "1" ? (one, oneStart, two, twoStart) : (two, twoStart, one, oneStart);

        hug.One.Controller.CharCollided(named);
        hug.Two.Controller.CharCollided(named);
        hug.Game.Seconds(1.25f);
        var half = Blend.Lerp(fadingStart, sky, 0.5f);
        Assert.InRange(fading.Color.R, half.R - 0.02f, half.R + 0.02f);
        Assert.InRange(fading.Color.G, half.G - 0.02f, half.G + 0.02f);
        Assert.InRange(fading.Color.B, half.B - 0.02f, half.B + 0.02f);
        hug.Game.Seconds(1.3f);

        Assert.Equal(sky, fading.Color);
        Assert.Equal(stillStart, still.Color);
        Assert.NotEqual(fadingStart, sky);
    }

    private static readonly Color BarAtRest = Color.FromBytes(98, 191, 223, 255);
    private static readonly Color BarLit = Color.FromBytes(189, 238, 255, 255);

    /// <summary>A pick-up tops both halves of the bar up (never past full) and lights them for 0.15 s.</summary>
    [Theory]
    [InlineData(RunMoves.Small, 0.5f, 0.52f)]
    [InlineData(RunMoves.Big, 0.5f, 0.6f)]
    [InlineData(RunMoves.Big, 0.95f, 1f)]
    public void A_pick_up_tops_the_bar_up_to_at_most_full_and_lights_it(string path, float fill, float topped)
    {
        var hug = Start();
        var rotator = RotatorManager.Instance!;
        rotator.hugbar_Right.FillAmount = fill;
        rotator.hugbar_Left.FillAmount = fill;

        RunMoves.Collect(hug.Game, path);
        // The frame's refill of a fortieth a second comes on top.
        Assert.InRange(rotator.hugbar_Right.FillAmount, topped, MathF.Min(1f, topped + hug.Game.FrameTime / 40f + 1e-5f));
        Assert.Equal(rotator.hugbar_Right.FillAmount, rotator.hugbar_Left.FillAmount);
        Assert.Equal(BarLit, rotator.hugbar_Right.Color);
        hug.Game.Seconds(0.13f);
        Assert.Equal(BarLit, rotator.hugbar_Left.Color);
        hug.Game.Seconds(0.04f);
        Assert.Equal(BarAtRest, rotator.hugbar_Left.Color);
        Assert.Equal(BarAtRest, rotator.hugbar_Right.Color);
    }

    /// <summary>During a hug a pick-up adds to the draining bar, and its flash back to rest shows for one frame at most.</summary>
    [Fact]
    public void A_pick_up_during_a_hug_adds_to_the_draining_bar_and_the_hug_keeps_it_lit()
    {
        var hug = Start();
        var bar = RotatorManager.Instance!.hugbar_Right;
        hug.Press();
        hug.Game.Seconds(0.3f);
        var before = bar.FillAmount;

        RunMoves.Collect(hug.Game, RunMoves.Small);
        Assert.Equal(before + 0.02f - hug.Game.FrameTime / 2f, bar.FillAmount, 4);
        var resting = 0;
        for (var i = 0; i < 30; i++)
        {
            hug.Game.Frame();
            if (bar.Color == BarAtRest) resting++;
        }
        Assert.InRange(resting, 0, 1);
        Assert.Equal(BarLit, bar.Color);
    }

    /// <summary>
    /// A boost under held controls ends the hug (the end is said, the end sound plays, the loop falls silent) but the
    /// controller still counts it as hugging, so the bar neither drains nor refills until a control is let go.
    /// </summary>
    [Fact]
    public void A_boost_under_held_controls_ends_the_hug_but_holds_the_bar_until_a_release()
    {
        var hug = Start();
        var rotator = RotatorManager.Instance!;
        var played = new List<string>();
        hug.Game.Engine.Audio.Played += (_, by) => played.Add(by);
        hug.Press();
        hug.Game.Seconds(0.5f);
        var stops = 0;
        void Stop() => stops++;
        RotatorManager.OnStopHug += Stop;
        try
        {
            RunMoves.Collect(hug.Game, RunMoves.Boost);
            hug.Game.Frame();
            Assert.Equal(1, stops);
            Assert.True(rotator.doingHug);
            Assert.False(hug.Gm.Hugging);
            Assert.Contains(AudioManager.Instance!.hugEndSound.GameObject.Name, played);
            Assert.False(rotator.hugSound.Enabled);

            var bar = rotator.hugbar_Right.FillAmount;
            hug.Game.Seconds(1.5f);
            Assert.Equal(bar, rotator.hugbar_Right.FillAmount);
            Assert.Equal(0, hug.Running("DoublePressController"));
            Assert.True(rotator.doingHug);

            hug.Game.Engine.Input.ReleaseKey(Key.RightArrow);
            hug.Game.Frame();
            hug.Game.Seconds(1f);
            Assert.False(rotator.doingHug);
            Assert.Equal(bar + 1f / 40f, rotator.hugbar_Right.FillAmount, 3);
        }
        finally
        {
            RotatorManager.OnStopHug -= Stop;
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_hug_sound_follows_the_sound_switch_through_the_whole_hug(int sound, bool heard)
    {
        var (game, _, _) = RunBench.Held(stored: s => s.SetInt("Sound", sound));
        game.Seconds(1.6f);
        var rotator = RotatorManager.Instance!;
        game.Engine.Input.PressKey(Key.LeftArrow);
        game.Engine.Input.PressKey(Key.RightArrow);
        for (var i = 0; i < 60; i++)
        {
            game.Frame();
            Assert.Equal(heard, rotator.hugSound.Enabled);
        }
        game.Engine.Input.ReleaseKey(Key.LeftArrow);
        game.Frames(3);
        Assert.False(rotator.hugSound.Enabled);
    }

    /// <summary>Sound switched either way in the middle of a hug: the hug loop still stops when the hug ends.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_hug_loop_stops_with_the_hug_whatever_the_switch_did_meanwhile(int sound)
    {
        var (game, _, _) = RunBench.Held(stored: s => s.SetInt("Sound", sound));
        game.Seconds(1.6f);
        var rotator = RotatorManager.Instance!;
        game.Engine.Input.PressKey(Key.LeftArrow);
        game.Engine.Input.PressKey(Key.RightArrow);
        game.Seconds(0.3f);
        if (sound == 0) AudioManager.Instance!.ToggleSoundOff();
        else AudioManager.Instance!.ToggleSoundOn();
        game.Seconds(0.3f);

        game.Engine.Input.ReleaseKey(Key.LeftArrow);
        game.Frames(3);
        Assert.False(rotator.doingHug);
        Assert.False(rotator.hugSound.Enabled);
    }
}
