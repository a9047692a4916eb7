namespace Tandem.Game.Content;

/// <summary>Everything the game registers with the engine: its two scenes and its resources.</summary>
public static class GameContent
{
    public static void Register(GameEngine engine)
    {
        engine.AddScene(GameSetup.BootScene, BootScene.Build);
        engine.AddScene(GameSetup.GameScene, GameScene.Build);
        foreach (var template in ObstacleTemplates.All()) engine.Resources.Register(template);
        foreach (var template in CollectableTemplates.All()) engine.Resources.Register(template);
        engine.Resources.Register(Effects.BloodSplatter);
    }
}
