namespace Tandem.Game.Sounds;

/// <summary>The moments of a run that get a phrase of their own: the scene opening, a run starting, a special level, the end.</summary>
internal static class Stings
{
    /// <summary>A soft rising chime: a pentatonic climb of glass bells over a chord that swells in beneath it.</summary>
    public static SampleBuffer Intro()
    {
        var sound = new SampleBuffer(Synth.Length(2.6f));
        string[] climb = ["A4", "D5", "E5", "F#5", "A5", "D6"];
        for (var i = 0; i < climb.Length; i++)
        {
            var bell = Instruments.Bell(SoundKit.Hz(climb[i]), 1.6f, 0.35f, shine: 0.35f, attack: 0.008f);
            Synth.MixInto(sound, bell, i * 0.14f, 0.45f + 0.05f * i);
        }
        Synth.MixInto(sound, Chord(["D4", "F#4", "A4"], 2.2f, 0.7f), 0f, 0.22f);
        return SoundKit.FinishOneShot(Synth.Reverb(sound, 0.8f, 0.5f, 0.35f, 1.2f), 0.6f);
    }

    /// <summary>A run begins: a breath of air sweeping up, answered by two bright bells as it arrives.</summary>
    public static SampleBuffer OnPlay()
    {
        const float Seconds = 0.7f;
        var sound = new SampleBuffer(Synth.Length(1.6f));
        var whoosh = Instruments.Air(Seconds, 71, t => 250f * MathF.Pow(12f, t / Seconds), 1.2f,
            t => MathF.Pow(MathF.Min(1f, t / 0.45f), 2f) * MathF.Max(0f, 1f - MathF.Max(0f, t - 0.45f) / 0.25f));
        Synth.MixInto(sound, whoosh, 0f, 1.8f);
        Synth.MixInto(sound, Instruments.Bell(SoundKit.Hz("A5"), 1.1f, 0.28f, 0.5f), 0.38f, 0.45f);
        Synth.MixInto(sound, Instruments.Bell(SoundKit.Hz("D6"), 1.1f, 0.3f, 0.5f), 0.5f, 0.5f);
        return SoundKit.FinishOneShot(Synth.Reverb(sound, 0.7f, 0.5f, 0.3f, 0.9f), 0.65f);
    }

    /// <summary>
    /// A special level: a low hum swells in from nowhere and opens onto a chord with a raised fourth (D,
    /// G sharp, C sharp), bells that echo away with a slow shimmer. It sounds like nothing else in the game.
    /// </summary>
    public static SampleBuffer SpecialSpawn()
    {
        var sound = new SampleBuffer(Synth.Length(2.4f));
        // The hum comes in backwards, like a bell played in reverse, and peaks where the chord strikes.
        const float SwellSeconds = 0.7f;
        var hum = Synth.Mix(Synth.Triangle(SoundKit.Hz("D3"), SwellSeconds), Synth.Gain(Synth.Sine(SoundKit.Hz("G#3"), SwellSeconds), 0.5f));
        Synth.FadeOutInPlace(SoundKit.Shape(hum, t => MathF.Pow(t / SwellSeconds, 2.5f)), 0.02f);
        var air = Instruments.Air(SwellSeconds, 81, t => 600f * MathF.Pow(5f, t / SwellSeconds), 2f, t => MathF.Pow(t / SwellSeconds, 3f));
        Synth.MixInto(sound, Synth.Mix(hum, Synth.Gain(air, 1.5f)), 0f, 0.5f);

        string[] chord = ["D5", "G#5", "C#6", "F#6"];
        for (var i = 0; i < chord.Length; i++)
        {
            var bell = Instruments.Bell(SoundKit.Hz(chord[i]), 1.6f, 0.4f, shine: 0.6f);
            Synth.MixInto(sound, bell, SwellSeconds + i * 0.06f, 0.35f);
        }
        Synth.MixInto(sound, Instruments.Bell(SoundKit.Hz("D4"), 1.6f, 0.5f, shine: 0.8f), SwellSeconds, 0.45f);
        // A slow tremolo across the whole chord: it wavers, as if not quite of this world.
        sound = SoundKit.Shape(sound, t => t < SwellSeconds ? 1f : 0.8f + 0.2f * MathF.Cos(2f * MathF.PI * 6f * (t - SwellSeconds)));
        sound = Synth.Echo(sound, 0.27f, 0.4f, 0.35f);
        return SoundKit.FinishOneShot(Synth.Reverb(sound, 0.85f, 0.5f, 0.35f, 1f), 0.7f);
    }

    /// <summary>
    /// The fall ends: a soft descent in B minor on a mellow bell (D, B, A, F sharp), and a dark chord that
    /// settles under the last note and fades. Sad, never harsh: every tone is rounded off above 3 kHz.
    /// </summary>
    public static SampleBuffer GameOver()
    {
        var sound = new SampleBuffer(Synth.Length(3.6f));
        (string Note, float At, float Level)[] fall = [("D5", 0f, 0.5f), ("B4", 0.34f, 0.45f), ("A4", 0.68f, 0.42f), ("F#4", 1.02f, 0.5f)];
        foreach (var (note, at, level) in fall)
        {
            var bell = Instruments.Bell(SoundKit.Hz(note), note == "F#4" ? 2.4f : 1.2f, note == "F#4" ? 0.7f : 0.3f, shine: 0.15f, attack: 0.01f);
            Synth.MixInto(sound, bell, at, level);
        }
        Synth.MixInto(sound, Chord(["B2", "F#3", "B3", "D4"], 2.5f, 0.5f), 0.95f, 0.3f);
        sound = Synth.Biquad(sound, FilterKind.LowPass, 3000f);
        return SoundKit.FinishOneShot(Synth.Reverb(sound, 0.85f, 0.55f, 0.35f, 1.5f), 0.6f);
    }

    /// <summary>A soft sine chord, each note beating gently with a twin a few cents up, that swells in over <paramref name="attack"/> and fades out over the rest.</summary>
    private static SampleBuffer Chord(string[] notes, float seconds, float attack)
    {
        var chord = new SampleBuffer(Synth.Length(seconds));
        foreach (var note in notes)
        {
            var hz = SoundKit.Hz(note);
            Wavetable.Sine.PlayInto(chord, hz, 1f / notes.Length);
            Wavetable.Sine.PlayInto(chord, hz * 1.003f, 0.3f / notes.Length);
        }
        return Synth.Adsr(chord, attack, 0.2f, 0.8f, seconds - attack - 0.2f);
    }
}
