using System.Collections;
using System.Runtime.InteropServices;

namespace Tandem.Engine.Audio;

/// <summary>
/// Mono float samples kept in native memory, outside the garbage-collected heap. A clip's samples are
/// megabytes, and the synth makes many buffers that long on the way to one clip; as managed arrays they
/// all land on the large-object heap and force full collections at start. A buffer starts zeroed, is
/// read and written through its indexer or <see cref="Span"/>, and gives its memory back on
/// <see cref="Dispose"/> (or, if nobody disposes it, when it is collected). Inside a
/// <see cref="SampleScratch"/> every buffer made on that thread is given back when the scratch ends, apart
/// from those taken out of it with <see cref="SampleScratch.Keep"/>.
/// </summary>
public sealed unsafe class SampleBuffer : IReadOnlyList<float>, IDisposable
{
    private float* data;
    private int length;

    public SampleBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        data = (float*)NativeMemory.AllocZeroed((nuint)Math.Max(1, length), sizeof(float));
        this.length = length;
        SampleScratch.Enlist(this);
    }

    /// <summary>A buffer holding a copy of <paramref name="samples"/>.</summary>
    public SampleBuffer(ReadOnlySpan<float> samples)
        : this(samples.Length) => samples.CopyTo(Span);

    ~SampleBuffer() => Free();

    /// <summary>Samples held; 0 once disposed.</summary>
    public int Length => length;

    /// <summary>One sample; past either end it throws, as an array does (a disposed buffer has no samples).</summary>
    public ref float this[int index]
    {
        get
        {
            if ((uint)index >= (uint)length) throw new IndexOutOfRangeException();
            return ref data[index];
        }
    }

    public Span<float> Span => new(data, length);

    /// <summary>An array's copy for a caller that keeps samples of its own (tests compare with them).</summary>
    public static implicit operator SampleBuffer(float[] samples) => new(samples);

    /// <summary>Length, as a list reads it.</summary>
    int IReadOnlyCollection<float>.Count => length;

    float IReadOnlyList<float>.this[int index] => this[index];

    /// <summary>The quick walk <c>foreach</c> takes; queries go through the list's own enumerator.</summary>
    public Span<float>.Enumerator GetEnumerator() => Span.GetEnumerator();

    IEnumerator<float> IEnumerable<float>.GetEnumerator()
    {
        for (var i = 0; i < length; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<float>)this).GetEnumerator();

    public SampleBuffer Clone() => new(Span);

    /// <summary>Copies every sample into <paramref name="target"/> from <paramref name="at"/> on.</summary>
    public void CopyTo(SampleBuffer target, int at) => Span.CopyTo(target.Span[at..]);

    public float[] ToArray() => Span.ToArray();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        var memory = data;
        data = null;
        length = 0;
        if (memory is not null) NativeMemory.Free(memory);
    }
}
