using Tandem.Engine.Audio;

namespace Tandem.Engine.Tests.Audio;

/// <summary>What the mixer hands the device: rate, level, overlaps, fades and the limiter.</summary>
public class AudioMixerTests
{
    private const int RampSamples = (int)(AudioSystem.RampSeconds * RecordingBackend.Rate);

    [Theory]
    // pitch, source volume, master volume
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(2f, 0.8f, 0.5f)]
    public void AClipPlaysAtItsPitchAndVolume(float pitch, float volume, float master)
    {
        // A rising line, 0 to 0.6 over 0.1 s: each output sample says where in the clip the voice was.
        const int Length = 4410;
        var ramp = new AudioClip("line", Enumerable.Range(0, Length).Select(i => 0.6f * i / Length).ToArray(), RecordingBackend.Rate);
        var backend = new RecordingBackend();
        var rig = new AudioTestRig(ramp, source =>
        {
            source.Pitch = pitch;
            source.Volume = volume;
        }, backend);
        rig.Engine.Audio.MasterVolume = master;
        rig.Source.Play();
        rig.Tick(20);

        var output = backend.Left;
        var sounding = output.FindLastIndex(x => MathF.Abs(x) > 1e-6f) + 1;
        Assert.InRange(sounding, Length / pitch - 2, Length / pitch + 1);
        for (var n = RampSamples + 1; n < sounding - 1; n += 97)
            Assert.Equal(0.6f * n * pitch / Length * volume * master, output[n], 3);
        Assert.True(backend.RightMatchesLeft);
        Assert.False(rig.Source.IsPlaying);
    }

    [Fact]
    public void OverlappingOneShotsAddUp()
    {
        var hit = AudioTestRig.Constant("hit", 0.2f, 2000);
        var backend = new RecordingBackend();
        var rig = new AudioTestRig(hit, backend: backend);

        rig.Engine.Audio.PlayOneShot(hit, Vector3.Zero);
        rig.Engine.Audio.PlayOneShot(hit, Vector3.Zero, 0.5f);
        rig.Tick();
        // The third begins with the second frame's pump, 735 samples after the first two.
        rig.Engine.Audio.PlayOneShot(hit, Vector3.Zero);
        rig.Tick(3);

        var output = backend.Left;
        Assert.Equal(0.3f, output[500], 4);
        Assert.Equal(0.5f, output[1000], 4);
        Assert.Equal(0.2f, output[2100], 4);
        Assert.Equal(0f, output[735 + 2000]);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("restart")]
    [InlineData("scene change")]
    public void VoicesFadeInAndOutWithoutAClick(string how)
    {
        // A loud cosine that starts at its peak: cutting it in or out anywhere would jump by up to 0.6.
        var tone = AudioTestRig.Cosine("tone", 0.6f, 100, 40);
        var backend = new RecordingBackend();
        var rig = new AudioTestRig(tone, source => source.Loop = true, backend);
        rig.Tick(2);
        rig.Source.Play();
        rig.Tick(7);

        switch (how)
        {
            case "stop": rig.Source.Stop(); break;
            case "disable": rig.Source.Enabled = false; break;
            case "deactivate": rig.Speaker.SetActive(false); break;
            case "destroy": rig.Source.Scene.Destroy(rig.Speaker); break;
            case "restart": rig.Source.Play(); break;
            default: rig.Engine.LoadScene("empty"); break;
        }
        rig.Tick(3);

        var output = backend.Left;
        var start = 2 * 735;
        Assert.Equal(0f, output[start - 1]);
        Assert.InRange(MathF.Abs(output[start]), 0f, 0.01f);
        Assert.Equal(0.6f, output[start + 300], 3);
        // A cosine of period 100 at 0.6 moves at most 0.038 a sample; the fades add under 0.003.
        var largestStep = output.Zip(output.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.InRange(largestStep, 0f, 0.045f);
        if (how == "restart") Assert.NotEqual(0f, output[^1]);
        else Assert.Equal(0f, output[^1]);
    }

    [Fact]
    public void ManyLoudSoundsAreLimitedNotWrapped()
    {
        var loud = AudioTestRig.Constant("loud", 0.9f, 8000);
        var backend = new RecordingBackend();
        var rig = new AudioTestRig(loud, backend: backend);
        for (var i = 0; i < 40; i++) rig.Engine.Audio.PlayOneShot(loud, Vector3.Zero);
        rig.Tick(12);

        Assert.All(backend.Left, x => Assert.InRange(x, 0f, 1f));
        Assert.InRange(backend.Left[4000], 0.7f, 1f);
    }

    [Fact]
    public void MixingAllocatesNothingOnceRunning()
    {
        var tone = AudioTestRig.Cosine("tone", 0.1f, 100, 40);
        var rig = new AudioTestRig(tone, source => source.Loop = true);
        rig.Source.Play();
        var buffer = new float[4096];
        // Mixed a while first, sounds starting and ending, with pauses for the runtime to put its optimised code in
        // place: a method swapped for its optimised form while it is measured can charge the thread bytes of its own.
        for (var warm = 0; warm < 3; warm++)
        {
            for (var i = 0; i < 8; i++) rig.Engine.Audio.PlayOneShot(tone, Vector3.Zero);
            for (var i = 0; i < 100; i++)
            {
                rig.Engine.Audio.Mix(buffer, 48000);
                rig.Engine.Audio.Update(rig.Engine.ActiveScene);
            }
            Thread.Sleep(150);
        }
        // Eight sounds more, which end while the mixing is measured.
        for (var i = 0; i < 8; i++) rig.Engine.Audio.PlayOneShot(tone, Vector3.Zero);
        rig.Engine.Audio.Mix(buffer, 48000);
        rig.Engine.Audio.Update(rig.Engine.ActiveScene);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            rig.Engine.Audio.Mix(buffer, 48000);
            rig.Engine.Audio.Update(rig.Engine.ActiveScene);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rig.Source.IsPlaying);
    }
}
