/*
 * Builds a one-camera scene with a GlitchEffect in it, ticks the engine by hand and reads back the
 * values the effect has written into its material. The frame length passed to Tick decides which
 * timers run out, so a test picks long frames to force an expiry on each one and short frames for
 * ordinary play. Random behaviour is checked by counting frames and comparing the count with a
 * range around the expected rate. Start makes the engine and the effect; each test shuts its
 * engine down at the end.
 */
using Tandem.Engine.Rendering;
using Tandem.Game.Presentation;

namespace Tandem.Game.Tests.PresentationTests;

/// <summary>What the glitch writes into its material frame by frame, counted over many frames of a seeded engine.</summary>
public class GlitchEffectTests
{
    /// <summary>
    /// Enough frames for the rates to settle: one in ten gives about 400 hits with a spread near
    /// 19, so the accepted 320 to 480 leaves wide room.
    /// </summary>
    private const int Frames = 4000;

    [Fact]
    public void With_every_strength_zero_the_shader_gets_the_neutral_values()
    {
        var (engine, glitch) = Start(0f, 0f, 0f);
        for (var i = 0; i < 600; i++)
        {
            // The neutral values are checked after each of the 600 ticks, ten simulated seconds,
            // so timers expire many times and must still write nothing visible.
            engine.Tick(1f / 60f);
            var m = glitch.Material;
            Assert.Equal(0f, m.GetFloat("filterRadius"));
            Assert.Equal(0f, m.GetFloat("flip_up"));
            Assert.Equal(1f, m.GetFloat("flip_down"));
            Assert.Equal(0f, m.GetFloat("displace"));
        }
        Assert.Equal(0f, glitch.Material.GetFloat("_Intensity"));
        Assert.Equal(0f, glitch.Material.GetFloat("_ColorIntensity"));
        Assert.Same(DisplacementNoise.Map, glitch.Material.GetTexture("_DispTex"));
        engine.Shutdown();
    }

    [Fact]
    public void At_full_flip_strength_about_one_expiry_in_ten_sets_a_band()
    {
        // A frame of 0.2 s outlasts any flip period (at most 0.1 s), so every frame is an expiry of both timers.
        var (engine, glitch) = Start(0f, 1f, 0f);
        // The two bands rest at opposite ends, flip_up at 0 and flip_down at 1, so one counts
        // values above 0 and the other values below 1.
        int up = 0, down = 0;
        for (var i = 0; i < Frames; i++)
        {
            engine.Tick(0.2f);
            var flipUp = glitch.Material.GetFloat("flip_up");
            var flipDown = glitch.Material.GetFloat("flip_down");
            Assert.InRange(flipUp, 0f, 1f);
            Assert.InRange(flipDown, 0f, 1f);
            if (flipUp > 0f) up++;
            if (flipDown < 1f) down++;
        }
        Assert.InRange(up, Frames * 0.08, Frames * 0.12);
        Assert.InRange(down, Frames * 0.08, Frames * 0.12);
        engine.Shutdown();
    }

    [Fact]
    public void At_full_intensity_about_one_frame_in_twenty_is_displaced()
    {
        var (engine, glitch) = Start(1f, 0f, 0f);
        var displaced = 0;
        for (var i = 0; i < Frames; i++)
        {
            engine.Tick(1f / 60f);
            var displace = glitch.Material.GetFloat("displace");
            // Scale is checked only on displaced frames, so the others are passed over before it
            // is read.
            if (displace <= 0f) continue;
            displaced++;
            Assert.InRange(displace, 0f, 1f);
            Assert.InRange(glitch.Material.GetFloat("scale"), 0f, 1f);
        }
        // One in twenty of 4000 is 200; the range accepts 140 to 260.
        Assert.InRange(displaced, Frames * 0.035, Frames * 0.065);
        engine.Shutdown();
    }

    [Fact]
    public void A_colour_expiry_picks_a_radius_and_turns_the_direction_about_the_view_axis()
    {
        var (engine, glitch) = Start(0f, 0f, 1f);
        var radii = new HashSet<float>();
        for (var i = 0; i < 200; i++)
        {
            // Each 2 s frame outlasts the colour period (at most 1 s at full strength).
            engine.Tick(2f);
            var radius = glitch.Material.GetFloat("filterRadius");
            var direction = glitch.Material.GetVector("direction");
            Assert.InRange(radius, -3f, 3f);
            Assert.Equal(1f, direction.Z, 5);
            Assert.Equal(0f, direction.W);
            // Turning about Z changes X and Y but keeps their length, here √2, the length of (1,
            // 1).
            Assert.Equal(MathF.Sqrt(2f), new Vector2(direction.X, direction.Y).Length(), 4);
            radii.Add(radius);
        }
        Assert.True(radii.Count > 150, "the radius is drawn afresh at each expiry");
        engine.Shutdown();
    }

