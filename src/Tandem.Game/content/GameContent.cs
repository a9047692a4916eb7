namespace Tandem.Game.Content;

/// <summary>Everything the game registers with the engine: its two scenes and its resources.</summary>
public static class GameContent
{
    /// <summary>The resource paths of every template the game registers.</summary>
    public static IReadOnlyCollection<string> TemplatePaths { get; } =
        [.. ObstacleTemplates.All().Concat(CollectableTemplates.All()).Select(t => t.Path), Effects.BloodSplatter.Path];

    /// <summary>
    /// Registers everything; with <paramref name="soundsWhenWanted"/> (the window) the sounds wait until the run's
    /// scene is first built, so the boot title never waits for them to be made.
    /// </summary>
    public static void Register(GameEngine engine, bool soundsWhenWanted = false)
    {
        engine.AddScene(GameSetup.BootScene, BootScene.Build);
        if (soundsWhenWanted)
        {
            engine.AddScene(GameSetup.GameScene, scene =>
            {
                Sounds.GameSounds.Register(scene.Engine);
                GameScene.Build(scene);
            });
        }
        else
        {
            engine.AddScene(GameSetup.GameScene, GameScene.Build);
        }
        foreach (var template in ObstacleTemplates.All()) engine.Resources.Register(template);
        foreach (var template in CollectableTemplates.All()) engine.Resources.Register(template);
        engine.Resources.Register(Effects.BloodSplatter);
        if (!soundsWhenWanted) Sounds.GameSounds.Register(engine);
    }
}
