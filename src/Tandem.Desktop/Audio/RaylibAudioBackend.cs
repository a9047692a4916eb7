using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tandem.Engine.Audio;

namespace Tandem.Desktop.Audio;

/// <summary>
/// Plays the engine's mix through the sound device with raylib: one 32-bit float stereo stream that the
/// device's own thread pulls from through a callback. The game's sound stays on the main thread: once a
/// frame <see cref="Pump"/> mixes with <see cref="AudioSystem.Mix"/> until at least <see cref="AheadFrames"/>
/// (about 110 ms) wait in a <see cref="SampleRing"/>, and the callback only copies out of that ring. While frames
/// run long the lead grows with them (twice the slowest recent gap between two pumps, up to
/// <see cref="MostAheadFrames"/>) and shrinks back as they quicken, so one hitch costs nothing and a machine that
/// stays slow keeps its sound whole. Nothing of the engine is touched off the main thread.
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

    /// <summary>The longest lead slow frames may ask for: about 400 ms.</summary>
    public const int MostAheadFrames = 17640;

    /// <summary>The most mixed in one go; the ring holds a frame's worth more than the longest lead, for a late top-up.</summary>
    private const int ChunkFrames = 1024;

    /// <summary>How fast the memory of a slow gap fades: it halves over this many seconds.</summary>
    private const double GapHalfLifeSeconds = 2.0;

    private static SampleRing? playing;

    private readonly AudioStream stream;
    private readonly SampleRing ring = new(MostAheadFrames + ChunkFrames);
    private readonly float[] chunk = new float[ChunkFrames * 2];
    private long lastPump;
    private double slowestGapSeconds;
    private bool disposed;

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
        for (var wanted = LeadFrames() - ring.BufferedFrames; wanted > 0; wanted -= ChunkFrames)
        {
            var samples = chunk.AsSpan(0, Math.Min(wanted, ChunkFrames) * 2);
            system.Mix(samples, SampleRate);
            ring.Write(samples);
        }
    }

    /// <summary>The frames to keep mixed ahead: the floor, or twice the slowest recent gap plus 30 ms.</summary>
    private int LeadFrames()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (lastPump != 0)
        {
            var gap = (now - lastPump) / (double)System.Diagnostics.Stopwatch.Frequency;
            slowestGapSeconds = Math.Max(gap, slowestGapSeconds * Math.Pow(0.5, gap / GapHalfLifeSeconds));
        }
        lastPump = now;
        var wanted = (int)((slowestGapSeconds * 2 + 0.03) * SampleRate);
        return Math.Clamp(wanted, AheadFrames, MostAheadFrames);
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
