/*
 * Drives an AnimationPlayer through a real GameEngine and compares the transform and the child
 * image's colour with values worked out by hand. Each test gets a fresh scene from Rig, calls
 * Play, advances the engine by fixed steps with Tick or Ticks, and then asserts. The steps are
 * exact numbers of seconds, so a clip's position is known without a clock. Near allows for
 * rounding in interpolated values, while values expected to be untouched or exactly on a key are
 * mostly compared with Equal.
 */
using Tandem.Engine.Animation;
using Tandem.Engine.Tests.Core;
using Tandem.Engine.UI;

namespace Tandem.Engine.Tests.Animation;

/// <summary>Clips played by name on an object and its children, in scaled time.</summary>
public sealed class AnimationPlayerTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    /// <summary>
    /// Alpha is 0 here and 1 in Red, so a fade from one to the other also shows whether alpha is
    /// animated.
    /// </summary>
    private static readonly Color Blue = new(0, 0, 1, 0);

    [Fact]
    public void A_clip_drives_position_scale_and_colour_between_its_keys()
    {
        var (engine, player, fill) = Rig();

        Assert.True(player.Play("pulse"));
        // Play applies the first keys at once.
        Assert.Equal(Vector3.Zero, player.Transform.LocalPosition);
        Assert.Equal(Red, fill.Color);

        engine.Tick(0.5f);

        // Half-way between the keys of a one-second clip, linear blending gives y = 1 (0 to 2),
        // scale 1.5 (1 to 2) and alpha 0.5 (1 to 0).
        Near(new Vector3(0, 1, 0), player.Transform.LocalPosition);
        Near(new Vector3(1.5f, 1.5f, 1.5f), player.Transform.LocalScale);
        Near(new Color(0.5f, 0, 0.5f, 0.5f), fill.Color);
        Assert.True(player.IsPlaying);
        Assert.Equal("pulse", player.PlayingClip);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_keys_and_stops()
    {
        var (engine, player, fill) = Rig();
        player.Play("pulse");

        // Three steps make 1.35 s, so the third one crosses the clip's end at 1 s. Without a clamp
        // to the last key, y would overshoot to 2.7.
        engine.Ticks(3, 0.45f);

        Assert.False(player.IsPlaying);
        Near(new Vector3(0, 2, 0), player.Transform.LocalPosition);
        Near(new Vector3(2, 2, 2), player.Transform.LocalScale);
        Assert.Equal(Blue, fill.Color);

        // Nothing moves it afterwards.
        player.Transform.LocalPosition = new Vector3(9, 9, 9);
        engine.Tick(0.5f);
        Assert.Equal(new Vector3(9, 9, 9), player.Transform.LocalPosition);
    }

    [Fact]
    public void A_looping_clip_wraps_round_to_its_start()
    {
        var (engine, player, _) = Rig();
        player.Play("spin");

        engine.Ticks(5, 0.25f);

        Assert.True(player.IsPlaying);
        // 1.25 s into a 1 s loop is a quarter of the way.
        Near(new Vector3(0.25f, 0, 0), player.Transform.LocalPosition);
    }

    [Fact]
    public void Stop_leaves_every_value_where_the_clip_put_it()
    {
        var (engine, player, fill) = Rig();
        player.Play("pulse");
        engine.Tick(0.5f);

        player.Stop();
        // Another 1.5 s would carry a running clip to its end at y = 2, so finding the half-way
        // values below shows that Stop took effect.
        engine.Ticks(3, 0.5f);

        Assert.False(player.IsPlaying);
        Near(new Vector3(0, 1, 0), player.Transform.LocalPosition);
        Near(new Color(0.5f, 0, 0.5f, 0.5f), fill.Color);
    }

    [Fact]
    public void An_unknown_clip_plays_nothing_and_the_default_clip_plays_without_a_name()
    {
        var (engine, player, fill) = Rig();

        Assert.False(player.Play("nope"));
        engine.Tick(0.5f);
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector3.Zero, player.Transform.LocalPosition);
        // White is the image's colour before a clip has touched it; the first key of "pulse" would
        // have made it red.
        Assert.Equal(Color.White, fill.Color);

        // Rig adds "pulse" before "spin", and "pulse" is the one expected when no name is given.
        Assert.True(player.Play());
        Assert.Equal("pulse", player.PlayingClip);
    }

    [Fact]
    public void Paused_time_holds_the_clip_still()
    {
        var (engine, player, _) = Rig();
        player.Play("pulse");
        engine.Tick(0.5f);
        // The ten ticks after this carry 5 s of frame time, far past the clip's end, but a scale
        // of zero turns them into none. The clip still counts as playing: paused is not stopped.
        engine.Time.TimeScale = 0f;

        engine.Ticks(10, 0.5f);

        Assert.True(player.IsPlaying);
        Near(new Vector3(0, 1, 0), player.Transform.LocalPosition);
    }

    /// <summary>A player with a one-second "pulse" (position, scale, the child Fill's colour) and a looping "spin".</summary>
    private static (GameEngine Engine, AnimationPlayer Player, Image Fill) Rig()
    {
        // Filled in by the scene callback, which has to run before Load returns: the return below
        // asserts that both are set.
        AnimationPlayer? player = null;
        Image? fill = null;
        var engine = TestScenes.Load(s =>
        {
            var obj = s.CreateObject("Heart");
            fill = s.CreateObject("Fill", obj.Transform).AddComponent<Image>();
            player = obj.AddComponent<AnimationPlayer>();
            // An empty path aims a track at the player's own object, and "Fill" names the child. A
            // keyframe's first number is its time in seconds, followed by three values for
            // position or scale, or four for a colour.
            player.AddClip(new AnimationClip("pulse", false,
                new AnimationTrack("", TrackProperty.Position, new Keyframe(0, 0, 0, 0), new Keyframe(1, 0, 2, 0)),
                new AnimationTrack("", TrackProperty.Scale, new Keyframe(0, 1, 1, 1), new Keyframe(1, 2, 2, 2)),
                new AnimationTrack("Fill", TrackProperty.Color, new Keyframe(0, 1, 0, 0, 1), new Keyframe(1, 0, 0, 1, 0))));
            player.AddClip(new AnimationClip("spin", true,
                new AnimationTrack("", TrackProperty.Position, new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0))));
        });
        // A first frame of no time starts the player, so the clock runs from the next frame on.
        engine.Tick(0f);
        return (engine, player!, fill!);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compared as four components, so a wrong alpha fails just as a wrong red, green or blue does.
    /// </summary>
    private static void Near(Color expected, Color actual) =>
        Assert.True(Vector4.Distance(expected.ToVector4(), actual.ToVector4()) < 1e-4f, $"expected {expected}, got {actual}");
}
