/*
 * Runs an engine without an audio backend, so these tests judge playback by state and never by
 * samples. Each test builds an AudioTestRig, whose callback adjusts the source while the scene is
 * being built, then steps frames of 1/60 s and reads IsPlaying, VoiceCount and the rig's Played
 * log. IsPlaying answers for the source alone, VoiceCount also covers one-shots, and Played gains
 * a "clip@player" entry for each start.
 */
using Tandem.Engine.Audio;

namespace Tandem.Engine.Tests.Audio;

/// <summary>The game's rules for sources and one-shots, kept by the headless clock (no backend).</summary>
public class AudioSourceTests
{
    /// <summary>
    /// 22050 samples at 44100 a second last 0.5 s, which is 30 frames; the frame counts in these
    /// tests rest on that.
    /// </summary>
    private static readonly AudioClip Half = AudioTestRig.Constant("half", 0.3f, 22050);

    [Theory]
    [InlineData("behaviour disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    public void ADisabledSourceNeverSounds(string how)
    {
        var rig = new AudioTestRig(Half, source =>
        {
            source.PlayOnEnable = true;
            source.Loop = true;
            switch (how)
            {
                case "behaviour disabled":
                    source.Enabled = false;
                    break;
                case "object inactive":
                    source.GameObject.SetActive(false);
                    break;
                default:
                    // The source and its own object stay enabled here, so only the parent's state
                    // can silence it.
                    var parent = source.Scene.CreateObject("Rig");
                    parent.SetActive(false);
                    source.Transform.SetParent(parent.Transform);
                    break;
            }
        });

        rig.Tick();
        // An explicit Play must be refused as well as the automatic start, and must not be
        // remembered for later frames.
        rig.Source.Play();
        rig.Source.PlayOnEnable = true;
        rig.Tick(3);

        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(0, rig.Engine.Audio.VoiceCount);
        Assert.Empty(rig.Played);
    }

    [Fact]
    public void APlayOnEnableLoopSoundsExactlyWhileEnabled()
    {
        var rig = new AudioTestRig(Half, source =>
        {
            source.PlayOnEnable = true;
            source.Loop = true;
        });

        // Well past the clip's length: the loop keeps going.
        rig.Tick(90);
        Assert.True(rig.Source.IsPlaying);

        rig.Source.Enabled = false;
        Assert.False(rig.Source.IsPlaying);
        // IsPlaying drops as soon as the source is disabled, but the voice count is read only
        // after a frame has run.
        rig.Tick();
        Assert.Equal(0, rig.Engine.Audio.VoiceCount);

        rig.Source.Enabled = true;
        Assert.True(rig.Source.IsPlaying);
        rig.Speaker.SetActive(false);
        Assert.False(rig.Source.IsPlaying);
        rig.Speaker.SetActive(true);
        rig.Tick(90);
        Assert.True(rig.Source.IsPlaying);

        // One entry each for the scene load, the re-enabling and the reactivation; the loop's
        // wraps add none.
        Assert.Equal(["half@Speaker", "half@Speaker", "half@Speaker"], rig.Played);
    }

    [Theory]
    // pitch, time scale, frames the half-second clip lasts at 60 frames a second
    [InlineData(1f, 1f, 30)]
    [InlineData(2f, 1f, 15)]
    [InlineData(0.5f, 1f, 60)]
    [InlineData(1f, 0f, 30)] // paused game: sound still runs in real time
    [InlineData(1f, 0.25f, 30)]
    public void ANonLoopingSourceEndsWithItsClip(float pitch, float timeScale, int frames)
    {
        var rig = new AudioTestRig(Half, source => source.Pitch = pitch);
        rig.Engine.Time.TimeScale = timeScale;
        rig.Source.Play();

        // Checked one frame before the expected end and one after it, so rounding in the summed
        // frame times cannot decide the result. At pitch 2 the clip lasts 15 frames: still playing
        // after 14, over after 16.
        rig.Tick(frames - 1);
        Assert.True(rig.Source.IsPlaying);
        rig.Tick(2);
        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(0, rig.Engine.Audio.VoiceCount);
    }

    [Fact]
    public void PlayRestartsFromTheBeginning()
    {
        var rig = new AudioTestRig(Half);
        rig.Source.Play();
        rig.Tick(20);
        rig.Source.Play();

        // Had it not restarted, the clip would have ended ten frames later.
        rig.Tick(20);
        Assert.True(rig.Source.IsPlaying);
        // 31 frames after the second Play, one more than the clip lasts.
        rig.Tick(11);
        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(["half@Speaker", "half@Speaker"], rig.Played);
    }

    [Fact]
    public void OneShotsOverlapAndLeaveSourcesAlone()
    {
        var hit = AudioTestRig.Constant("hit", 0.2f, 4410);
        var rig = new AudioTestRig(Half, source => source.Loop = true);
        rig.Source.Play();

        // Each hit lasts six frames; the later two start halfway through the first.
        rig.Engine.Audio.PlayOneShot(hit, Vector3.Zero);
        rig.Tick(3);
        rig.Engine.Audio.PlayOneShot(hit, new Vector3(2, 0, 0), 0.5f);
        rig.Engine.Audio.PlayOneShot(hit, Vector3.Zero);

        Assert.Equal(4, rig.Engine.Audio.VoiceCount);
        Assert.True(rig.Source.IsPlaying);
        // Seven frames after the first hit it has ended, while the later two are four frames into
        // their six: the loop and two hits remain.
        rig.Tick(4);
        Assert.Equal(3, rig.Engine.Audio.VoiceCount);
        rig.Tick(3);
        Assert.Equal(1, rig.Engine.Audio.VoiceCount);
        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(["half@Speaker", "hit@one-shot", "hit@one-shot", "hit@one-shot"], rig.Played);
    }

    [Fact]
    public void ASceneChangeSilencesEverything()
    {
        var rig = new AudioTestRig(Half, source =>
        {
            source.Loop = true;
            source.PlayOnEnable = true;
        });
        var old = rig.Source;
        rig.Engine.Audio.PlayOneShot(Half, Vector3.Zero);
        rig.Tick();

        // Only one frame has passed, so neither the looping source nor the 30-frame one-shot could
        // have ended by itself.
        rig.Engine.LoadScene("empty");
        rig.Tick(2);

        Assert.False(old.IsPlaying);
        Assert.Equal(0, rig.Engine.Audio.VoiceCount);
    }

    [Fact]
    public void ASourceWithoutAClipDoesNothing()
    {
        // The rig assigns its clip before running this callback, so the null stands.
        var rig = new AudioTestRig(Half, source => source.Clip = null);
        rig.Source.Play();
        Assert.False(rig.Source.IsPlaying);
        Assert.Empty(rig.Played);
    }
}