    [Fact]
    public void While_paused_the_timers_stand_still_but_each_frame_still_decides_the_displacement()
    {
        var (engine, glitch) = Start(1f, 1f, 1f);
        engine.Tick(0.5f);
        var m = glitch.Material;
        // Taken after one running tick, then compared exactly, without tolerance, on each paused
        // frame: a single timer expiry would show as a difference.
        var held = (m.GetFloat("filterRadius"), m.GetVector("direction"), m.GetFloat("flip_up"), m.GetFloat("flip_down"));
        // Tick still gets 0.5 s below, but a scale of zero leaves no scaled time for the timers to
        // count.
        engine.Time.TimeScale = 0f;

        var displaced = 0;
        for (var i = 0; i < Frames; i++)
        {
            engine.Tick(0.5f);
            Assert.Equal(held, (m.GetFloat("filterRadius"), m.GetVector("direction"), m.GetFloat("flip_up"), m.GetFloat("flip_down")));
            if (m.GetFloat("displace") > 0f) displaced++;
        }
        Assert.InRange(displaced, Frames * 0.035, Frames * 0.065);
        engine.Shutdown();
    }

    [Fact]
    public void Its_draws_leave_the_game_generator_where_it_was()
    {
        var (engine, _) = Start(1f, 1f, 1f);
        for (var i = 0; i < 500; i++) engine.Tick(0.2f);

        // A new generator with the same seed yields the first value of the sequence. The engine's
        // own next value can match it only if nothing has drawn from it during the 500 ticks.
        var untouched = new GameRandom(engine.Random.Seed);
        Assert.Equal(untouched.Value, engine.Random.Value);
        engine.Shutdown();
    }

    [Fact]
    public void The_pass_is_left_out_exactly_while_the_picture_would_pass_unchanged()
    {
        // The game's own strengths: a faint colour split, rare bands and displaced frames.
        var (engine, glitch) = Start(0.12f, 0.1f, 0.15f);
        int quiet = 0, split = 0, torn = 0;
        for (var i = 0; i < Frames * 5; i++)
        {
            engine.Tick(1f / 60f);
            var m = glitch.Material;
            var distorted = m.GetFloat("flip_up") > 0f || m.GetFloat("flip_down") < 1f || m.GetFloat("displace") > 0f;
            // A split counts as seen from the threshold itself upwards, so a value equal to
            // UnseenSplit must still be drawn.
            var seen = glitch.SplitPixels >= GlitchEffect.UnseenSplit;
            Assert.Equal(!distorted && !seen, glitch.LeavesPictureAsIs);
            // The shader's cheaper form (the colour split alone) is asked for exactly when there is no band or block.
            Assert.Equal(distorted ? null : GlitchEffect.SplitOnly, glitch.ShaderVariant);
            if (glitch.LeavesPictureAsIs) quiet++;
            else if (distorted) torn++;
            else split++;
        }
        // Every kind of frame comes up: the plain picture, a split worth drawing, a band or a displaced frame.
        Assert.True(quiet > 0 && split > 0 && torn > 0, $"{quiet} quiet, {split} split, {torn} torn");
        engine.Shutdown();
    }

    [Fact]
    public void The_split_is_measured_in_pixels_as_the_shader_reads_it()
    {
        var (engine, glitch) = Start(0f, 0f, 0f);
        engine.Tick(1f / 60f);
        Assert.True(glitch.LeavesPictureAsIs);
        // Written straight into the material with no tick afterwards, so SplitPixels has to work
        // from the current values. The result, about 0.53 pixels, is enough for the pass to be
        // drawn although no band or block is set.
        glitch.Material.SetFloat("filterRadius", -0.2f);
        glitch.Material.SetVector("direction", new Vector4(1f, 1f, 1f, 0f));
        glitch.Material.SetFloat("_ColorIntensity", 0.15f);
        // |-0.2| * |(1, 1)| * (1.5 + 2.5 * 0.15)
        Assert.Equal(0.2f * MathF.Sqrt(2f) * 1.875f, glitch.SplitPixels, 5);
        Assert.False(glitch.LeavesPictureAsIs);
        engine.Shutdown();
    }

    /// <summary>
    /// The effect is created inside the scene's build callback, so the variable is filled only once
    /// the scene has been built; returning before LoadScene would risk handing out null. The fixed
    /// seed makes runs repeatable.
    /// </summary>
    private static (GameEngine, GlitchEffect) Start(float intensity, float flipIntensity, float colorIntensity)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 11 });
        GlitchEffect? glitch = null;
        engine.AddScene("Glitch", scene => glitch = scene.CreateObject("Main Camera").AddComponent(new GlitchEffect
        {
            displacementMap = DisplacementNoise.Map,
            intensity = intensity,
            flipIntensity = flipIntensity,
            colorIntensity = colorIntensity,
        }));
        engine.LoadScene("Glitch");
        return (engine, glitch!);
    }
}
