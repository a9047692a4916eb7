namespace Tandem.Engine.Audio;

/// <summary>
/// A sound: mono PCM samples in -1..1 at a sample rate. The game synthesizes every clip in code
/// (see <see cref="Synth"/>), once, at start; a clip is never changed after it is made. The clip owns its
/// samples, which live outside the managed heap (<see cref="SampleBuffer"/>), and gives them back on
/// <see cref="Dispose"/>; a disposed clip has no samples, so a voice that starts it ends at once.
/// </summary>
public sealed class AudioClip : IDisposable
{
    private readonly SampleBuffer samples;

    public AudioClip(string name, SampleBuffer samples, int sampleRate = Synth.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>What the <see cref="AudioSystem.Played"/> event and the headless trace call it.</summary>
    public string Name { get; }

    public ReadOnlySpan<float> Samples => samples.Span;

    public int SampleRate { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => samples.Length / (float)SampleRate;

    public void Dispose() => samples.Dispose();

    public override string ToString() => Name;
}
