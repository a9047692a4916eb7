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
        // The sounds are first wanted by the run's scene, so the boot title never waits for them to be made.
        engine.AddScene(GameSetup.GameScene, scene =>
        {
            Sounds.GameSounds.Register(scene.Engine);
            GameScene.Build(scene);
        });
        foreach (var template in ObstacleTemplates.All()) engine.Resources.Register(template);
        foreach (var template in CollectableTemplates.All()) engine.Resources.Register(template);
        engine.Resources.Register(Effects.BloodSplatter);
    }
}
