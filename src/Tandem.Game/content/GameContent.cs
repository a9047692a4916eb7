namespace Tandem.Game.Content;

/// <summary>Everything the game registers with the engine: its two scenes and its resources.</summary>
public static class GameContent
{
    /// <summary>The resource paths of every template the game registers.</summary>
    public static IReadOnlyCollection<string> TemplatePaths { get; } =
        [.. ObstacleTemplates.All().Concat(CollectableTemplates.All()).Select(t => t.Path), Effects.BloodSplatter.Path];

    public static void Register(GameEngine engine)
    {
        engine.AddScene(GameSetup.BootScene, BootScene.Build);
        engine.AddScene(GameSetup.GameScene, GameScene.Build);
        foreach (var template in ObstacleTemplates.All()) engine.Resources.Register(template);
        foreach (var template in CollectableTemplates.All()) engine.Resources.Register(template);
        engine.Resources.Register(Effects.BloodSplatter);
        Sounds.GameSounds.Register(engine);
    }
}
