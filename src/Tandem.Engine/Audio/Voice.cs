namespace Tandem.Engine.Audio;

/// <summary>
/// One sounding clip: where it is in the clip, its fade ramp, and either the source that drives it or,
/// for a one-shot and for a voice fading out after its source let go, its own fixed settings.
/// The audio system owns every voice and reuses them.
/// </summary>
internal sealed class Voice
{
    public AudioClip Clip = null!;

    /// <summary>The source whose Volume, Pitch and Loop are read live; null once the voice is on its own.</summary>
    public AudioSource? Source;

    /// <summary>Where playback is, in clip samples (fractional: pitch resamples).</summary>
    public double Position;

    public float OwnVolume;
    public float OwnPitch;
    public bool OwnLoop;

    /// <summary>The start/stop fade, 0..1; it multiplies the voice's volume.</summary>
    public float Ramp;

    public bool Stopping;

    public bool Finished;

    /// <summary>The volume being applied; it slides toward <see cref="Volume"/> at the ramp's rate so a change never steps.</summary>
    private float appliedVolume;

    public float Volume => Source?.Volume ?? OwnVolume;

    public float Pitch => Source?.Pitch ?? OwnPitch;

    public bool Loop => Source?.Loop ?? OwnLoop;

    public void Begin(AudioClip clip, AudioSource? source, float volume)
    {
        Clip = clip;
        Source = source;
        OwnVolume = volume;
        OwnPitch = 1f;
        OwnLoop = false;
        Position = 0;
        Ramp = 0;
        Stopping = false;
        Finished = clip.Samples.Length == 0;
        appliedVolume = Volume;
    }

    /// <summary>Lets go of the source (keeping its current settings) and fades out.</summary>
    public void Release()
    {
        if (Source is { } source)
        {
            OwnVolume = source.Volume;
            OwnPitch = source.Pitch;
            OwnLoop = source.Loop;
            source.Voice = null;
            Source = null;
        }
        Stopping = true;
    }

    /// <summary>Adds this voice's next <c>mono.Length</c> output samples into <paramref name="mono"/>.</summary>
    public void Render(Span<float> mono, int outputRate, float rampStep)
    {
        if (Finished) return;
        var samples = Clip.Samples;
        var length = samples.Length;
        var loop = Loop;
        var step = Pitch * (double)Clip.SampleRate / outputRate;
        var volume = appliedVolume;
        var target = Volume;
        var position = Position;
        var ramp = Ramp;

        for (var n = 0; n < mono.Length; n++)
        {
            if (Stopping)
            {
                ramp -= rampStep;
                if (ramp <= 0f)
                {
                    Finished = true;
                    break;
                }
            }
            else if (ramp < 1f)
            {
                ramp = MathF.Min(1f, ramp + rampStep);
            }

            // Linear interpolation; past the end a loop reads its head, a one-shot reads the silence after it.
            var i = (int)position;
            var frac = (float)(position - i);
            var a = samples[i];
            var b = i + 1 < length ? samples[i + 1] : loop ? samples[0] : 0f;
            volume = Slide(volume, target, rampStep);
            mono[n] += (a + (b - a) * frac) * volume * ramp;

            position += step;
            if (position >= length)
            {
                if (!loop)
                {
                    Finished = true;
                    break;
                }
                position %= length;
            }
        }

        Position = position;
        Ramp = ramp;
        appliedVolume = volume;
    }

    /// <summary>Moves <paramref name="value"/> toward <paramref name="target"/> by at most <paramref name="step"/>.</summary>
    public static float Slide(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    /// <summary>Moves the voice on by real seconds without producing sound (no device: time keeping only).</summary>
    public void Advance(float seconds, float rampSeconds)
    {
        if (Finished) return;
        var rampDelta = seconds / rampSeconds;
        if (Stopping)
        {
            Ramp -= rampDelta;
            if (Ramp <= 0f)
            {
                Finished = true;
                return;
            }
        }
        else
        {
            Ramp = MathF.Min(1f, Ramp + rampDelta);
        }

        var length = Clip.Samples.Length;
        Position += seconds * (double)Clip.SampleRate * Pitch;
        if (Position >= length)
        {
            if (Loop) Position %= length;
            else Finished = true;
        }
        appliedVolume = Volume;
    }
}
