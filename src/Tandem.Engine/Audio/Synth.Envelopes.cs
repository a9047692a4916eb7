namespace Tandem.Engine.Audio;

public static partial class Synth
{
    /// <summary>
    /// Shapes a note: rises to full over <paramref name="attack"/>, falls to <paramref name="sustain"/> (0..1)
    /// over <paramref name="decay"/>, holds, and falls to exactly 0 over the last <paramref name="release"/>
    /// seconds. A note shorter than its stages has them shortened in proportion, so it still ends silent.
    /// </summary>
    public static SampleBuffer Adsr(SampleBuffer signal, float attack, float decay, float sustain, float release)
    {
        var n = signal.Length;
        var result = new SampleBuffer(n);
        if (n == 0) return result;
        sustain = Math.Clamp(sustain, 0f, 1f);
        float a = Math.Max(0, attack) * SampleRate, d = Math.Max(0, decay) * SampleRate, r = Math.Max(0, release) * SampleRate;
        var last = n - 1f;
        var stages = a + d + r;
        if (stages > last && stages > 0f)
        {
            var fit = last / stages;
            a *= fit;
            d *= fit;
            r *= fit;
        }
        var releaseStart = last - r;

        for (var i = 0; i < n; i++)
        {
            float level;
            if (i < a) level = i / a;
            else if (i < a + d) level = 1f - (1f - sustain) * ((i - a) / d);
            else level = sustain;
            // The release starts from wherever the note is, so a short note never jumps.
            if (i >= releaseStart) level *= r > 0f ? (last - i) / r : 0f;
            result[i] = signal[i] * level;
        }
        result[n - 1] = 0f;
        return result;
    }

    /// <summary>
    /// A struck or plucked shape: a short linear <paramref name="attack"/>, then an exponential fall that
    /// halves every <paramref name="halfLife"/> seconds, bent so the last sample is exactly 0.
    /// </summary>
    public static SampleBuffer Decay(SampleBuffer signal, float halfLife, float attack = 0.002f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(halfLife);
        var n = signal.Length;
        var result = new SampleBuffer(n);
        if (n == 0) return result;
        var attackSamples = Math.Min(Math.Max(0f, attack) * SampleRate, n - 1f);
        var k = MathF.Log(2f) / (halfLife * SampleRate);
        // Subtracting the value the curve would have at the end and rescaling lands it on 0 there.
        var span = n - 1f - attackSamples;
        var floor = MathF.Exp(-k * span);
        var scale = floor < 1f ? 1f / (1f - floor) : 0f;

        for (var i = 0; i < n; i++)
        {
            float level;
            if (i < attackSamples) level = i / attackSamples;
            else level = (MathF.Exp(-k * (i - attackSamples)) - floor) * scale;
            result[i] = signal[i] * level;
        }
        result[n - 1] = 0f;
        return result;
    }
}
