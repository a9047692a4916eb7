namespace Tandem.Game.Players;

/// <summary>
/// Starts one given special level a second into every run, for looking at its tint in the window (the hidden
/// --special option). It changes nothing else: the run plays on as it would once the level ends.
/// </summary>
public sealed class SpecialLevelStarter(int level) : IPlayer
{
    public const int Levels = 13;

    private Scene? startedIn;
    private Scene? seenIn;
    private double startAt;

    public void BeforeFrame(GameEngine engine)
    {
        var game = GameManager.Instance;
        if (game is null || !game.gameStarted || game.gameOver || startedIn == engine.ActiveScene) return;
        if (seenIn != engine.ActiveScene)
        {
            seenIn = engine.ActiveScene;
            startAt = engine.Time.Time + 1.0;
        }
        if (engine.Time.Time < startAt || ObstacleManager.Instance is not { } spawner) return;
        spawner.StartSpecialLevel(level);
        startedIn = engine.ActiveScene;
    }
}
