namespace Tandem.Desktop.Audio;

/// <summary>
/// Interleaved stereo samples handed from one writer thread to one reader thread without a lock: the main
/// thread writes the mix ahead, the sound device's thread reads it as it plays. Each side moves only its
/// own counter, published with a volatile write after the samples it covers, so neither ever waits.
/// </summary>
public sealed class SampleRing
{
    private readonly float[] samples;
    private long written;
    private long read;
    private long shortFrames;

    public SampleRing(int capacityFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacityFrames);
        CapacityFrames = capacityFrames;
        samples = new float[capacityFrames * 2];
    }

    public int CapacityFrames { get; }

    /// <summary>Frames written and not yet read: how far ahead of the device the mix is.</summary>
    public int BufferedFrames => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Frames the reader asked for after the first write and found missing (the device ran dry).</summary>
    public long ShortFrames => Volatile.Read(ref shortFrames);

    /// <summary>Writer side: appends as much of <paramref name="interleaved"/> as fits; returns the frames taken.</summary>
    public int Write(ReadOnlySpan<float> interleaved)
    {
        var head = written;
        var free = CapacityFrames - (int)(head - Volatile.Read(ref read));
        var frames = Math.Min(free, interleaved.Length / 2);
        Copy(interleaved[..(frames * 2)], head);
        Volatile.Write(ref written, head + frames);
        return frames;
    }

    /// <summary>Reader side: fills <paramref name="interleaved"/> with the oldest frames, and silence for any not there yet.</summary>
    public void Read(Span<float> interleaved)
    {
        var tail = read;
        var head = Volatile.Read(ref written);
        var wanted = interleaved.Length / 2;
        var frames = (int)Math.Min(wanted, head - tail);
        var start = (int)(tail % CapacityFrames) * 2;
        var first = Math.Min(frames * 2, samples.Length - start);
        samples.AsSpan(start, first).CopyTo(interleaved);
        samples.AsSpan(0, frames * 2 - first).CopyTo(interleaved[first..]);
        interleaved[(frames * 2)..].Clear();
        if (frames < wanted && head > 0) shortFrames += wanted - frames;
        Volatile.Write(ref read, tail + frames);
    }

    private void Copy(ReadOnlySpan<float> from, long atFrame)
    {
        var start = (int)(atFrame % CapacityFrames) * 2;
        var first = Math.Min(from.Length, samples.Length - start);
        from[..first].CopyTo(samples.AsSpan(start));
        from[first..].CopyTo(samples);
    }
}
