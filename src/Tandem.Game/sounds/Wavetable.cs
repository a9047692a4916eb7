namespace Tandem.Game.Sounds;

/// <summary>
/// One cycle of a waveform built from its harmonics, read at any pitch. The music's many notes are played
/// from tables because the synth's oscillators work out a sine (and a glide) for every sample, which made
/// the whole set take half a second; a table read is a tenth of that and, with 4096 points and linear
/// reading, as clean. Built from harmonics, a table holds nothing above what it is given, so a bright wave
/// stays free of aliasing as long as its highest harmonic stays under half the sample rate.
/// </summary>
internal sealed class Wavetable
{
    private const int Size = 4096;

    // One cycle of a sine, worked out once; harmonic h at point i is the sine at point h * i (mod the size).
    private static readonly double[] UnitSine = MakeUnitSine();

    // One guard point past the end, so a read never wraps between its two points.
    private readonly float[] points = new float[Size + 1];

    private Wavetable(ReadOnlySpan<float> harmonics)
    {
        for (var i = 0; i < Size; i++)
        {
            var sum = 0.0;
            for (var h = 0; h < harmonics.Length; h++) sum += harmonics[h] * UnitSine[(h + 1) * i & (Size - 1)];
            points[i] = (float)sum;
        }
        points[Size] = points[0];
    }

    public static Wavetable Sine { get; } = new([1f]);

    /// <summary>A table whose harmonic n (from 1) has amplitude <c>harmonics[n - 1]</c>, all starting at phase 0.</summary>
    public static Wavetable FromHarmonics(params float[] harmonics) => new(harmonics);

    /// <summary>A steady tone of <paramref name="hz"/>, starting <paramref name="phase"/> (0..1) of a cycle in.</summary>
    public SampleBuffer Play(float hz, float seconds, float phase = 0f)
    {
        var result = new SampleBuffer(Synth.Length(seconds));
        AddTone(result, hz, 1f, 0f, 0f, 0f, phase);
        return result;
    }

    /// <summary>
    /// A tone with vibrato: its pitch swings by <paramref name="depth"/> (a fraction, 0.005 is about nine
    /// cents) <paramref name="rate"/> times a second, the swing growing in over the first
    /// <paramref name="delay"/> seconds as a singer's does.
    /// </summary>
    public SampleBuffer Play(float hz, float seconds, float depth, float rate, float delay)
    {
        var result = new SampleBuffer(Synth.Length(seconds));
        AddTone(result, hz, 1f, depth, rate, delay, 0f);
        return result;
    }

    /// <summary>Adds a steady tone at <paramref name="gain"/> over the whole of <paramref name="target"/> (chords and pads are built up in one buffer).</summary>
    public void PlayInto(SampleBuffer target, float hz, float gain, float phase = 0f) => AddTone(target, hz, gain, 0f, 0f, 0f, phase);

    private void AddTone(SampleBuffer target, float hz, float gain, float depth, float rate, float delay, float phase)
    {
        // The pitch is worked out every few samples: a vibrato of a few hertz needs no more.
        const int ControlSamples = 32;
        var at = (double)(phase - MathF.Floor(phase));
        var step = hz / (double)Synth.SampleRate;
        for (var i = 0; i < target.Length; i++)
        {
            if (depth > 0f && i % ControlSamples == 0)
            {
                var t = i / (float)Synth.SampleRate;
                var grow = delay > 0f ? MathF.Min(1f, t / delay) : 1f;
                step = hz * (1.0 + depth * grow * MathF.Sin(2f * MathF.PI * rate * t)) / Synth.SampleRate;
            }
            var point = at * Size;
            var index = (int)point;
            var frac = (float)(point - index);
            target[i] += gain * (points[index] + (points[index + 1] - points[index]) * frac);
            at += step;
            if (at >= 1.0) at -= 1.0;
        }
    }

    /// <summary>
    /// Adds a struck note into <paramref name="target"/> from <paramref name="offset"/> samples on: a
    /// straight rise over <paramref name="attack"/>, then a fall that halves every
    /// <paramref name="halfLife"/>, bent to reach exactly 0 at its end, as <see cref="Synth.Decay"/> shapes
    /// one, but in a single pass with no buffer of its own (a bell is four of these).
    /// </summary>
    public void StrikeInto(SampleBuffer target, int offset, float hz, float seconds, float halfLife, float attack, float level)
    {
        var n = Math.Min(Synth.Length(seconds), target.Length - offset);
        if (n < 2) return;
        var attackSamples = (int)Math.Min(Math.Max(0f, attack) * Synth.SampleRate, n - 1f);
        var fall = Math.Exp(-Math.Log(2.0) / (halfLife * Synth.SampleRate));
        var floor = Math.Pow(fall, n - 1 - attackSamples);
        var scale = floor < 1.0 ? level / (1.0 - floor) : 0.0;
        var envelope = 1.0;
        var phase = 0.0;
        var step = hz / (double)Synth.SampleRate;
        for (var i = 0; i < n; i++)
        {
            double gain;
            if (i < attackSamples)
            {
                gain = level * (double)i / attackSamples;
            }
            else
            {
                gain = (envelope - floor) * scale;
                envelope *= fall;
            }
            var at = phase * Size;
            var index = (int)at;
            var frac = (float)(at - index);
            target[offset + i] += (float)gain * (points[index] + (points[index + 1] - points[index]) * frac);
            phase += step;
            if (phase >= 1.0) phase -= 1.0;
        }
    }

    private static double[] MakeUnitSine()
    {
        var sine = new double[Size];
        for (var i = 0; i < Size; i++) sine[i] = Math.Sin(2.0 * Math.PI * i / Size);
        return sine;
    }
}
