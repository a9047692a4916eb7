using System.Numerics;

namespace Tandem.Engine.Audio;

/// <summary>
/// One sounding clip: where it is in the clip, its fade ramp, its two channel gains, and either the source
/// that drives it or, for a one-shot and for a voice fading out after its source let go, its own fixed
/// settings. The audio system owns every voice and reuses them.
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
    public bool OwnSpatial;
    public Vector3 OwnPlace;

    /// <summary>The start/stop fade, 0..1; it multiplies the voice's volume.</summary>
    public float Ramp;

    public bool Stopping;

    public bool Finished;

    /// <summary>The volume being applied; it slides toward <see cref="Volume"/> at the ramp's rate so a change never steps.</summary>
    private float appliedVolume;

    /// <summary>The channel gains being applied, and the ones the mixer last aimed them at (see <see cref="Aim"/>).</summary>
    private float leftGain, rightGain, leftTarget, rightTarget;

    /// <summary>False until the first <see cref="Aim"/>, which places a new voice at once instead of gliding it in.</summary>
    private bool placed;

    public float Volume => Source?.Volume ?? OwnVolume;

    public float Pitch => Source?.Pitch ?? OwnPitch;

    public bool Loop => Source?.Loop ?? OwnLoop;

    /// <summary>Whether the voice is placed in the world; a released source's voice stays where it was let go.</summary>
    public bool Spatial => Source?.Spatial ?? OwnSpatial;

    public Vector3 Place => Source is { } source ? source.Transform.Position : OwnPlace;

    public void Begin(AudioClip clip, AudioSource? source, float volume, bool spatial = false, Vector3 place = default)
    {
        Clip = clip;
        Source = source;
        OwnVolume = volume;
        OwnPitch = 1f;
        OwnLoop = false;
        OwnSpatial = spatial;
        OwnPlace = place;
        placed = false;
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
            OwnSpatial = source.Spatial;
            OwnPlace = source.Transform.Position;
            source.Voice = null;
            Source = null;
        }
        Stopping = true;
    }

    /// <summary>
    /// Sets the channel gains the next <see cref="Render"/> glides toward. The mixer aims every voice once per
    /// block, from where its sound is at that moment.
    /// </summary>
    public void Aim(float left, float right)
    {
        leftTarget = left;
        rightTarget = right;
        if (placed) return;
        leftGain = left;
        rightGain = right;
        placed = true;
    }

    /// <summary>
    /// Adds this voice's next <c>left.Length</c> output frames into <paramref name="left"/> and
    /// <paramref name="right"/>. The channel gains glide to their targets in a straight line over the block, or
    /// over <paramref name="glideFrames"/> if the block is shorter, so a sound that moves never steps.
    /// </summary>
    public void Render(Span<float> left, Span<float> right, int outputRate, float rampStep, float glideFrames)
    {
        if (Finished) return;
        var frames = left.Length;
        var glide = MathF.Max(frames, glideFrames);
        var leftStep = (leftTarget - leftGain) / glide;
        var rightStep = (rightTarget - rightGain) / glide;
        var gainL = leftGain;
        var gainR = rightGain;
        var samples = Clip.Samples;
        var length = samples.Length;
        var loop = Loop;
        var step = Pitch * (double)Clip.SampleRate / outputRate;
        var volume = appliedVolume;
        var target = Volume;
        var position = Position;
        var ramp = Ramp;

        var n = 0;
        for (; n < frames; n++)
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
            gainL += leftStep;
            gainR += rightStep;
            var sample = (a + (b - a) * frac) * volume * ramp;
            left[n] += sample * gainL;
            right[n] += sample * gainR;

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
        // A glide that fitted in the block lands exactly, not a rounding error away.
        var landed = n == frames && glide == frames;
        leftGain = landed ? leftTarget : gainL;
        rightGain = landed ? rightTarget : gainR;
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
