using System.Globalization;

namespace Tandem.Bench.Moments;

/// <summary>
/// Managed bytes allocated by each measured frame, kept apart for the quiet frames (nothing created or destroyed),
/// which the budget holds to 0 B; the benchmark table's own column shows a single frame.
/// </summary>
internal sealed class FrameAllocation
{
    private long frames;
    private long bytes;
    private long quietFrames;
    private long quietBytes;
    private long quietAllocating;
    private long quietMax;

    public void Add(long frameBytes, bool quiet)
    {
        frames++;
        bytes += frameBytes;
        if (!quiet) return;
        quietFrames++;
        quietBytes += frameBytes;
        if (frameBytes > 0) quietAllocating++;
        quietMax = Math.Max(quietMax, frameBytes);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Allocated: {Mean(bytes, frames):F0} B a frame over {frames} frames; {quietFrames} quiet frames (nothing created or destroyed), "
        + $"{quietAllocating} of them allocating, {Mean(quietBytes, quietFrames):F0} B a quiet frame, at most {quietMax} B.");

    private static double Mean(long total, long count) => count == 0 ? 0 : (double)total / count;
}
