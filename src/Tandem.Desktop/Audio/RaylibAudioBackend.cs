using Raylib_cs;
using Tandem.Engine.Audio;

namespace Tandem.Desktop.Audio;

/// <summary>
/// Plays the engine's mix through the sound device with raylib: one 32-bit float stereo stream whose two
/// halves the device plays in turn. <see cref="Pump"/> runs on the main thread once a frame and refills
/// every half the device has finished with the next samples from <see cref="AudioSystem.Mix"/>, so the
/// engine never shares anything with raylib's audio thread. Two 1024-frame halves hold about 46 ms: low
/// enough that a hit sounds with the frame that caused it, long enough to ride over a slow frame.
/// <para>
/// raylib makes each half the larger of the requested size and the device's period (about 10 ms on the
/// usual desktop backends), so a refill is always exactly one half. The backend owns the audio device:
/// <see cref="TryCreate"/> opens it, <see cref="Dispose"/> closes it.
/// </para>
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;
    public const int DefaultBufferFrames = 1024;

    private readonly AudioStream stream;
    private readonly float[] half;
    private bool disposed;

    private RaylibAudioBackend(AudioStream stream, int bufferFrames)
    {
        this.stream = stream;
        half = new float[bufferFrames * 2];
        BufferFrames = bufferFrames;
        // Both halves start out free, so the first Pump fills them before the device reaches them.
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Frames in each of the stream's two halves.</summary>
    public int BufferFrames { get; }

    /// <summary>
    /// Opens the sound device and a stream on it, or returns null when there is no device (a server, a
    /// container, a machine with its sound off): the game then runs silent. Either way it writes one line
    /// to <paramref name="log"/>, and it never throws for want of a device or of raylib's native library.
    /// </summary>
    public static RaylibAudioBackend? TryCreate(Action<string> log, int bufferFrames = DefaultBufferFrames)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferFrames, 64);
        try
        {
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log("Sound: no audio device, playing silent.");
                return null;
            }

            Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                log("Sound: the audio device refused a stream, playing silent.");
                return null;
            }

            log($"Sound: {SampleRate} Hz stereo, {bufferFrames}-frame buffers.");
            return new RaylibAudioBackend(stream, bufferFrames);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log($"Sound: raylib's audio could not load ({e.GetType().Name}), playing silent.");
            return null;
        }
    }

    public void Pump(AudioSystem system)
    {
        if (disposed) return;
        // After a stall both halves can be free; each refill takes the next samples in order.
        for (var refills = 0; refills < 2 && Raylib.IsAudioStreamProcessed(stream); refills++)
        {
            system.Mix(half, SampleRate);
            fixed (float* samples = half) Raylib.UpdateAudioStream(stream, samples, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
