namespace Tandem.Engine.Audio;

/// <summary>
/// Gives back, when it ends, every <see cref="SampleBuffer"/> made while it was open: the buffers a sound
/// passes through on its way to being finished. It follows the work it was opened for into the tasks that
/// work starts (a piece of music made in parts side by side), and no further: buffers made elsewhere at the
/// same time are not its own. The one to keep (the finished clip) is taken out with <see cref="Keep"/>.
/// A scratch opened inside another takes over until it ends.
/// <code>
/// using (var scratch = SampleScratch.Open()) clip = scratch.Keep(MakeTheSound());
/// </code>
/// </summary>
public sealed class SampleScratch : IDisposable
{
    private static readonly AsyncLocal<SampleScratch?> Current = new();

    private readonly List<SampleBuffer> made = new();
    private readonly SampleScratch? outer;
    private bool ended;

    private SampleScratch(SampleScratch? outer) => this.outer = outer;

    public static SampleScratch Open()
    {
        var scratch = new SampleScratch(Current.Value);
        Current.Value = scratch;
        return scratch;
    }

    /// <summary>Takes <paramref name="buffer"/> out of the scratch, so it outlives it; returns it.</summary>
    public SampleBuffer Keep(SampleBuffer buffer)
    {
        lock (made) made.Remove(buffer);
        return buffer;
    }

    public void Dispose()
    {
        if (ended) return;
        if (Current.Value != this) throw new InvalidOperationException("Sample scratches end innermost first, in the work that opened them.");
        ended = true;
        Current.Value = outer;
        lock (made)
        {
            foreach (var buffer in made) buffer.Dispose();
            made.Clear();
        }
    }

    internal static void Enlist(SampleBuffer buffer)
    {
        if (Current.Value is not { } scratch) return;
        lock (scratch.made)
        {
            // A task that outlives its scratch makes buffers of its own from then on.
            if (!scratch.ended) scratch.made.Add(buffer);
        }
    }
}
