namespace Tandem.Game.Sounds;

/// <summary>
/// The main music, played from <see cref="MusicScore"/>: brushed drums, a warm bass, a breathing pad, the
/// tune, and a music box that twinkles on the off-beats. The first four bars are the lightest, the second
/// half the fullest, and an airy swell leads into each half. Every part rings on past the loop's end and
/// is wrapped onto its head (<see cref="SoundKit.Fold"/>), so the loop has no seam.
/// </summary>
internal static class MainMusic
{
    // Long enough for the pad's release; the echo and the reverb add their own tails.
    private const float TailSeconds = 2f;
    private const float SixteenthSeconds = MusicScore.EighthSeconds / 2f;

    public static SampleBuffer Render()
    {
        SampleBuffer drums = null!, bass = null!, pad = null!, melody = null!;
        // The parts are independent until the mix, so they are made side by side.
        Parallel.Invoke(
            () => drums = Drums(),
            () => bass = BassLine(),
            () => pad = PadPart(),
            () => melody = MusicBoxPart(TunePart()));

        // The tune and the music box share a dotted-eighth echo, the tune's dreamy double.
        var echoed = Synth.Echo(melody, MusicScore.EighthSeconds * 1.5f, 0.38f, 0.32f);
        // One room for everything: all of the melodic parts go into it, a little of the drums, none of the bass.
        var room = Synth.MixInto(Synth.MixInto(echoed, pad, 0f, 0.3f), drums, 0f, 0.3f);
        var mix = Synth.Reverb(room, roomSize: 0.88f, damping: 0.35f, wet: 0.5f, tailSeconds: 3f);
        Synth.MixInto(mix, drums, 0f, 1f);
        Synth.MixInto(mix, bass, 0f, 0.35f);
        return SoundKit.FinishLoop(SoundKit.Fold(mix, MusicScore.LoopSeconds), rms: 0.075f, maxPeak: 0.6f);
    }

    private static SampleBuffer Track() => new SampleBuffer(Synth.Length(MusicScore.LoopSeconds + TailSeconds));

    private static float BarStart(int bar) => bar * MusicScore.BarSeconds;

    // The loop's light opening, its middle, and its full second half.
    private static bool Light(int bar) => bar < 4;

    private static bool Full(int bar) => bar >= 8;

    private static SampleBuffer Drums()
    {
        var track = Track();
        var kick = Instruments.Kick();
        var brush = Instruments.Brush(11);
        var hats = new[] { Instruments.Hat(21, 0.018f), Instruments.Hat(22, 0.016f), Instruments.Hat(23, 0.02f), Instruments.Hat(24, 0.014f) };
        for (var bar = 0; bar < MusicScore.Bars; bar++)
        {
            for (var step = 0; step < 16; step++)
            {
                var at = BarStart(bar) + step * SixteenthSeconds;
                if (step is 0 or 8) Synth.MixInto(track, kick, at, 0.62f);
                if (step == 10 && Full(bar)) Synth.MixInto(track, kick, at, 0.3f);
                if (step is 4 or 12 && !Light(bar)) Synth.MixInto(track, brush, at, 0.3f);
                if (step == 15 && Full(bar)) Synth.MixInto(track, brush, at, 0.1f);

                // Off-beat hats lead; on-beat ones are lighter, and the full half adds a ghost before each beat two and four.
                var hat = hats[(bar * 3 + step / 2) % hats.Length];
                if (step % 4 == 2) Synth.MixInto(track, hat, at, 0.24f);
                else if (step % 4 == 0 && !Light(bar)) Synth.MixInto(track, hat, at, 0.11f);
                else if (step is 3 or 11 && Full(bar)) Synth.MixInto(track, hat, at, 0.07f);
            }
        }
        // A rising breath of air across the last bar of each half, cut on the downbeat it leads to.
        var swell = Instruments.Air(MusicScore.BarSeconds, 31, t => 500f * MathF.Pow(8f, t / MusicScore.BarSeconds), 0.9f,
            t => MathF.Pow(t / MusicScore.BarSeconds, 3f));
        Synth.FadeOutInPlace(swell, 0.03f);
        Synth.MixInto(track, swell, BarStart(7), 0.5f);
        Synth.MixInto(track, swell, BarStart(15), 0.7f);
        return track;
    }

