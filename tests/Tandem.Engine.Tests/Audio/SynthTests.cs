using Tandem.Engine.Audio;

namespace Tandem.Engine.Tests.Audio;

/// <summary>The synth functions whose faults would be heard as seams, clicks or wrong notes.</summary>
public class SynthTests
{
    private static float LargestStep(IReadOnlyList<float> s) => s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a)).Max();

    private static float Rms(IReadOnlyList<float> s, int from) =>
        MathF.Sqrt(s.Skip(from).Select(x => x * x).Average());

    [Theory]
    [InlineData("sine")]
    [InlineData("pink noise")]
    public void ASeamlessLoopRunsOnFromItsEndIntoItsHead(string what)
    {
        // 437 Hz does not fit a whole number of cycles in 0.9 s, so the raw buffer jumps where it wraps.
        var raw = what == "sine" ? Synth.Sine(437, 0.9f) : Synth.PinkNoise(0.9f, 7);
        var loop = Synth.SeamlessLoop(raw, 0.1f);

        Assert.Equal(raw.Length - Synth.Length(0.1f), loop.Length);
        // Across the wrap the loop plays exactly what followed its last sample in the raw buffer.
        Assert.Equal(raw[loop.Length - 1], loop[^1]);
        Assert.Equal(raw[loop.Length], loop[0], 6);
        if (what == "sine")
        {
            Assert.True(MathF.Abs(raw[^1] - raw[0]) > 0.3f);
            var wrapped = loop.Concat(loop).ToArray();
            Assert.InRange(LargestStep(wrapped), 0f, LargestStep(raw) * 1.01f);
        }
    }

    [Theory]
    [InlineData("gain")]
    [InlineData("normalize")]
    [InlineData("normalize silence")]
    [InlineData("fade in")]
    [InlineData("fade out")]
    public void AnInPlaceStepChangesItsBufferExactlyAsTheCopyingStepWould(string step)
    {
        var signal = step == "normalize silence" ? new float[500] : Synth.PinkNoise(0.05f, 3);
        var original = signal.Clone();
        var buffer = signal.Clone();
        var (copied, inPlace) = step switch
        {
            "gain" => (Synth.Gain(signal, 0.37f), Synth.GainInPlace(buffer, 0.37f)),
            "normalize" or "normalize silence" => (Synth.Normalize(signal, 0.8f), Synth.NormalizeInPlace(buffer, 0.8f)),
            "fade in" => (Synth.FadeIn(signal, 0.01f), Synth.FadeInInPlace(buffer, 0.01f)),
            _ => (Synth.FadeOut(signal, 0.01f), Synth.FadeOutInPlace(buffer, 0.01f)),
        };

        Assert.Same(buffer, inPlace);
        Assert.Equal(copied, inPlace);
        // The copying form still leaves its input alone.
        Assert.Equal(original, signal);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void NormalizeMeetsThePeakExactly(float peak)
    {
        // The loudest sample is negative: a peak taken without the sign would miss it.
        var signal = Synth.Gain(Synth.Sine(100, 0.05f), 0.3f);
        signal[100] = -0.7f;

        var normalized = Synth.Normalize(signal, peak);

        Assert.Equal(peak, Synth.Peak(normalized), 6);
        Assert.Equal(-peak, normalized[100], 6);
        Assert.Equal(signal[10] * peak / 0.7f, normalized[10], 6);
        Assert.All(Synth.Normalize(new float[64], peak), x => Assert.Equal(0f, x));
    }

    [Theory]
    // seconds of note; an ADSR of 0.05 + 0.1 + 0.2 fits the long notes and is squeezed into the short ones
    [InlineData(1f)]
    [InlineData(0.36f)]
    [InlineData(0.1f)]
    [InlineData(0.001f)]
    public void EnvelopesRiseFromAndEndAtSilence(float seconds)
    {
        var dc = Enumerable.Repeat(1f, Synth.Length(seconds)).ToArray();

        var adsr = Synth.Adsr(dc, 0.05f, 0.1f, 0.6f, 0.2f);
        var decay = Synth.Decay(dc, 0.08f);

        foreach (var shaped in new[] { adsr, decay })
        {
            Assert.Equal(0f, shaped[^1]);
            Assert.All(shaped, x => Assert.InRange(x, 0f, 1f));
            Assert.InRange(shaped[0], 0f, 0.01f);
            // A note of a few dozen samples cannot rise and fall gently; anything longer must.
            if (seconds >= 0.1f) Assert.InRange(LargestStep(shaped), 0f, 0.02f);
        }
        if (seconds >= 1f)
        {
            Assert.Equal(0.6f, adsr[Synth.Length(0.5f)], 5);
            Assert.Equal(0.5f, decay[Synth.Length(0.002f + 0.08f)], 2);
        }
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    public void OscillatorsPlayTheirNote(Waveform shape)
    {
        var tone = Synth.Tone(shape, 440, 440, 1f);
        var rising = tone.Zip(tone.Skip(1), (a, b) => a < 0 && b >= 0).Count(up => up);

        Assert.InRange(rising, 439, 441);
        Assert.InRange(Synth.Peak(tone), 0.8f, 1.1f);
    }

    [Fact]
    public void AGlideEndsOnItsTargetNote()
    {
        var glide = Synth.Tone(Waveform.Sine, 880, 220, 1f);
        var tail = glide.Skip(Synth.Length(0.9f)).ToArray();
        var rising = tail.Zip(tail.Skip(1), (a, b) => a < 0 && b >= 0).Count(up => up);

        // Over the last tenth of a second the pitch runs from about 228 Hz down to 220 Hz.
        Assert.InRange(rising, 21, 24);
    }

    [Theory]
    // filter, cutoff, tone heard through it, expected level (a sine's RMS is 0.707)
    [InlineData(FilterKind.LowPass, 1000f, 100f, 1f)]
    [InlineData(FilterKind.LowPass, 1000f, 1000f, 0.707f)]
    [InlineData(FilterKind.LowPass, 500f, 8000f, 0.004f)]
    [InlineData(FilterKind.HighPass, 1000f, 8000f, 1f)]
    [InlineData(FilterKind.HighPass, 1000f, 1000f, 0.707f)]
    [InlineData(FilterKind.BandPass, 1000f, 1000f, 1f)]
    [InlineData(FilterKind.BandPass, 1000f, 4000f, 0.05f)]
    public void BiquadsPassAndStopTheRightTones(FilterKind kind, float cutoff, float toneHz, float gain)
    {
        var filtered = Synth.Biquad(Synth.Sine(toneHz, 0.5f), kind, cutoff, kind == FilterKind.BandPass ? 5f : 0.7071f);

        // Measured after the filter has settled.
        var level = Rms(filtered, Synth.Length(0.2f)) / 0.7071f;
        Assert.InRange(level, gain * 0.85f - 0.002f, gain * 1.15f + 0.002f);
    }

    [Fact]
    public void NoiseIsTheSameForTheSameSeed()
    {
        Assert.Equal(Synth.WhiteNoise(0.1f, 3), Synth.WhiteNoise(0.1f, 3));
        Assert.NotEqual(Synth.WhiteNoise(0.1f, 3), Synth.WhiteNoise(0.1f, 4));
        Assert.Equal(Synth.PinkNoise(0.1f, 3), Synth.PinkNoise(0.1f, 3));
        Assert.InRange(Synth.WhiteNoise(1f, 3).Average(), -0.02f, 0.02f);
    }

    [Fact]
    public void AnEchoRepeatsAfterItsDelayAndEndsSilent()
    {
        var click = new float[10];
        click[0] = 1f;

        var echoed = Synth.Echo(click, 0.1f, 0.5f, 0.5f);
        var delay = Synth.Length(0.1f);

        Assert.Equal(1f, echoed[0]);
        Assert.Equal(0.5f, echoed[delay], 3);
        Assert.InRange(echoed[2 * delay], 0.05f, 0.25f);
        Assert.Equal(0f, echoed[^1]);
        Assert.All(Synth.Reverb(click).TakeLast(10), x => Assert.InRange(x, -1e-4f, 1e-4f));
    }
}
