namespace Tandem.Game.Sounds;

/// <summary>
/// The voices the music and the effects are played on. Each returns one note, starting and ending at
/// silence, at about full scale; whoever places it sets its level.
/// </summary>
internal static class Instruments
{
    // A triangle (odd harmonics falling as 1/n squared) with a quiet octave above: soft, a little hollow, like a
    // breathy flute.
    private static readonly Wavetable LeadWave = Wavetable.FromHarmonics(
        0.81f, 0.18f, -0.09f, 0f, 0.032f, 0f, -0.017f, 0f, 0.01f, 0f, -0.0067f, 0f, 0.0048f);

    // A saw (harmonics as 1/n) rounded off above its fourth harmonic, as a low-pass that follows the note would.
    private static readonly Wavetable PadWave = Wavetable.FromHarmonics(RoundedSaw(24, 4f));

    // A sine with a touch of its octave and twelfth: warm, and still heard on small speakers.
    private static readonly Wavetable BassWave = Wavetable.FromHarmonics(1f, 0.15f, 0.04f);

    /// <summary>
    /// A soft glass bell: a sine with a few quieter partials, the higher ones dying sooner, as a struck
    /// bar's do. <paramref name="shine"/> (0..1) is how much of the upper partials is heard.
    /// </summary>
    public static SampleBuffer Bell(float hz, float seconds, float halfLife, float shine = 0.5f, float attack = 0.003f)
    {
        // Ratios near a tuned bar's: the octave keeps it sweet, the 2.76 and 5.4 give it glass.
        (float Ratio, float Level, float Life)[] partials =
            [(1f, 1f, 1f), (2f, 0.28f, 0.55f), (2.76f, 0.18f * shine, 0.35f), (5.4f, 0.08f * shine, 0.2f)];
        var result = new SampleBuffer(Synth.Length(seconds));
        foreach (var (ratio, level, life) in partials)
        {
            var partialHz = hz * ratio;
            if (partialHz > 16000f || level <= 0f) continue;
            // A partial is made only while it can be heard: twelve halvings is 72 dB down.
            var length = MathF.Min(seconds, halfLife * life * 12f + attack);
            Wavetable.Sine.StrikeInto(result, 0, partialHz, length, halfLife * life, attack, level);
        }
        return result;
    }

    /// <summary>
    /// The lead: a triangle with a quiet octave above, a breath of attack and a slow vibrato that grows in
    /// as the note is held, so long notes sing and short ones stay plain.
    /// </summary>
    public static SampleBuffer Lead(float hz, float seconds)
    {
        var note = LeadWave.Play(hz, seconds, depth: 0.0045f, rate: 4.8f, delay: 0.6f);
        return Synth.Adsr(note, 0.035f, 0.35f, 0.7f, MathF.Min(0.3f, seconds * 0.4f));
    }

    /// <summary>
    /// One pad voice: two saws a few cents apart (their beating is the pad's slow shimmer), darkened, with a
    /// slow swell in and a long release.
    /// </summary>
    public static SampleBuffer Pad(float hz, float seconds, float release)
    {
        const float Cents = 0.0045f;
        var voice = new SampleBuffer(Synth.Length(seconds));
        PadWave.PlayInto(voice, hz * (1f - Cents), 1f);
        PadWave.PlayInto(voice, hz * (1f + Cents), 1f);
        return Synth.Adsr(voice, 0.55f, 0.6f, 0.75f, release);
    }

    /// <summary>The bass: a warm sine, plucked soft and held.</summary>
    public static SampleBuffer Bass(float hz, float seconds) =>
        Synth.Adsr(BassWave.Play(hz, seconds), 0.012f, 0.25f, 0.65f, MathF.Min(0.09f, seconds * 0.3f));

    /// <summary>A soft kick: a sine that falls from a thump to a low hum, gone in a third of a second.</summary>
    public static SampleBuffer Kick()
    {
        const float Seconds = 0.34f;
        var body = Synth.Tone(Waveform.Sine, t => 44f + 76f * MathF.Exp(-t / 0.028f), Seconds);
        return Synth.Decay(body, 0.075f, 0.004f);
    }

    /// <summary>A brushed snare: a wide band of noise stroked rather than hit, with a faint drum tone under it.</summary>
    public static SampleBuffer Brush(uint seed)
    {
        const float Seconds = 0.32f;
        var stroke = Synth.Biquad(Synth.WhiteNoise(Seconds, seed), FilterKind.BandPass, 2600f, 0.7f);
        stroke = Synth.Decay(Synth.Biquad(stroke, FilterKind.LowPass, 7000f), 0.06f, 0.012f);
        var tone = Synth.Decay(Synth.Sine(196f, Seconds), 0.03f, 0.004f);
        return Synth.Mix(stroke, Synth.Gain(tone, 0.25f));
    }

    /// <summary>A brushed hat: a short tick of high noise.</summary>
    public static SampleBuffer Hat(uint seed, float halfLife)
    {
        var seconds = halfLife * 8f;
        var noise = Synth.Biquad(Synth.WhiteNoise(seconds, seed), FilterKind.HighPass, 6500f, 0.7f);
        noise = Synth.Biquad(noise, FilterKind.LowPass, 12000f);
        return Synth.Decay(noise, halfLife, 0.0015f);
    }

    /// <summary>
    /// Air moving: pink noise through a band that follows <paramref name="hzAt"/>, under <paramref name="gainAt"/>.
    /// Every whoosh and rush in the game is one or two of these.
    /// </summary>
    public static SampleBuffer Air(float seconds, uint seed, Func<float, float> hzAt, float q, Func<float, float> gainAt)
    {
        var noise = Synth.PinkNoise(seconds, seed);
        return SoundKit.Shape(Synth.Biquad(noise, FilterKind.BandPass, hzAt, q), gainAt);
    }

    private static float[] RoundedSaw(int count, float corner)
    {
        var harmonics = new float[count];
        for (var n = 1; n <= count; n++) harmonics[n - 1] = 1f / n / MathF.Sqrt(1f + MathF.Pow(n / corner, 4f));
        return harmonics;
    }
}
