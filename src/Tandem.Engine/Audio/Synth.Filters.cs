namespace Tandem.Engine.Audio;

/// <summary>What a <see cref="Synth.Biquad(SampleBuffer, FilterKind, float, float)"/> lets through.</summary>
public enum FilterKind
{
    LowPass,
    HighPass,
    /// <summary>A band around the frequency, at full level at its centre; a higher Q is narrower.</summary>
    BandPass,
}

public static partial class Synth
{
    /// <summary>A gentle (6 dB an octave) low-pass: softens, darkens.</summary>
    public static SampleBuffer LowPass(SampleBuffer signal, float hz)
    {
        var result = new SampleBuffer(signal.Length);
        var a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(hz, 1f, SampleRate * 0.49f) / SampleRate);
        var y = 0f;
        for (var i = 0; i < signal.Length; i++)
        {
            y += a * (signal[i] - y);
            result[i] = y;
        }
        return result;
    }

    /// <summary>A gentle (6 dB an octave) high-pass: thins, removes rumble and offset.</summary>
    public static SampleBuffer HighPass(SampleBuffer signal, float hz)
    {
        var low = LowPass(signal, hz);
        for (var i = 0; i < low.Length; i++) low[i] = signal[i] - low[i];
        return low;
    }

    /// <summary>
    /// A two-pole (12 dB an octave) filter with resonance: <paramref name="q"/> 0.707 is flat, higher rings
    /// at the cutoff.
    /// </summary>
    public static SampleBuffer Biquad(SampleBuffer signal, FilterKind kind, float hz, float q = 0.7071f) =>
        Biquad(signal, kind, _ => hz, q);

    /// <summary>
    /// The same filter with a moving cutoff, <paramref name="hzAt"/>(seconds since the start): a sweep
    /// through noise is a whoosh. The cutoff is re-read every 16 samples.
    /// </summary>
    public static SampleBuffer Biquad(SampleBuffer signal, FilterKind kind, Func<float, float> hzAt, float q = 0.7071f)
    {
        const int Refresh = 16;
        var result = new SampleBuffer(signal.Length);
        q = MathF.Max(0.05f, q);
        float b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        // Transposed direct form II: two state values, steady when coefficients move.
        float s1 = 0f, s2 = 0f;
        for (var i = 0; i < signal.Length; i++)
        {
            if (i % Refresh == 0) (b0, b1, b2, a1, a2) = BiquadCoefficients(kind, hzAt(i / (float)SampleRate), q);
            var x = signal[i];
            var y = b0 * x + s1;
            s1 = b1 * x - a1 * y + s2;
            s2 = b2 * x - a2 * y;
            result[i] = y;
        }
        return result;
    }

    // The audio EQ cookbook's forms (R. Bristow-Johnson), normalised by a0.
    private static (float B0, float B1, float B2, float A1, float A2) BiquadCoefficients(FilterKind kind, float hz, float q)
    {
        var w = 2f * MathF.PI * Math.Clamp(hz, 10f, SampleRate * 0.45f) / SampleRate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2f * q);
        var a0 = 1f + alpha;
        var (b0, b1, b2) = kind switch
        {
            FilterKind.LowPass => ((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f),
            FilterKind.HighPass => ((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f),
            FilterKind.BandPass => (alpha, 0f, -alpha),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        return (b0 / a0, b1 / a0, b2 / a0, -2f * cos / a0, (1f - alpha) / a0);
    }
}
