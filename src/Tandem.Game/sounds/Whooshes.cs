namespace Tandem.Game.Sounds;

/// <summary>Air in motion: into a warp, out of one, and an obstacle rushing past.</summary>
internal static class Whooshes
{
    /// <summary>Into the warp: air and a rising tone climbing together for a second, then letting the rush take over.</summary>
    public static SampleBuffer WarpEntry()
    {
        const float Rise = 1f;
        const float Seconds = 1.4f;
        float Envelope(float t) => t < Rise ? MathF.Pow(t / Rise, 2f) : MathF.Max(0f, 1f - (t - Rise) / (Seconds - Rise));
        var air = Instruments.Air(Seconds, 101, t => 200f * MathF.Pow(25f, MathF.Min(1f, t / Rise)), 1.1f, Envelope);
        var tone = Synth.Tone(Waveform.Saw, t => 110f * MathF.Pow(8f, MathF.Min(1f, t / Rise)), Seconds);
        tone = SoundKit.Shape(Synth.Biquad(tone, FilterKind.LowPass, 1800f, 1.5f), Envelope);
        var sound = Synth.Mix(Synth.Gain(air, 1.6f), Synth.Gain(tone, 0.2f));
        return SoundKit.FinishOneShot(Synth.Reverb(sound, 0.6f, 0.5f, 0.25f, 0.6f), 0.75f);
    }

    /// <summary>
    /// Out of the warp, and the shield bought: air falling away from high to low, and a bright fifth (A5
    /// over D6) that rings as it settles.
    /// </summary>
    public static SampleBuffer WarpExit()
    {
        const float Seconds = 0.8f;
        var air = Instruments.Air(Seconds, 111, t => 5000f * MathF.Pow(1f / 15f, t / Seconds), 1.1f,
            t => MathF.Min(1f, t / 0.04f) * MathF.Pow(1f - t / Seconds, 2f));
        var sound = new SampleBuffer(Synth.Length(1.4f));
        Synth.MixInto(sound, air, 0f, 1.6f);
        Synth.MixInto(sound, Instruments.Bell(SoundKit.Hz("D6"), 1.2f, 0.3f, 0.4f), 0.05f, 0.4f);
        Synth.MixInto(sound, Instruments.Bell(SoundKit.Hz("A5"), 1.2f, 0.35f, 0.4f), 0.12f, 0.4f);
        return SoundKit.FinishOneShot(Synth.Reverb(sound, 0.7f, 0.5f, 0.3f, 0.8f), 0.7f);
    }

    /// <summary>
    /// An obstacle rushing past: deep air that swells as it nears, brightens as it passes, and falls away,
    /// with a low hum for its weight. About two thirds of a second.
    /// </summary>
    public static SampleBuffer HeavyWhoosh()
    {
        const float Seconds = 0.7f;
        const float Pass = 0.32f;
        float Envelope(float t) => t < Pass ? MathF.Pow(t / Pass, 2f) : MathF.Pow(1f - (t - Pass) / (Seconds - Pass), 1.6f);
        // The band is brightest as it passes, like a rush of air by the ear.
        float Band(float t) => 180f + 700f * MathF.Exp(-MathF.Pow((t - Pass) / 0.14f, 2f));
        var air = Instruments.Air(Seconds, 121, Band, 0.9f, Envelope);
        var low = Synth.Biquad(Synth.PinkNoise(Seconds, 122), FilterKind.LowPass, 220f);
        low = SoundKit.Shape(low, Envelope);
        var hum = SoundKit.Shape(Synth.Tone(Waveform.Sine, 62f, 44f, Seconds), Envelope);
        var sound = Synth.Mix(Synth.Gain(air, 1.4f), Synth.Gain(low, 1.2f), Synth.Gain(hum, 0.15f));
        return SoundKit.FinishOneShot(sound, 0.5f);
    }
}
