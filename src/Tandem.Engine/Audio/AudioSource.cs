namespace Tandem.Engine.Audio;

/// <summary>Placeholder source (the mixer replaces it).</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    /// <summary>Starts playing each time the source is enabled (a loop that sounds while enabled).</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (!IsActiveAndEnabled || Clip is null) return;
        IsPlaying = true;
        Engine.Audio.NotifyPlayed(this);
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => IsPlaying = false;
}
