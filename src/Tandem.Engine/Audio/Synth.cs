namespace Tandem.Engine.Audio;

/// <summary>
/// The toolkit the game's content synthesizes every sound with (the game ships no sound files): oscillators,
/// noise, envelopes, filters, echo and reverb, and the buffer work in between. Everything is mono float
/// samples at <see cref="SampleRate"/>, times are in seconds, and every function is deterministic (noise
/// takes a seed). Each function returns a new buffer and leaves its inputs alone, except
/// <see cref="MixInto"/>, which adds into a buffer the caller owns so a long track can be laid out note by
/// note without copying, and the <c>…InPlace</c> forms, which change the buffer they are given (for one the
/// caller has just made and owns: a long clip is then not copied once more for each step). Buffers live outside
/// the managed heap (<see cref="SampleBuffer"/>); made inside a <see cref="SampleScratch"/>, the steps on the way
/// are given back when the finished sound is kept.
/// <code>
/// var zap = Synth.Normalize(Synth.Decay(Synth.Biquad(Synth.Tone(Waveform.Saw, 880, 220, 0.3f),
///     FilterKind.LowPass, 2400, 2f), 0.06f), 0.8f);
/// var clip = Synth.Clip("zap", zap);
/// </code>
/// </summary>
public static partial class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Samples in <paramref name="seconds"/>, rounded to the nearest.</summary>
    public static int Length(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static AudioClip Clip(string name, SampleBuffer samples) => new(name, samples, SampleRate);

    public static SampleBuffer Silence(float seconds) => new SampleBuffer(Length(seconds));

    /// <summary>The largest absolute sample (0 for an empty buffer).</summary>
    public static float Peak(SampleBuffer signal)
    {
        var peak = 0f;
        foreach (var x in signal) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    public static SampleBuffer Gain(SampleBuffer signal, float gain)
    {
        var result = new SampleBuffer(signal.Length);
        for (var i = 0; i < signal.Length; i++) result[i] = signal[i] * gain;
        return result;
    }

    /// <summary><see cref="Gain"/> on <paramref name="buffer"/> itself; returns it.</summary>
    public static SampleBuffer GainInPlace(SampleBuffer buffer, float gain)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        return buffer;
    }

    /// <summary>Scales so the loudest sample is exactly <paramref name="peak"/>; silence stays silence.</summary>
    public static SampleBuffer Normalize(SampleBuffer signal, float peak = 1f)
    {
        var current = Peak(signal);
        return current > 0f ? Gain(signal, peak / current) : signal.Clone();
    }

    /// <summary><see cref="Normalize"/> on <paramref name="buffer"/> itself; returns it.</summary>
    public static SampleBuffer NormalizeInPlace(SampleBuffer buffer, float peak = 1f)
    {
        var current = Peak(buffer);
        return current > 0f ? GainInPlace(buffer, peak / current) : buffer;
    }

    /// <summary>Layers starting together, summed; as long as the longest.</summary>
    public static SampleBuffer Mix(params SampleBuffer[] layers)
    {
        var length = 0;
        foreach (var layer in layers) length = Math.Max(length, layer.Length);
        var result = new SampleBuffer(length);
        foreach (var layer in layers) MixInto(result, layer, 0f);
        return result;
    }

    /// <summary>
    /// Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> starting
    /// <paramref name="atSeconds"/> in; whatever falls outside the target is dropped. Returns the target.
    /// </summary>
    public static SampleBuffer MixInto(SampleBuffer target, SampleBuffer source, float atSeconds, float gain = 1f)
    {
        var offset = Length(atSeconds);
        var count = Math.Min(source.Length, target.Length - offset);
        for (var i = 0; i < count; i++) target[offset + i] += source[i] * gain;
        return target;
    }

    public static SampleBuffer Concat(params SampleBuffer[] parts)
    {
        var length = 0;
        foreach (var part in parts) length += part.Length;
        var result = new SampleBuffer(length);
        var at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(result, at);
            at += part.Length;
        }
        return result;
    }

    /// <summary>Rises from silence over the first <paramref name="seconds"/> (a quarter sine, so it starts smooth).</summary>
    public static SampleBuffer FadeIn(SampleBuffer signal, float seconds) => FadeInInPlace(signal.Clone(), seconds);

    /// <summary><see cref="FadeIn"/> on <paramref name="buffer"/> itself; returns it.</summary>
    public static SampleBuffer FadeInInPlace(SampleBuffer buffer, float seconds)
    {
        var n = Math.Min(Length(seconds), buffer.Length);
        for (var i = 0; i < n; i++) buffer[i] *= MathF.Sin(0.5f * MathF.PI * i / n);
        return buffer;
    }

    /// <summary>Falls to silence over the last <paramref name="seconds"/>; the last sample is exactly 0.</summary>
    public static SampleBuffer FadeOut(SampleBuffer signal, float seconds) => FadeOutInPlace(signal.Clone(), seconds);

    /// <summary><see cref="FadeOut"/> on <paramref name="buffer"/> itself; returns it.</summary>
    public static SampleBuffer FadeOutInPlace(SampleBuffer buffer, float seconds)
    {
        var n = Math.Min(Length(seconds), buffer.Length);
        for (var i = 0; i < n; i++)
        {
            var remaining = n <= 1 ? 0f : (float)(n - 1 - i) / (n - 1);
            buffer[buffer.Length - n + i] *= MathF.Sin(0.5f * MathF.PI * remaining);
        }
        return buffer;
    }

    /// <summary>
    /// Makes a buffer loop without a seam: its last <paramref name="crossfadeSeconds"/> are faded into its
    /// head and cut off, so the new end runs straight on into the new beginning. The result is shorter by the
    /// crossfade. Equal-power curves keep noise and pads at an even loudness through the join.
    /// </summary>
    public static SampleBuffer SeamlessLoop(SampleBuffer signal, float crossfadeSeconds)
    {
        var fade = Math.Min(Length(crossfadeSeconds), signal.Length / 2);
        var length = signal.Length - fade;
        var result = new SampleBuffer(length);
        signal.Span[..length].CopyTo(result.Span);
        for (var i = 0; i < fade; i++)
        {
            var t = 0.5f * MathF.PI * i / fade;
            // The head fades in under the tail that used to follow the new end.
            result[i] = signal[i] * MathF.Sin(t) + signal[length + i] * MathF.Cos(t);
        }
        return result;
    }
}
