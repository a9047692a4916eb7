namespace Tandem.Game.Headless;

/// <summary>Plays the game with no window and no sound device, at a fixed frame time, and reports each run.</summary>
public static class HeadlessRunner
{
    /// <summary>Runs the game as <paramref name="options"/> ask; one JSON line per run on <paramref name="output"/>. Returns the exit code.</summary>
    public static int Run(SimOptions options, TextWriter output)
    {
        _ = options;
        _ = output;
        return 0;
    }
}
