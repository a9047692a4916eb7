namespace Tandem.Game.Sounds;

/// <summary>
/// The loops that sound under everything: the wind of the fall, the airy shimmer above it, the rush of a
/// boost and the warm chord of a hug. Every slow movement in them repeats a whole number of times per
/// loop, so the end meets the start.
/// </summary>
internal static class Beds
{
    /// <summary>Wind: a wide band of air that swells and eases, and a faint whistle drifting over it.</summary>
    public static SampleBuffer Wind()
    {
        const float Loop = 16f;
        var wind = SoundKit.NoiseLoop(Loop, 2f, seconds =>
        {
            // Two bands of one noise are as unalike as two noises, and half the work.
            var noise = Synth.PinkNoise(seconds, 41);
            var body = SoundKit.Shape(
                Synth.Biquad(noise, FilterKind.BandPass, t => 260f + 380f * SoundKit.Swell(t, Loop / 2f) + 140f * SoundKit.Swell(t, Loop / 3f, 0.3f), 0.6f),
                t => 0.3f + 0.5f * SoundKit.Swell(t, Loop, 0.1f) + 0.2f * SoundKit.Swell(t, Loop / 4f, 0.6f));
            var whistle = SoundKit.Shape(
                Synth.Biquad(noise, FilterKind.BandPass, t => 820f + 420f * SoundKit.Swell(t, Loop, 0.45f) + 90f * SoundKit.Swell(t, Loop / 5f), 7f),
                t => 0.6f * SoundKit.Swell(t, Loop / 2f, 0.2f));
            return Synth.MixInto(body, whistle, 0f);
        });
        return SoundKit.FinishLoop(wind, rms: 0.03f);
    }

    /// <summary>
    /// The high ambience: a thin, slowly breathing shimmer of air, and now and then a far-off bell from the
    /// pentatonic scale, heard through a lot of room.
    /// </summary>
    public static SampleBuffer Ambience()
    {
        const float Loop = 24f;
        var shimmer = SoundKit.NoiseLoop(Loop, 2f, seconds =>
        {
            var air = Synth.Biquad(Synth.WhiteNoise(seconds, 51), FilterKind.BandPass, 8000f, 0.6f);
            return SoundKit.Shape(air, t => 0.25f + 0.45f * SoundKit.Swell(t, Loop / 2f, 0.15f) + 0.3f * SoundKit.Swell(t, Loop / 3f, 0.7f));
        });

        // Far bells, soft at the front and heavy with room, a few seconds apart and never on a beat.
        (float At, string Note)[] bells = [(0.7f, "A5"), (3.9f, "E6"), (6.4f, "D6"), (10.1f, "B5"), (13.2f, "F#6"), (16.0f, "A5"), (19.3f, "D6"), (21.6f, "E5")];
        var distant = new SampleBuffer(Synth.Length(Loop + 3f));
        foreach (var (at, note) in bells)
        {
            var bell = Instruments.Bell(SoundKit.Hz(note), 2.5f, 0.6f, shine: 0.2f, attack: 0.04f);
            Synth.MixInto(distant, bell, at, 0.5f);
        }
        distant = Synth.LowPass(distant, 3500f);
        distant = SoundKit.Fold(Synth.Reverb(distant, roomSize: 0.95f, damping: 0.5f, wet: 0.8f, tailSeconds: 3.5f), Loop);

        return SoundKit.FinishLoop(Synth.MixInto(distant, shimmer, 0f, 0.3f), rms: 0.022f);
    }

    /// <summary>The boost's rush: a wide roar of air, a fluttering hiss over it and a low hum under, all on a short loop.</summary>
    public static SampleBuffer WarpTravel()
    {
        const float Loop = 6f;
        var rush = SoundKit.NoiseLoop(Loop, 0.75f, seconds =>
        {
            var roar = Instruments.Air(seconds, 61, t => 700f + 500f * SoundKit.Swell(t, Loop / 4f), 0.45f,
                t => 0.8f + 0.2f * SoundKit.Swell(t, Loop / 2f));
            var hiss = Synth.Biquad(Synth.WhiteNoise(seconds, 62), FilterKind.BandPass, 5000f, 0.7f);
            // A flutter of 4 a second: air tearing past at speed.
            hiss = SoundKit.Shape(hiss, t => 0.04f + 0.05f * SoundKit.Swell(t, Loop / 24f));
            return Synth.Mix(roar, hiss);
        });
        var hum = Wavetable.Sine.Play(SoundKit.Snap(49f, Loop), Loop);
        Wavetable.Sine.PlayInto(hum, SoundKit.Snap(98f, Loop), 0.35f);
        hum = SoundKit.Shape(hum, t => 0.6f + 0.4f * SoundKit.Swell(t, Loop / 3f));
        return SoundKit.FinishLoop(Synth.Mix(rush, Synth.Gain(hum, 0.12f)), rms: 0.07f);
    }

    /// <summary>
    /// The hug: a soft D major chord whose voices beat slowly against their twins, breathing every two and
    /// a half seconds, with a quiet heartbeat under it.
    /// </summary>
    public static SampleBuffer Hug()
    {
        const float Loop = 4.8f;
        // Each voice and its twin two cycles a loop apart beat once every 2.4 s.
        (string Note, float Level)[] chord = [("D3", 0.5f), ("A3", 0.35f), ("D4", 0.4f), ("F#4", 0.3f), ("A4", 0.22f), ("E5", 0.12f)];
        var warmth = new SampleBuffer(Synth.Length(Loop));
        for (var i = 0; i < chord.Length; i++)
        {
            var (note, level) = chord[i];
            var hz = SoundKit.Snap(SoundKit.Hz(note), Loop);
            // Voices that all start rising together would add up to one sharp crest; spread, they stay soft.
            var phase = 0.37f * i;
            Wavetable.Sine.PlayInto(warmth, hz, level, phase);
            Wavetable.Sine.PlayInto(warmth, hz + 2f / Loop, level * 0.7f, phase + 0.5f);
        }
        warmth = SoundKit.Shape(warmth, t => 0.75f + 0.25f * SoundKit.Swell(t, Loop / 2f));

        // Lub-dub at 75 a minute, laid past the end and wrapped, so the beat across the join is whole.
        var heartbeat = new SampleBuffer(Synth.Length(Loop + 1f));
        var thump = Synth.Decay(Synth.Tone(Waveform.Sine, t => 52f + 30f * MathF.Exp(-t / 0.03f), 0.25f), 0.05f, 0.01f);
        for (var beat = 0; beat < 6; beat++)
        {
            Synth.MixInto(heartbeat, thump, beat * 0.8f + 0.1f, 0.9f);
            Synth.MixInto(heartbeat, thump, beat * 0.8f + 0.34f, 0.55f);
        }
        var hug = Synth.Mix(Synth.Gain(warmth, 0.4f), SoundKit.Fold(Synth.Gain(heartbeat, 0.3f), Loop));
        return SoundKit.FinishLoop(hug, rms: 0.06f);
    }
}
