namespace Tandem.Engine.Audio;

/// <summary>
/// The last stage of the mix: a peak limiter that pulls the level down the moment the sum passes full
/// scale and lets it back up over a tenth of a second, then a soft clip that bends everything above
/// <see cref="Knee"/> smoothly toward 1. One sound at full volume passes almost untouched; a pile of
/// overlapping ones gets quieter instead of crackling. The two channels share one level, so a loud sound on one
/// side pulls both down together and the stereo picture holds still.
/// </summary>
internal sealed class OutputLimiter
{
    /// <summary>Below this level the output is exactly the input.</summary>
    public const float Knee = 0.75f;

    private const float ReleaseSeconds = 0.1f;

    // The loudest recent peak, never below full scale; the gain is its inverse.
    private float envelope = 1f;

    public float Gain => 1f / envelope;

    /// <summary>Limits and clips the two channels of a block in place (<paramref name="right"/> as long as <paramref name="left"/>).</summary>
    public void Process(Span<float> left, Span<float> right, int sampleRate)
    {
        var release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        var env = envelope;
        for (var i = 0; i < left.Length; i++)
        {
            var l = left[i];
            var r = right[i];
            var level = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            env = level > env ? level : 1f + (env - 1f) * release;
            left[i] = SoftClip(l / env);
            right[i] = SoftClip(r / env);
        }
        envelope = env;
    }

    public void Reset() => envelope = 1f;

    /// <summary>Identity up to the knee, then a tanh shoulder that never reaches 1.</summary>
    public static float SoftClip(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee) return x;
        var bent = Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee));
        return x < 0 ? -bent : bent;
    }
}
