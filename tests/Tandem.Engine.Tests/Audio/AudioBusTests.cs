using Tandem.Engine.Audio;

namespace Tandem.Engine.Tests.Audio;

/// <summary>The player's two sliders: the music follows one, every other sound (sources and one-shots) the other.</summary>
public class AudioBusTests
{
    [Theory]
    // music slider, effects slider, what is heard: music 0.2 and an effect 0.3 playing together
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1f, 0f, 0.2f)]
    [InlineData(0f, 1f, 0.3f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0f, 0f, 0f)]
    public void EachSliderScalesOnlyItsOwnSounds(float music, float effects, float heard)
    {
        var backend = new RecordingBackend();
        var rig = new AudioTestRig(AudioTestRig.Constant("music", 0.2f, 6000), source => source.Bus = AudioBus.Music, backend);
        var effect = rig.Speaker.AddComponent(new AudioSource { Clip = AudioTestRig.Constant("effect", 0.3f, 6000) });
        rig.Engine.Settings.MusicVolume = music;
        rig.Engine.Settings.EffectsVolume = effects;

        rig.Source.Play();
        effect.Play();
        rig.Tick(6);

        // Past the first glide, the mix holds still at the sliders' levels.
        Assert.Equal(heard, backend.Left[2500], 3);
        Assert.Equal(heard, backend.Left[4000], 3);
        Assert.True(rig.Source.IsPlaying);
    }

    [Fact]
    public void OneShotsFollowTheEffectsSliderAndItsMoveGlides()
    {
        var hit = AudioTestRig.Constant("hit", 0.4f, 20000);
        var backend = new RecordingBackend();
        var rig = new AudioTestRig(hit, backend: backend);
        rig.Engine.Audio.PlayOneShot(hit, Vector3.Zero);
        rig.Tick(3);
        rig.Engine.Settings.EffectsVolume = 0f;
        rig.Tick(6);

        var output = backend.Left;
        Assert.Equal(0.4f, output[2000], 3);
        // The move from full to silent takes a glide, never a step.
        var steps = output.Skip(3 * 735).Take(3 * 735).Zip(output.Skip(3 * 735 + 1)).Max(p => MathF.Abs(p.First - p.Second));
        Assert.True(steps < 0.01f, $"the effects slider stepped by {steps}");
        Assert.Equal(0f, output[^1], 4);
    }
}
