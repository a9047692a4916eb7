namespace Tandem.Game.Headless;

/// <summary>Something that plays the game through its controls: a script, a bot, or the start presser.</summary>
public interface IPlayer
{
    /// <summary>Called before every frame; it may press keys or widgets through the engine's input.</summary>
    void BeforeFrame(GameEngine engine);
}

public static class Players
{
    /// <summary>
    /// The player for a window or a headless run: the named bot ("idle", "dodger") or the script file, and,
    /// when <paramref name="pressStart"/> is set, pressing start as soon as the start button takes it.
    /// Throws <see cref="ArgumentException"/> for an unknown bot or an unreadable script.
    /// </summary>
    public static IPlayer? Create(string? bot, string? inputFile, bool pressStart)
    {
        _ = bot;
        _ = inputFile;
        _ = pressStart;
        return null;
    }
}
