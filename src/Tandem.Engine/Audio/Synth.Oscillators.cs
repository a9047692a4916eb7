namespace Tandem.Engine.Audio;

/// <summary>The oscillator shapes of <see cref="Synth.Tone(Waveform, float, float, float, float)"/>.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}

public static partial class Synth
{
    public static SampleBuffer Sine(float hz, float seconds) => Tone(Waveform.Sine, hz, hz, seconds);

    public static SampleBuffer Triangle(float hz, float seconds) => Tone(Waveform.Triangle, hz, hz, seconds);

    public static SampleBuffer Saw(float hz, float seconds) => Tone(Waveform.Saw, hz, hz, seconds);

    /// <summary>A pulse wave; <paramref name="duty"/> is the share of each cycle spent high (0.5 is square).</summary>
    public static SampleBuffer Square(float hz, float seconds, float duty = 0.5f) => Tone(Waveform.Square, hz, hz, seconds, duty);

    /// <summary>
    /// A tone whose pitch glides from <paramref name="startHz"/> to <paramref name="endHz"/> over its length,
    /// evenly in musical steps (exponentially in hertz), as a falling zap or a rising chime wants.
    /// </summary>
    public static SampleBuffer Tone(Waveform shape, float startHz, float endHz, float seconds, float duty = 0.5f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(startHz);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(endHz);
        var ratio = MathF.Log(endHz / startHz);
        return Tone(shape, t => startHz * MathF.Exp(ratio * Math.Min(1f, t / seconds)), seconds, duty);
    }

    /// <summary>
    /// A tone whose frequency at each moment is <paramref name="hzAt"/>(seconds since the start), for vibrato
    /// and any custom glide. Saw and square are band-limited (PolyBLEP) so high notes do not alias into hiss;
    /// the triangle's harmonics fall fast enough to need nothing. Sine and triangle start at 0; saw and square
    /// start at full swing, so give them an envelope or a fade.
    /// </summary>
    public static SampleBuffer Tone(Waveform shape, Func<float, float> hzAt, float seconds, float duty = 0.5f)
    {
        var result = new SampleBuffer(Length(seconds));
        duty = Math.Clamp(duty, 0.01f, 0.99f);
        // The phase runs in cycles, 0..1, in double so a long tone does not drift out of tune.
        var phase = 0.0;
        for (var i = 0; i < result.Length; i++)
        {
            var dt = Math.Clamp(hzAt(i / (float)SampleRate) / SampleRate, 0f, 0.5f);
            var p = (float)phase;
            result[i] = shape switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Triangle => 1f - 4f * MathF.Abs((p + 0.25f) % 1f - 0.5f),
                Waveform.Saw => 2f * p - 1f - PolyBlep(p, dt),
                Waveform.Square => (p < duty ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep((p + 1f - duty) % 1f, dt),
                _ => throw new ArgumentOutOfRangeException(nameof(shape)),
            };
            phase += dt;
            if (phase >= 1.0) phase -= 1.0;
        }
        return result;
    }

    /// <summary>The correction that rounds a unit step at phase 0 over one sample either side of it.</summary>
    private static float PolyBlep(float phase, float dt)
    {
        if (dt <= 0f) return 0f;
        if (phase < dt)
        {
            var t = phase / dt;
            return t + t - t * t - 1f;
        }
        if (phase > 1f - dt)
        {
            var t = (phase - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
