namespace Tandem.Engine.Audio;

public static partial class Synth
{
    /// <summary>Even noise in -1..1; the same seed gives the same samples on every machine.</summary>
    public static SampleBuffer WhiteNoise(float seconds, uint seed = 1)
    {
        var result = new SampleBuffer(Length(seconds));
        var state = Scramble(seed);
        for (var i = 0; i < result.Length; i++) result[i] = NextSigned(ref state);
        return result;
    }

    /// <summary>
    /// Noise falling 3 dB an octave (rain, wind, rumble), made by Paul Kellet's filter over white noise.
    /// Its level is set so peaks stay within about -1..1.
    /// </summary>
    public static SampleBuffer PinkNoise(float seconds, uint seed = 1)
    {
        const float Level = 0.125f;
        var result = new SampleBuffer(Length(seconds));
        var state = Scramble(seed);
        float b0 = 0f, b1 = 0f, b2 = 0f;
        for (var i = 0; i < result.Length; i++)
        {
            var white = NextSigned(ref state);
            b0 = 0.99765f * b0 + white * 0.0990460f;
            b1 = 0.96300f * b1 + white * 0.2965164f;
            b2 = 0.57000f * b2 + white * 1.0526913f;
            result[i] = (b0 + b1 + b2 + white * 0.1848f) * Level;
        }
        return result;
    }

    // xorshift32: tiny, fast, and fixed here, so content never changes with a runtime's Random.
    private static float NextSigned(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }

    // Spreads small seeds apart and keeps the state away from xorshift's one dead value, 0.
    private static uint Scramble(uint seed)
    {
        var x = seed * 0x9E3779B9u + 0x6A09E667u;
        x ^= x >> 16;
        x *= 0x85EBCA6Bu;
        x ^= x >> 13;
        return x == 0 ? 1u : x;
    }
}
