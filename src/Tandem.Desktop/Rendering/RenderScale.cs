namespace Tandem.Desktop.Rendering;

/// <summary>
/// How large the 3D scene and its effects are drawn, as a share of the window's width and height (the
/// interface is always drawn at the window's size). Set by hand it holds; automatic, it watches the frame times
/// in windows of <see cref="Window"/> frames and steps down when the slow end of a few windows runs over
/// <see cref="HighMs"/>, up when it stays under <see cref="LowMs"/> or when the step up is expected to fit.
/// A step down is kept only when it paid, in the typical frame or in the slow end: where a frame's cost is not in its
/// pixels, a smaller picture is only a blurrier one, so a step that bought too little is taken back and not tried
/// again for a while. (With the picture shown a frame late, a paced frame's own time leaves out the rasterizing that
/// fits in its wait: then the picture's cost shows only in the frames where it does not fit.) The gap between
/// the thresholds, a wait after each change and waits that double keep it from going up and down.
/// </summary>
public sealed class RenderScale
{
    public const float Lowest = 0.5f;
    public const float Step = 0.125f;

    // A 60 Hz frame is 16.7 ms: step down a little before it, step up only with room for the dearer picture.
    public const double HighMs = 15.0;
    public const double LowMs = 9.5;
    public const int Window = 30;

    // A step down must make the typical frame at least this much shorter to be kept.
    public const double PaysShare = 0.08;

    // A step up whose picture is expected (from what the step down bought) to stay under this goes ahead even while
    // the frame's fixed cost keeps it over LowMs.
    public const double UpFitsMs = 13.5;

    // Windows compared on each side of a step down (their median, so one odd window does not decide).
    public const int JudgeWindows = 3;

    // After a change the next window starts afresh; a step up must wait at least this many frames.
    private const int FirstUpWait = 90;
    private const int LongestUpWait = 5 * 60 * 60;

    // A step down that did not pay is not tried again from that scale for this long, twice as long each time.
    private const int FirstDownBan = 60 * 60;
    private const int LongestDownBan = 10 * 60 * 60;

    private const int Levels = 5; // 1, 7/8, 3/4, 5/8, 1/2

    private readonly double[] times = new double[Window];
    private readonly double[] sorted = new double[Window];
    private readonly List<double> slows = new(JudgeWindows);
    private readonly List<double> typicals = new(JudgeWindows);
    private readonly double[] judged = new double[JudgeWindows];
    private readonly long[] downBannedUntil = new long[Levels];
    private readonly int[] downBan = [FirstDownBan, FirstDownBan, FirstDownBan, FirstDownBan, FirstDownBan];
    private readonly double[] bought = [double.NaN, double.NaN, double.NaN, double.NaN, double.NaN];
    private int count;
    private long frame;
    private int sinceChange;
    private int upWait = FirstUpWait;
    private bool lastWasUp;
    private double judgedBefore = double.NaN; // the typical frame before the step down being judged, NaN when none is
    private double judgedSlowBefore; // and the slow end then

    /// <summary>Automatic, starting at full size.</summary>
    public RenderScale()
    {
    }

    /// <summary>A fixed share of the window's size (clamped to <see cref="Lowest"/>..1); null is automatic.</summary>
    public RenderScale(float? fixedScale)
    {
        if (fixedScale is { } s)
        {
            Fixed = true;
            Current = LowestReached = Clamp(s);
        }
    }

    public bool Fixed { get; }

    public float Current { get; private set; } = 1f;

    /// <summary>The lowest scale used so far.</summary>
    public float LowestReached { get; private set; } = 1f;

    /// <summary>Times the automatic scale stepped down and up (for --stats); a step taken back counts as one up.</summary>
    public int StepsDown { get; private set; }

    public int StepsUp { get; private set; }

    /// <summary>Steps down taken back because the smaller picture barely made the frame shorter.</summary>
    public int StepsTakenBack { get; private set; }

    public static float Clamp(float scale) => float.IsNaN(scale) ? 1f : Math.Clamp(scale, Lowest, 1f);

    /// <summary>One frame's time from its start to the picture shown; an automatic scale may change after it.</summary>
    public void Record(double frameMs)
    {
        if (Fixed) return;
        frame++;
        sinceChange++;
        times[count++] = frameMs;
        if (count < Window) return;
        count = 0;
        Array.Copy(times, sorted, Window);
        Array.Sort(sorted);
        // The ninth of ten: a window's few slowest frames decide, a single hitch (a load, a collection) does not.
        var slow = sorted[Window * 9 / 10];
        if (slows.Count == JudgeWindows) slows.RemoveAt(0);
        slows.Add(slow);
        // What the picture costs shows in every frame: the window's middle frame judges a step, with less noise.
        if (typicals.Count == JudgeWindows) typicals.RemoveAt(0);
        typicals.Add(sorted[Window / 2]);

        if (!double.IsNaN(judgedBefore))
        {
            if (slows.Count == JudgeWindows) Judge();
            return;
        }

        // A step down needs a few slow windows in a row (their median), the same measure that judges it after.
        var level = Level;
        if (slows.Count == JudgeWindows && Median(slows) > HighMs && Current > Lowest && frame >= downBannedUntil[level])
        {
            // A step up that had to be taken back waits twice as long next time.
            if (lastWasUp) upWait = Math.Min(upWait * 2, LongestUpWait);
            judgedBefore = Median(typicals);
            judgedSlowBefore = Median(slows);
            Change(-Step);
            StepsDown++;
            lastWasUp = false;
        }
        else if (Current < 1f && sinceChange >= upWait && (slow < LowMs || slow + bought[level - 1] < UpFitsMs))
        {
            Change(Step);
            StepsUp++;
            lastWasUp = true;
        }
        else if (lastWasUp && sinceChange >= 10 * Window)
        {
            // The step up held for a while: the next one need not wait longer than the first.
            lastWasUp = false;
            upWait = FirstUpWait;
        }
    }

    private int Level => (int)MathF.Round((1f - Current) / Step);

    // Compares the windows after the step down with those before it: a step that bought too little goes back up.
    private void Judge()
    {
        var before = judgedBefore;
        var gain = before - Median(typicals);
        var slowGain = judgedSlowBefore - Median(slows);
        judgedBefore = double.NaN;
        var from = Level - 1;
        if (gain >= PaysShare * before || slowGain >= PaysShare * judgedSlowBefore)
        {
            // Kept: the windows just judged are the history the next step down is weighed against, and a step up
            // is expected to cost the slow end back what either measure says the step down bought.
            bought[from] = Math.Max(gain, slowGain);
            downBan[from] = FirstDownBan;
            return;
        }
        downBannedUntil[from] = frame + downBan[from];
        downBan[from] = Math.Min(downBan[from] * 2, LongestDownBan);
        Change(Step);
        StepsUp++;
        StepsTakenBack++;
    }

    // Sorted in a buffer made once: the scale is judged every half second of every frame's life, and allocates nothing.
    private double Median(List<double> values)
    {
        var n = values.Count;
        for (var i = 0; i < n; i++) judged[i] = values[i];
        Array.Sort(judged, 0, n);
        return judged[n / 2];
    }

    private void Change(float by)
    {
        Current = Clamp(MathF.Round((Current + by) / Step) * Step);
        LowestReached = MathF.Min(LowestReached, Current);
        sinceChange = 0;
        slows.Clear();
        typicals.Clear();
    }
}
