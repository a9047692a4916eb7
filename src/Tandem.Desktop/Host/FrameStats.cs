using System.Globalization;
using Tandem.Desktop.Rendering;

namespace Tandem.Desktop.Host;

/// <summary>
/// The window's timings for <c>--stats</c>: launch to the first drawn frame, and each frame's own work
/// (input to its drawing sent off, with the wait for the frame before to be shown, without the wait that holds
/// the window to 60 frames a second; the rasterizing that fits in that wait is not counted).
/// Samples go into a buffer made once, so recording allocates nothing.
/// </summary>
public sealed class FrameStats
{
    // Ten minutes at 60 frames a second; later frames are not recorded.
    private readonly float[] samples = new float[36_000];
    // The boost's frames again on their own: its rush of spawns, streaks and full bloom is the heaviest picture.
    private readonly float[] boostSamples = new float[36_000];
    // And without the time the bot or the input script took to choose its controls: a player's thinking costs the
    // machine nothing, so these are the boost's frames as a player has them.
    private readonly float[] boostGameSamples = new float[36_000];
    private int boostCount;
    private double playerMsMax;
    private readonly int[] collectionsAtStart = new int[3];
    private int count;
    private long allocatedAtWarm;
    private int framesAtWarm;
    private long allocatedAtLastFrame;
    private int framesAllocating;
    private int maxDrawCalls;
    private int maxTriangles;

    // Frames before this are warm-up (first uploads, JIT) and not counted in the allocation figure.
    public const int WarmUpFrames = 120;

    public double? FirstFrameMs { get; private set; }

    public int Frames { get; private set; }

    public void FirstFrame(double msSinceLaunch) => FirstFrameMs ??= msSinceLaunch;

    /// <summary>One frame's work; <paramref name="playerMs"/> is the part of it the bot or script spent choosing its controls.</summary>
    public void Record(double frameMs, int drawCalls, int triangles, bool boosting = false, double playerMs = 0)
    {
        Frames++;
        if (count < samples.Length) samples[count++] = (float)frameMs;
        if (boosting && boostCount < boostSamples.Length)
        {
            boostGameSamples[boostCount] = (float)(frameMs - playerMs);
            boostSamples[boostCount++] = (float)frameMs;
        }
        playerMsMax = Math.Max(playerMsMax, playerMs);
        maxDrawCalls = Math.Max(maxDrawCalls, drawCalls);
        maxTriangles = Math.Max(maxTriangles, triangles);
        // Counted from one frame's record to the next: the whole loop on the main thread, input and player too.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (Frames > WarmUpFrames && allocated != allocatedAtLastFrame) framesAllocating++;
        allocatedAtLastFrame = allocated;
        if (Frames != WarmUpFrames) return;
        allocatedAtWarm = GC.GetAllocatedBytesForCurrentThread();
        framesAtWarm = Frames;
        for (var g = 0; g < 3; g++) collectionsAtStart[g] = GC.CollectionCount(g);
    }

    /// <summary>
    /// One JSON line: {"firstFrameMs","frameMsMedian","frameMsP95","frameMsP99","frameMsMax","frames"}, then the
    /// main thread's managed allocation per frame, how many frames allocated at all (a scene load, a spawn, a
    /// new mesh's upload; steady frames allocate nothing), and the collections after warm-up, and the busiest frame's
    /// draw calls and triangles, and the frames of boosts on their own ("boostFrames", median, p95), the same less the
    /// bot's or script's own time ("boostGameMs…") and that time's longest frame ("playerMsMax"); then the render scale
    /// at the end, the lowest it reached and how many times it stepped.
    /// </summary>
    public string ToJson(RenderScale? scale = null)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var sorted = Sorted(samples, count);
        var boost = Sorted(boostSamples, boostCount);
        var boostGame = Sorted(boostGameSamples, boostCount);
        var warmFrames = Frames - framesAtWarm;
        var perFrame = framesAtWarm > 0 && warmFrames > 0 ? (double)(allocated - allocatedAtWarm) / warmFrames : 0;
        int Collections(int g) => framesAtWarm > 0 ? GC.CollectionCount(g) - collectionsAtStart[g] : 0;
        var scaleJson = scale is null ? "" : string.Create(CultureInfo.InvariantCulture,
            $",\"renderScale\":{scale.Current:0.###},\"renderScaleLowest\":{scale.LowestReached:0.###},\"renderScaleSteps\":{scale.StepsDown + scale.StepsUp}");
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"firstFrameMs\":{FirstFrameMs ?? -1:0.0},\"frameMsMedian\":{Percentile(sorted, 0.5):0.00},"
            + $"\"frameMsP95\":{Percentile(sorted, 0.95):0.00},\"frameMsP99\":{Percentile(sorted, 0.99):0.00},"
            + $"\"frameMsMax\":{(sorted.Length > 0 ? sorted[^1] : 0):0.00},\"frames\":{Frames},"
            + $"\"allocatedBytesPerFrame\":{perFrame:0},\"framesAllocating\":{framesAllocating},\"gen0\":{Collections(0)},\"gen1\":{Collections(1)},\"gen2\":{Collections(2)},"
            + $"\"drawCallsMax\":{maxDrawCalls},\"trianglesMax\":{maxTriangles},"
            + $"\"boostFrames\":{boost.Length},\"boostFrameMsMedian\":{Percentile(boost, 0.5):0.00},\"boostFrameMsP95\":{Percentile(boost, 0.95):0.00},"
            + $"\"boostGameMsMedian\":{Percentile(boostGame, 0.5):0.00},\"boostGameMsP95\":{Percentile(boostGame, 0.95):0.00},\"playerMsMax\":{playerMsMax:0.00}{scaleJson}}}");
    }

    /// <summary>The first <paramref name="n"/> samples, sorted, in an array of their own.</summary>
    private static float[] Sorted(float[] from, int n)
    {
        var copy = from.AsSpan(0, n).ToArray();
        Array.Sort(copy);
        return copy;
    }

    /// <summary>The nearest-rank percentile of sorted samples (0 when there are none).</summary>
    public static double Percentile(float[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