    private static SampleBuffer BassLine()
    {
        var track = Track();
        var notes = new Dictionary<(float Hz, int Eighths), SampleBuffer>();
        void Play(float hz, int bar, int at, int eighths)
        {
            if (!notes.TryGetValue((hz, eighths), out var note))
            {
                note = Instruments.Bass(hz, eighths * MusicScore.EighthSeconds);
                notes[(hz, eighths)] = note;
            }
            Synth.MixInto(track, note, BarStart(bar) + at * MusicScore.EighthSeconds);
        }
        for (var bar = 0; bar < MusicScore.Bars; bar++)
        {
            var root = SoundKit.Hz(MusicScore.Harmony[bar].Root);
            if (Light(bar))
            {
                Play(root, bar, 0, 6);
                Play(root, bar, 6, 2);
                continue;
            }
            Play(root, bar, 0, 3);
            Play(root, bar, 3, 3);
            Play(root * 2f, bar, 6, 2);
        }
        return track;
    }

    private static SampleBuffer PadPart()
    {
        const float Release = 1.2f;
        var track = Track();
        var notes = new Dictionary<string, SampleBuffer>();
        for (var bar = 0; bar < MusicScore.Bars; bar++)
        {
            foreach (var name in MusicScore.Harmony[bar].Pad)
            {
                if (!notes.TryGetValue(name, out var note))
                {
                    note = Instruments.Pad(SoundKit.Hz(name), MusicScore.BarSeconds + Release, Release);
                    notes[name] = note;
                }
                Synth.MixInto(track, note, BarStart(bar), 0.25f);
            }
        }
        return track;
    }

    private static SampleBuffer TunePart()
    {
        var track = Track();
        var notes = new Dictionary<(string, int), SampleBuffer>();
        foreach (var (at, length, name) in MusicScore.Melody)
        {
            if (!notes.TryGetValue((name, length), out var note))
            {
                // Each note rings a little into the next, so the line is sung, not typed.
                note = Instruments.Lead(SoundKit.Hz(name), length * MusicScore.EighthSeconds + 0.18f);
                notes[(name, length)] = note;
            }
            Synth.MixInto(track, note, at * MusicScore.EighthSeconds, 0.5f);
        }
        return track;
    }

    /// <summary>Adds the music box, at a little under the tune's level, into <paramref name="track"/>.</summary>
    private static SampleBuffer MusicBoxPart(SampleBuffer track)
    {
        var notes = new Dictionary<string, SampleBuffer>();
        int[] lightSteps = [1, 3, 5, 7];
        int[] fullOrder = [0, 2, 1, 3, 2, 3, 1, 2];
        for (var bar = 0; bar < MusicScore.Bars; bar++)
        {
            var tones = MusicScore.Harmony[bar].Arp;
            for (var eighth = 0; eighth < MusicScore.EighthsPerBar; eighth++)
            {
                string name;
                float level;
                if (Full(bar))
                {
                    name = tones[fullOrder[eighth]];
                    level = eighth % 2 == 1 ? 0.3f : 0.2f;
                }
                else if (Array.IndexOf(lightSteps, eighth) >= 0)
                {
                    name = tones[fullOrder[eighth]];
                    level = 0.25f;
                }
                else continue;

                if (!notes.TryGetValue(name, out var note))
                {
                    note = Instruments.Bell(SoundKit.Hz(name), 0.9f, 0.2f, shine: 0.3f);
                    notes[name] = note;
                }
                Synth.MixInto(track, note, BarStart(bar) + eighth * MusicScore.EighthSeconds, level * 0.8f);
            }
        }
        return track;
    }
}
