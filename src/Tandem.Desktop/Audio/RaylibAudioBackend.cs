using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tandem.Engine.Audio;

namespace Tandem.Desktop.Audio;

/// <summary>
/// Plays the engine's mix through the sound device with raylib: one 32-bit float stereo stream that the
/// device's own thread pulls from through a callback. The game's sound stays on the main thread: once a
/// frame <see cref="Pump"/> mixes with <see cref="AudioSystem.Mix"/> until at least <see cref="AheadFrames"/>
/// (about 110 ms) wait in a <see cref="SampleRing"/>, and the callback only copies out of that ring. So a
/// frame of up to 80 ms still leaves the device 30 ms in hand, and nothing of the engine is touched off the
/// main thread. When frames come slower than that (a loaded machine), the mix runs further ahead, one and a
/// half times the longest recent gap between frames up to <see cref="MostAheadFrames"/>, and comes back to
/// the shortest lead as the frames recover: more delay on a struggling machine rather than holes in the sound.
/// <para>
/// The backend owns the audio device: <see cref="TryCreate"/> opens it, <see cref="Dispose"/> closes it.
/// raylib's callback carries no context, so one backend at a time plays (the one window has one).
/// </para>
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>How far ahead of the device the main thread keeps the mix: about 109 ms.</summary>
    public const int AheadFrames = 4800;

    /// <summary>The furthest ahead the mix runs after slow frames: about 250 ms.</summary>
    public const int MostAheadFrames = 11025;

    /// <summary>The most mixed in one go; the ring holds a chunk more than the furthest lead.</summary>
    private const int ChunkFrames = 1024;

    /// <summary>How fast the remembered longest gap between frames shrinks back, in seconds per second.</summary>
    private const double GapRecovery = 0.25;

    private static SampleRing? playing;

    private readonly AudioStream stream;
    private readonly SampleRing ring = new(MostAheadFrames + ChunkFrames);
    private readonly float[] chunk = new float[ChunkFrames * 2];
    private bool disposed;
    private long lastPump;
    private double longestGap;

    private RaylibAudioBackend(AudioStream stream)
    {
        this.stream = stream;
        playing = ring;
        Raylib.SetAudioStreamCallback(stream, &Feed);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>The ring the device reads from; its <see cref="SampleRing.ShortFrames"/> counts any time it ran dry.</summary>
    public SampleRing Ring => ring;

    /// <summary>
    /// Opens the sound device and a stream on it, or returns null when there is no device (a server, a
    /// container, a machine with its sound off): the game then runs silent. Either way it writes one line
    /// to <paramref name="log"/> (a missing device to <paramref name="warn"/>), and it never throws for want
    /// of a device or of raylib's native library.
    /// </summary>
    public static RaylibAudioBackend? TryCreate(Action<string> log, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(warn);
        try
        {
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                warn("Sound: no audio device, playing silent.");
                return null;
            }

            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                warn("Sound: the audio device refused a stream, playing silent.");
                return null;
            }

            log($"Sound: {SampleRate} Hz stereo, mixed {AheadFrames * 1000 / SampleRate} ms ahead.");
            return new RaylibAudioBackend(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            warn($"Sound: raylib's audio could not load ({e.GetType().Name}), playing silent.");
            return null;
        }
    }

    public void Pump(AudioSystem system)
    {
        if (disposed) return;
        for (var wanted = Lead() - ring.BufferedFrames; wanted > 0; wanted -= ChunkFrames)
        {
            var samples = chunk.AsSpan(0, Math.Min(wanted, ChunkFrames) * 2);
            system.Mix(samples, SampleRate);
            ring.Write(samples);
        }
    }

    /// <summary>How far ahead to mix now: the shortest lead, or more while frames have lately come slowly.</summary>
    private int Lead()
    {
        var now = Stopwatch.GetTimestamp();
        if (lastPump != 0)
        {
            var gap = Stopwatch.GetElapsedTime(lastPump, now).TotalSeconds;
            longestGap = Math.Max(gap, longestGap - gap * GapRecovery);
        }
        lastPump = now;
        return (int)Math.Clamp(1.5 * longestGap * SampleRate, AheadFrames, MostAheadFrames);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        if (playing == ring) playing = null;
    }

    /// <summary>On the device's thread: the next frames from the ring, silence if the ring has none.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Feed(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        if (playing is { } ring) ring.Read(output);
        else output.Clear();
    }
}
