namespace Tandem.Desktop.Rendering;

/// <summary>
/// Decides, from the frames as they come, whether the scene can afford its four samples a pixel. A machine that
/// draws in software pays for every sample; when the slowest tenth of the last second and a half of frames is
/// clearly slower than 60 a second the edges go back to one sample, and they come back once the frames are quick
/// again (a window kept at 60 by the display's refresh never looks slow). The first two seconds are not judged:
/// start-up's loading and first draws are slow on any machine.
/// After a third fall the samples stay off for the session, so the picture does not flicker between the two.
/// </summary>
public sealed class SmoothingGovernor
{
    /// <summary>A tenth of the frames slower than this (under 55 frames a second) and the samples go.</summary>
    public const float SlowFrame = 1f / 55f;

    /// <summary>Nine frames in ten quicker than this (over 70 frames a second) and they come back.</summary>
    public const float QuickFrame = 1f / 70f;

    public const int Frames = 90;

    /// <summary>Frames at the start that are never judged.</summary>
    public const int WarmUp = 120;
    private const int FallsToStay = 3;

    private readonly float[] recent = new float[Frames];
    private readonly float[] sorted = new float[Frames];
    private int count;
    private int next;
    private int falls;
    private int seen;

    public bool On { get; private set; } = true;

    /// <summary>The length, in seconds, that a tenth of the frames last judged took longer than.</summary>
    public float SlowTenth { get; private set; }

    /// <summary>Takes one frame's length in seconds; true when this frame turned the samples on or off.</summary>
    public bool Frame(float seconds)
    {
        if (seen < WarmUp)
        {
            seen++;
            return false;
        }
        recent[next] = seconds;
        next = (next + 1) % Frames;
        if (++count < Frames) return false;
        Array.Copy(recent, sorted, Frames);
        Array.Sort(sorted);
        SlowTenth = sorted[Frames * 9 / 10];
        var turn = On ? SlowTenth > SlowFrame : falls < FallsToStay && SlowTenth < QuickFrame;
        if (!turn) return false;
        On = !On;
        if (!On) falls++;
        // The next judgement waits for a full window of frames drawn the new way.
        count = 0;
        return true;
    }
}
