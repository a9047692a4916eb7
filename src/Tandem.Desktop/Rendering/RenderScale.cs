namespace Tandem.Desktop.Rendering;

/// <summary>
/// How large the 3D scene and its effects are drawn, as a share of the window's width and height (the
/// interface is always drawn at the window's size). Set by hand it holds; automatic, it watches the frame times
/// in windows of <see cref="Window"/> frames and steps down when the slow end of a window runs over
/// <see cref="HighMs"/>, up when it stays under <see cref="LowMs"/>. The gap between the two, a wait after each
/// change and a wait that doubles each time a step up has to be taken back keep it from going up and down.
/// </summary>
public sealed class RenderScale
{
    public const float Lowest = 0.5f;
    public const float Step = 0.125f;

    // A 60 Hz frame is 16.7 ms: step down a little before it, step up only with room for the dearer picture.
    public const double HighMs = 15.0;
    public const double LowMs = 9.5;
    public const int Window = 30;

    // After a change the next window starts afresh; a step up must wait at least this many frames.
    private const int FirstUpWait = 90;
    private const int LongestUpWait = 5 * 60 * 60;

    private readonly double[] times = new double[Window];
    private readonly double[] sorted = new double[Window];
    private int count;
    private int sinceChange;
    private int upWait = FirstUpWait;
    private bool lastWasUp;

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

    /// <summary>Times the automatic scale stepped down and up (for --stats).</summary>
    public int StepsDown { get; private set; }

    public int StepsUp { get; private set; }

    public static float Clamp(float scale) => float.IsNaN(scale) ? 1f : Math.Clamp(scale, Lowest, 1f);

    /// <summary>One frame's time from its start to the picture shown; an automatic scale may change after it.</summary>
    public void Record(double frameMs)
    {
        if (Fixed) return;
        sinceChange++;
        times[count++] = frameMs;
        if (count < Window) return;
        count = 0;
        Array.Copy(times, sorted, Window);
        Array.Sort(sorted);
        // The ninth of ten: a window's few slowest frames decide, a single hitch (a load, a collection) does not.
        var slow = sorted[Window * 9 / 10];
        if (slow > HighMs && Current > Lowest)
        {
            // A step up that had to be taken back waits twice as long next time.
            if (lastWasUp) upWait = Math.Min(upWait * 2, LongestUpWait);
            Change(-Step);
            StepsDown++;
            lastWasUp = false;
        }
        else if (slow < LowMs && Current < 1f && sinceChange >= upWait)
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

    private void Change(float by)
    {
        Current = Clamp(MathF.Round((Current + by) / Step) * Step);
        LowestReached = MathF.Min(LowestReached, Current);
        sinceChange = 0;
    }
}
