using System.Numerics;

namespace Tandem.Engine.Audio;

/// <summary>Placeholder voice list (the mixer replaces it).</summary>
public sealed class AudioSystem
{
    private readonly IAudioBackend? backend;

    public AudioSystem(IAudioBackend? backend) => this.backend = backend;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Raised when a clip starts to sound: (clip name, the source's object name or "one-shot").</summary>
    public event Action<string, string>? Played;

    public void PlayOneShot(AudioClip clip, Vector3 position, float volume = 1f)
    {
        _ = position;
        _ = volume;
        Played?.Invoke(clip.Name, "one-shot");
    }

    internal void NotifyPlayed(AudioSource source) => Played?.Invoke(source.Clip?.Name ?? "", source.GameObject.Name);

    public void Mix(Span<float> interleavedStereo, int sampleRate)
    {
        _ = sampleRate;
        interleavedStereo.Clear();
    }

    internal void Update(Scene scene)
    {
        _ = scene;
        backend?.Pump(this);
    }

    internal void StopAll() { }
}
