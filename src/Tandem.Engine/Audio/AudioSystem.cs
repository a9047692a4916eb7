using System.Numerics;

namespace Tandem.Engine.Audio;

/// <summary>
/// Every sounding voice, and the mixer that turns them into stereo samples. Sources (<see cref="AudioSource"/>)
/// and one-shots (<see cref="PlayOneShot"/>) start voices; <see cref="GameEngine.Tick"/> calls
/// <see cref="Update"/> once a frame after rendering. With a backend, Update finds the listener and lets the
/// backend pull samples through <see cref="Mix"/>; without one (headless runs, tests), Update only moves every
/// voice on by the frame's unscaled time, so sources still end when their clip does. Sound runs in real time:
/// the game's time scale (pause, slow motion) never touches it. Everything happens on the main thread.
/// <para>
/// Spatial sources and one-shots are panned and softened by where they are relative to the listener
/// (<see cref="Placement"/>); the rest play centred at their volume. Voices fade in and out over
/// <see cref="RampSeconds"/> when they start or stop, and glide to a new place over at least
/// <see cref="GlideSeconds"/>, so nothing clicks. In steady state nothing here allocates: voices are reused
/// and the mix buffers are made once.
/// </para>
/// </summary>
public sealed partial class AudioSystem
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 8f;

    /// <summary>How long a voice takes to fade in when it starts and out when it stops.</summary>
    public const float RampSeconds = 0.005f;

    /// <summary>The shortest time in which a voice's pan and distance gain move to where its sound now is.</summary>
    public const float GlideSeconds = 0.02f;

    /// <summary>Past this many voices a new one fades out the oldest one-shot; sources are never taken.</summary>
    public const int MaxVoices = 64;

    /// <summary>Mixing works through the output in blocks of this many frames.</summary>
    private const int BlockFrames = 1024;

    private readonly IAudioBackend? backend;
    private readonly List<Voice> voices = new(MaxVoices * 2);
    private readonly Stack<Voice> spare = new(MaxVoices * 2);
    private readonly float[] leftBlock = new float[BlockFrames];
    private readonly float[] rightBlock = new float[BlockFrames];
    private readonly OutputLimiter limiter = new();
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private float appliedMaster = 1f;

    public AudioSystem(IAudioBackend? backend)
    {
        this.backend = backend;
        for (var i = 0; i < MaxVoices; i++) spare.Push(new Voice());
    }

    /// <summary>Multiplies everything, 0..1 (the player's volume and sound switch).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The music's loudness, 0..1, on top of the master volume.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Every other sound's loudness, 0..1 (one-shots too), on top of the master volume.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Raised on the main thread each time a source or a one-shot starts to sound, inside the call that
    /// started it: (clip name, the source's object name or "one-shot"). The headless runner traces it.
    /// </summary>
    public event Action<string, string>? Played;

    /// <summary>Voices still sounding, fades included.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>
    /// Plays <paramref name="clip"/> once on a voice of its own, beside whatever else is sounding; it uses no
    /// source and interrupts none. It is heard from <paramref name="position"/>, panned and softened as a
    /// spatial source there would be.
    /// </summary>
    public void PlayOneShot(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        MakeRoom();
        var voice = Rent();
        voice.Begin(clip, null, Math.Clamp(volume, 0f, 1f), spatial: true, place: position);
        voices.Add(voice);
        Played?.Invoke(clip.Name, "one-shot");
    }

    /// <summary>
    /// Fills <paramref name="interleavedStereo"/> (left, right, left, ...) with the next samples of every voice
    /// at <paramref name="sampleRate"/>, moving the voices on by that much. Called by the backend inside
    /// <see cref="IAudioBackend.Pump"/>; voices that end here are gone when it returns.
    /// </summary>
    public void Mix(Span<float> interleavedStereo, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        interleavedStereo.Clear();
        var frames = interleavedStereo.Length / 2;
        var rampStep = 1f / (RampSeconds * sampleRate);

        var glideFrames = GlideSeconds * sampleRate;

        for (var done = 0; done < frames; done += BlockFrames)
        {
            var length = Math.Min(BlockFrames, frames - done);
            var left = leftBlock.AsSpan(0, length);
            var right = rightBlock.AsSpan(0, length);
            left.Clear();
            right.Clear();
            for (var i = 0; i < voices.Count; i++)
            {
                var voice = voices[i];
                // A bus's volume is part of the voice's aim, so a slider's move glides like a change of place.
                var (gainLeft, gainRight) = GainsFor(voice);
                var bus = voice.Source is { Bus: AudioBus.Music } ? musicVolume : effectsVolume;
                voice.Aim(gainLeft * bus, gainRight * bus);
                voice.Render(left, right, sampleRate, rampStep, glideFrames);
            }
            RemoveFinished();

            // The master volume slides at the ramp's rate, so moving the slider never steps.
            var master = appliedMaster;
            for (var n = 0; n < length; n++)
            {
                master = Voice.Slide(master, masterVolume, rampStep);
                left[n] *= master;
                right[n] *= master;
            }
            appliedMaster = master;
            limiter.Process(left, right, sampleRate);

            var output = interleavedStereo.Slice(done * 2, length * 2);
            for (var n = 0; n < length; n++)
            {
                output[2 * n] = left[n];
                output[2 * n + 1] = right[n];
            }
        }
    }

    internal void Start(AudioSource source, AudioClip clip)
    {
        // A restart lets the old voice fade out under the new one instead of cutting it.
        source.Voice?.Release();
        MakeRoom();
        var voice = Rent();
        voice.Begin(clip, source, 0f);
        source.Voice = voice;
        voices.Add(voice);
        Played?.Invoke(clip.Name, source.GameObject.Name);
    }

    internal void Release(AudioSource source) => source.Voice?.Release();

    internal void Update(Scene scene)
    {
        // A source destroyed this frame gets its OnDisable only at the frame's end; it is quiet from now.
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Source is { IsActiveAndEnabled: false }) voices[i].Release();
        }

        if (backend is not null)
        {
            FindListener(scene);
            backend.Pump(this);
            return;
        }

        var seconds = scene.Engine.Time.UnscaledDeltaTime;
        for (var i = 0; i < voices.Count; i++) voices[i].Advance(seconds, RampSeconds);
        RemoveFinished();
    }

    /// <summary>Silences everything (a scene change): every voice lets go of its source and fades out.</summary>
    internal void StopAll()
    {
        for (var i = 0; i < voices.Count; i++) voices[i].Release();
    }

    private Voice Rent() => spare.Count > 0 ? spare.Pop() : new Voice();

    private void MakeRoom()
    {
        var sounding = 0;
        var oldestOneShot = -1;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Stopping) continue;
            sounding++;
            if (oldestOneShot < 0 && v.Source is null) oldestOneShot = i;
        }
        if (sounding >= MaxVoices && oldestOneShot >= 0) voices[oldestOneShot].Release();
    }

    /// <summary>Drops ended voices, keeping the rest in start order so the mix sums the same way every time.</summary>
    private void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Finished)
            {
                if (v.Source is { } source) source.Voice = null;
                v.Source = null;
                v.Clip = null!;
                spare.Push(v);
            }
            else
            {
                voices[kept++] = v;
            }
        }
        if (kept < voices.Count) voices.RemoveRange(kept, voices.Count - kept);
    }
}
