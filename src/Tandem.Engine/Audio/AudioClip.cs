namespace Tandem.Engine.Audio;

/// <summary>
/// A sound: mono PCM samples in -1..1 at a sample rate. The game synthesizes every clip in code
/// (see <see cref="Synth"/>), once, at start; a clip is never changed after it is made.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = Synth.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>What the <see cref="AudioSystem.Played"/> event and the headless trace call it.</summary>
    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
