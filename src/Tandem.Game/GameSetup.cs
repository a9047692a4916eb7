namespace Tandem.Game;

/// <summary>Puts the game into an engine: its two scenes and every resource, then the boot scene.</summary>
public static class GameSetup
{
    public const string BootScene = "Boot";
    public const string GameScene = "GameScene";

    /// <summary>
    /// Registers the scenes and resources and loads the boot scene; with <paramref name="soundsWhenWanted"/> (the
    /// window) the sounds are registered once the run's scene first wants them, so the title does not wait for them.
    /// </summary>
    public static void Configure(GameEngine engine, bool soundsWhenWanted = false)
    {
        Content.GameContent.Register(engine, soundsWhenWanted);
        engine.LoadScene(BootScene);
    }

    /// <summary>
    /// Whether a boost runs in the current engine's game: the host times those frames on their own (the boost's rush
    /// of spawns, streaks and full bloom is the heaviest picture), so it asks here rather than reading the run's state.
    /// </summary>
    public static bool Boosting => Run.GameManager.Instance is { boostOngoing: true };
}
