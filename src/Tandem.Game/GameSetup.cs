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
}
