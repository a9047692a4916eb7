namespace Tandem.Game;

/// <summary>Puts the game into an engine: its two scenes and every resource, then the boot scene.</summary>
public static class GameSetup
{
    public const string BootScene = "Boot";
    public const string GameScene = "GameScene";

    /// <summary>Registers the scenes and resources and loads the boot scene.</summary>
    public static void Configure(GameEngine engine)
    {
        Content.GameContent.Register(engine);
        engine.LoadScene(BootScene);
    }

    /// <summary>
    /// Whether a boost runs in the current engine's game: the host times those frames on their own (the boost's rush
    /// of spawns, streaks and full bloom is the heaviest picture), so it asks here rather than reading the run's state.
    /// </summary>
    public static bool Boosting => Run.GameManager.Instance is { boostOngoing: true };
}
