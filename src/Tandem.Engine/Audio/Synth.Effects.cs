namespace Tandem.Engine.Audio;

public static partial class Synth
{
    /// <summary>The longest tail an effect adds, so a feedback near 1 cannot make a clip endless.</summary>
    private const float MaxTailSeconds = 4f;

    /// <summary>
    /// Repeats the sound every <paramref name="delaySeconds"/>, each repeat <paramref name="feedback"/> (0..0.95)
    /// times the last and a little darker, added at <paramref name="wet"/>. The result runs on until the
    /// repeats have died away (down 60 dB, at most four seconds) and ends silent.
    /// </summary>
    public static SampleBuffer Echo(SampleBuffer signal, float delaySeconds, float feedback, float wet = 0.5f)
    {
        var delay = Math.Max(1, Length(delaySeconds));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        var repeats = feedback > 0f ? MathF.Ceiling(MathF.Log(0.001f) / MathF.Log(feedback)) : 1f;
        var tail = Math.Min(Length(MaxTailSeconds), (int)Math.Min(repeats * delay, int.MaxValue / 2));
        var result = new SampleBuffer(signal.Length + tail);
        var line = new float[delay];
        var damp = 0f;
        for (var i = 0; i < result.Length; i++)
        {
            var x = i < signal.Length ? signal[i] : 0f;
            var slot = i % delay;
            var echoed = line[slot];
            // A one-pole low-pass in the loop: each repeat loses some top, as echoes off walls do.
            damp += 0.5f * (echoed - damp);
            line[slot] = x + damp * feedback;
            result[i] = x + echoed * wet;
        }
        return FadeOutInPlace(result, Math.Min(0.05f, tail / (float)SampleRate));
    }

    /// <summary>
    /// A small room (four damped combs into two all-passes, after Schroeder and Freeverb).
    /// <paramref name="roomSize"/> 0..1 lengthens the tail, <paramref name="damping"/> 0..1 darkens it,
    /// <paramref name="wet"/> 0..1 is how much of it is heard. <paramref name="tailSeconds"/> of reverb are
    /// added after the sound, fading to silence.
    /// </summary>
    public static SampleBuffer Reverb(SampleBuffer signal, float roomSize = 0.5f, float damping = 0.5f, float wet = 0.3f, float tailSeconds = 1.2f)
    {
        // Freeverb's mutually prime lengths, at 44.1 kHz, so the echoes never line up into a pitch.
        int[] combLengths = [1116, 1188, 1277, 1356];
        int[] allpassLengths = [556, 441];
        var feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        var damp = 0.4f * Math.Clamp(damping, 0f, 1f);
        wet = Math.Clamp(wet, 0f, 1f);

        var combs = new float[combLengths.Length][];
        var combLow = new float[combLengths.Length];
        for (var c = 0; c < combs.Length; c++) combs[c] = new float[combLengths[c]];
        var allpasses = new float[allpassLengths.Length][];
        for (var a = 0; a < allpasses.Length; a++) allpasses[a] = new float[allpassLengths[a]];

        var tail = Length(Math.Clamp(tailSeconds, 0f, MaxTailSeconds));
        var result = new SampleBuffer(signal.Length + tail);
        for (var i = 0; i < result.Length; i++)
        {
            var x = i < signal.Length ? signal[i] : 0f;
            // Four combs ringing together are much louder than their input; this keeps the wet level near the dry.
            var input = x * 0.12f;
            var sum = 0f;
            for (var c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                var slot = i % line.Length;
                var output = line[slot];
                combLow[c] = output * (1f - damp) + combLow[c] * damp;
                line[slot] = input + combLow[c] * feedback;
                sum += output;
            }
            for (var a = 0; a < allpasses.Length; a++)
            {
                var line = allpasses[a];
                var slot = i % line.Length;
                var buffered = line[slot];
                line[slot] = sum + buffered * 0.5f;
                sum = buffered - sum;
            }
            result[i] = x * (1f - wet * 0.5f) + sum * wet;
        }
        return FadeOutInPlace(result, Math.Min(0.3f, tail / (float)SampleRate));
    }
}
