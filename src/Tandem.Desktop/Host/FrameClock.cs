namespace Tandem.Desktop.Host;

/// <summary>
/// The window's frame times, in whole steps of 1/480 s with the remainder carried to the next frame, so the
/// game's clock keeps to real time. A run's recording then holds a few distinct frame times, which pack into a
/// few bytes, and its replay gets back the very float each frame used.
/// </summary>
public sealed class FrameClock
{
    public const int StepsPerSecond = Tandem.Game.Replay.RunTapeFile.ClockSteps;

    private readonly int maxSteps;
    private long given;

    public FrameClock(float maxFrameSeconds) => maxSteps = Math.Max(1, (int)(maxFrameSeconds * StepsPerSecond));

    /// <summary>The time of the frame starting <paramref name="seconds"/> after the clock began: at least one step, at most the stall cap.</summary>
    public float Next(double seconds)
    {
        var due = (long)Math.Round(seconds * StepsPerSecond);
        var steps = Math.Clamp(due - given, 1, maxSteps);
        // After a stall the clock drops what it could not give rather than racing to catch up.
        given = Math.Max(given + steps, due - maxSteps);
        return steps / (float)StepsPerSecond;
    }
}
