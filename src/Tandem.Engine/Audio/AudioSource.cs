namespace Tandem.Engine.Audio;

/// <summary>The player's two loudness sliders: music, and every other sound (one-shots too).</summary>
public enum AudioBus { Effects, Music }

/// <summary>
/// A sound attached to an object: one clip, played by <see cref="Play"/> or, with
/// <see cref="PlayOnEnable"/>, each time the source becomes enabled. A source sounds only while it is
/// enabled on an active object: a <see cref="Play"/> while disabled does nothing, and disabling a playing
/// source fades it out at once. <see cref="Loop"/>, <see cref="Volume"/>, <see cref="Pitch"/> and, for a
/// <see cref="Spatial"/> source, its object's position are read live while it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private float pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Wraps at the clip's end instead of stopping; switching it off lets the current pass finish.</summary>
    public bool Loop { get; set; }

    /// <summary>Loudness, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, AudioSystem.MinPitch, AudioSystem.MaxPitch);
    }

    /// <summary>
    /// Heard from where its object is: panned and softened by its place relative to the listener (see
    /// <see cref="AudioSystem.Listener"/>). Off, the default, suits music and ambience beds, which sound centred
    /// at their volume wherever their object sits.
    /// </summary>
    public bool Spatial { get; set; }

    /// <summary>Which of the player's two volumes it follows: effects (the default) or music.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>Starts playing each time the source is enabled (a loop that sounds while enabled).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True from a <see cref="Play"/> that sounded until the clip ends, <see cref="Stop"/>, or the source is disabled.</summary>
    public bool IsPlaying => Voice is not null;

    /// <summary>The voice this source drives; the audio system sets and clears it.</summary>
    internal Voice? Voice { get; set; }

    /// <summary>Plays the clip from its beginning (a playing one fades out as the new one starts).</summary>
    public void Play()
    {
        // A source that is not yet attached, or is disabled, never sounds.
        if (GameObject is null || !IsActiveAndEnabled || Clip is null) return;
        Engine.Audio.Start(this, Clip);
    }

    public void Stop()
    {
        if (Voice is not null) Engine.Audio.Release(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();
}
