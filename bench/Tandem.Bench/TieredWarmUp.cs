namespace Tandem.Bench;

/// <summary>
/// Brings played code to its optimised form before single frames are measured. The runtime first compiles a method
/// quickly, starts counting its calls only once no new method has been compiled for a short while, and recompiles it
/// optimised in the background; a few warm-up frames are far too short for that, so the code is played, the runtime
/// is given its pause, and the code is played and paused for again.
/// </summary>
internal static class TieredWarmUp
{
    private const int PauseMilliseconds = 250;

    public static void Run(Action play)
    {
        play();
        Thread.Sleep(PauseMilliseconds);
        play();
        Thread.Sleep(PauseMilliseconds);
    }
}
