namespace Tandem.Game.Content;

/// <summary>Placeholder until the scenes are built.</summary>
public static class GameContent
{
    public static void Register(GameEngine engine)
    {
        engine.AddScene(GameSetup.BootScene, _ => { });
        engine.AddScene(GameSetup.GameScene, _ => { });
    }
}
