namespace Tandem.Game.Sounds;

/// <summary>The small, frequent sounds: a pick-up, a boost taken, a button, a hug let go.</summary>
internal static class Pickups
{
    /// <summary>
    /// A pick-up's sparkle: two glass notes a fifth apart, the second a breath later, over in a third of a
    /// second. Pure tones with little top, so five a second twinkle instead of tiring the ear.
    /// </summary>
    public static SampleBuffer Collect()
    {
        var sound = new SampleBuffer(Synth.Length(0.36f));
        Synth.MixInto(sound, Instruments.Bell(SoundKit.Hz("B5"), 0.3f, 0.05f, shine: 0.25f, attack: 0.002f), 0f, 0.7f);
        Synth.MixInto(sound, Instruments.Bell(SoundKit.Hz("F#6"), 0.3f, 0.06f, shine: 0.2f, attack: 0.002f), 0.045f, 0.8f);
        return SoundKit.FinishOneShot(sound, 0.42f);
    }

    /// <summary>A boost taken: a quick climb of six bright plucks up the D major chord, a rising hiss, and a thump under the start.</summary>
    public static SampleBuffer BoostPickUp()
    {
        var sound = new SampleBuffer(Synth.Length(1f));
        string[] climb = ["D5", "F#5", "A5", "D6", "F#6", "A6"];
        for (var i = 0; i < climb.Length; i++)
        {
            var hz = SoundKit.Hz(climb[i]);
            var pluck = Synth.Mix(Synth.Square(hz, 0.4f, 0.3f), Synth.Gain(Synth.Sine(hz * 2f, 0.4f), 0.4f));
            // A narrow pulse sits off centre; the high-pass takes out the offset it would leave.
            pluck = Synth.Biquad(Synth.HighPass(pluck, 150f), FilterKind.LowPass, 5000f, 0.9f);
            pluck = Synth.Decay(pluck, 0.07f, 0.002f);
            Synth.MixInto(sound, pluck, i * 0.045f, 0.25f);
        }
        var hiss = Instruments.Air(0.5f, 91, t => 1200f * MathF.Pow(6f, t / 0.5f), 1f, t => MathF.Sin(MathF.PI * t / 0.5f));
        Synth.MixInto(sound, hiss, 0f, 1.2f);
        var thump = Synth.Decay(Synth.Tone(Waveform.Sine, 140f, 50f, 0.25f), 0.06f, 0.003f);
        Synth.MixInto(sound, thump, 0f, 0.6f);
        return SoundKit.FinishOneShot(Synth.Echo(sound, 0.135f, 0.3f, 0.3f), 0.8f);
    }

    /// <summary>A soft tick: a muted wooden tap, rounded, over in a twentieth of a second.</summary>
    public static SampleBuffer ButtonPressed()
    {
        const float Seconds = 0.06f;
        var tap = Synth.Mix(Synth.Sine(1350f, Seconds), Synth.Gain(Synth.Sine(2700f, Seconds), 0.25f));
        tap = Synth.Decay(tap, 0.008f, 0.0015f);
        var knock = Synth.Decay(Synth.Sine(420f, Seconds), 0.012f, 0.0015f);
        return SoundKit.FinishOneShot(Synth.Mix(tap, Synth.Gain(knock, 0.5f)), 0.5f);
    }

    /// <summary>A hug let go: a warm tone sighing downward with a puff of air.</summary>
    public static SampleBuffer HugEnd()
    {
        const float Seconds = 0.45f;
        var sigh = Synth.Mix(Synth.Tone(Waveform.Sine, 587f, 330f, Seconds), Synth.Gain(Synth.Tone(Waveform.Triangle, 880f, 495f, Seconds), 0.2f));
        sigh = Synth.Adsr(sigh, 0.02f, 0.1f, 0.6f, 0.3f);
        var puff = Instruments.Air(Seconds, 95, t => 1500f - 1800f * t, 0.8f, t => MathF.Max(0f, 1f - t / 0.3f) * MathF.Min(1f, t / 0.01f));
        return SoundKit.FinishOneShot(Synth.Mix(sigh, Synth.Gain(puff, 1.2f)), 0.4f);
    }
}
