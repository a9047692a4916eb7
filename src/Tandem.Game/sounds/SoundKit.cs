namespace Tandem.Game.Sounds;

/// <summary>
/// The game's own helpers over the engine's synth: note names, shaped gains, loops that wrap their tails,
/// and the last step every clip goes through (no offset, its level, silent ends).
/// </summary>
internal static class SoundKit
{
    private const float FullCircle = 2f * MathF.PI;

    /// <summary>The frequency of a note name such as "A4", "F#5" or "Bb3" (equal temperament, A4 = 440 Hz).</summary>
    public static float Hz(string note)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7];
        var letter = char.ToUpperInvariant(note[0]);
        if (letter < 'A' || letter > 'G') throw new ArgumentException($"'{note}' is not a note name.", nameof(note));
        var semitone = steps[letter - 'A'];
        var at = 1;
        if (note[at] is '#' or 'b')
        {
            semitone += note[at] == '#' ? 1 : -1;
            at++;
        }
        var octave = int.Parse(note.AsSpan(at), System.Globalization.CultureInfo.InvariantCulture);
        var fromA4 = semitone - 9 + 12 * (octave - 4);
        return 440f * MathF.Pow(2f, fromA4 / 12f);
    }

    /// <summary>
    /// The nearest frequency that fits a whole number of cycles into <paramref name="loopSeconds"/>, so a
    /// steady tone in a loop ends exactly where it began.
    /// </summary>
    public static float Snap(float hz, float loopSeconds) => MathF.Max(1f, MathF.Round(hz * loopSeconds)) / loopSeconds;

    /// <summary>A sine of <paramref name="period"/> seconds in 0..1 (0 at <paramref name="phase"/> = 0), for swells.</summary>
    public static float Swell(float t, float period, float phase = 0f) =>
        0.5f - 0.5f * MathF.Cos(FullCircle * (t / period + phase));

    /// <summary>
    /// Multiplies each sample by <paramref name="gainAt"/>(seconds since the start), in place (the buffers
    /// here are long, and each one is shaped once), and returns the same buffer. The gain is worked out
    /// every 16 samples and drawn straight between: envelopes and swells move far slower than that.
    /// </summary>
    public static SampleBuffer Shape(SampleBuffer signal, Func<float, float> gainAt)
    {
        const int ControlSamples = 16;
        var result = signal;
        var from = gainAt(0f);
        for (var start = 0; start < signal.Length; start += ControlSamples)
        {
            // The last stretch ends on the last sample, so the gain is never asked about a time past the end.
            var next = Math.Min(start + ControlSamples, signal.Length - 1);
            var to = next > start ? gainAt(next / (float)Synth.SampleRate) : from;
            var span = Math.Max(1, next - start);
            var end = Math.Min(signal.Length, start + ControlSamples);
            for (var i = start; i < end; i++) result[i] = signal[i] * (from + (to - from) * ((i - start) / (float)span));
            from = to;
        }
        return result;
    }

    /// <summary>
    /// Wraps everything past <paramref name="loopSeconds"/> back onto the head, as the next pass of the
    /// loop would play it over the start: notes, echoes and reverb that ring over the end are heard at
    /// the beginning, so the loop runs on with no seam.
    /// </summary>
    public static SampleBuffer Fold(SampleBuffer rendered, float loopSeconds)
    {
        var length = Synth.Length(loopSeconds);
        var result = new SampleBuffer(length);
        for (var i = 0; i < rendered.Length; i++) result[i % length] += rendered[i];
        return result;
    }

    /// <summary>
    /// A loop of noise: <paramref name="render"/> makes <paramref name="loopSeconds"/> plus a crossfade's
    /// worth, and the extra is faded into the head (<see cref="Synth.SeamlessLoop"/>). Its slow movements
    /// must repeat every <paramref name="loopSeconds"/>, so the crossfade joins like with like. Only for
    /// noise: a steady tone crossfaded with itself would swell, so tones are made an exact loop long
    /// (<see cref="Snap"/>) and added after.
    /// </summary>
    public static SampleBuffer NoiseLoop(float loopSeconds, float fadeSeconds, Func<float, SampleBuffer> render) =>
        Synth.SeamlessLoop(render(loopSeconds + fadeSeconds), fadeSeconds);

    /// <summary>
    /// A loop's last step, in place: no offset, and its whole-loop loudness at <paramref name="rms"/> unless
    /// that would peak over <paramref name="maxPeak"/>.
    /// </summary>
    public static SampleBuffer FinishLoop(SampleBuffer loop, float rms, float maxPeak = 0.85f)
    {
        // Subtracting a constant keeps the loop seamless where a high-pass would not.
        var mean = Mean(loop);
        for (var i = 0; i < loop.Length; i++) loop[i] -= mean;
        var gain = MathF.Min(rms / Rms(loop), maxPeak / Synth.Peak(loop));
        for (var i = 0; i < loop.Length; i++) loop[i] *= gain;
        return loop;
    }

    /// <summary>
    /// A one-shot's last step: no offset, its loudest sample at <paramref name="peak"/>, and a smooth start
    /// and end at exactly zero (the mixer plays a clip's own end as it is).
    /// </summary>
    public static SampleBuffer FinishOneShot(SampleBuffer sound, float peak)
    {
        // A high-pass far below hearing takes out any slow drift; what offset is left is taken out under a
        // sine-squared bump, which is zero at both ends.
        sound = Synth.HighPass(sound, 20f);
        var n = sound.Length;
        var sum = 0.0;
        var bumpSum = 0.0;
        for (var i = 0; i < n; i++)
        {
            bumpSum += Bump(i, n);
            sum += sound[i];
        }
        // The high-pass made a new buffer, so the rest is done in it.
        var offset = (float)(sum / bumpSum);
        for (var i = 0; i < n; i++) sound[i] -= offset * Bump(i, n);
        Synth.NormalizeInPlace(sound, peak);
        return Synth.FadeOutInPlace(Synth.FadeInInPlace(sound, 0.002f), 0.012f);
    }

    private static float Bump(int i, int n)
    {
        var s = MathF.Sin(MathF.PI * i / (n - 1));
        return s * s;
    }

    public static float Mean(SampleBuffer signal)
    {
        var sum = 0.0;
        foreach (var x in signal) sum += x;
        return signal.Length == 0 ? 0f : (float)(sum / signal.Length);
    }

    public static float Rms(SampleBuffer signal)
    {
        var sum = 0.0;
        foreach (var x in signal) sum += x * (double)x;
        return signal.Length == 0 ? 0f : (float)Math.Sqrt(sum / signal.Length);
    }
}
