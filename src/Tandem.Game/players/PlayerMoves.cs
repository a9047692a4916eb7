using Tandem.Game.Replay;

namespace Tandem.Game.Players;

/// <summary>
/// The presses a bot or a script makes on the game's buttons directly (not through a pointer or a key). Each one
/// is told to the run's recorder, so a replay makes the same press before the same frame.
/// </summary>
public static class PlayerMoves
{
    public static void Start(GameEngine engine, GameManager game) => Make(engine, TapeEventKind.Start, game);

    public static void Pause(GameEngine engine, GameManager game) => Make(engine, TapeEventKind.Pause, game);

    public static void Shield(GameEngine engine, GameManager game) => Make(engine, TapeEventKind.Shield, game);

    public static void Restart(GameEngine engine, GameManager game) => Make(engine, TapeEventKind.Restart, game);

    /// <summary>The templates --place can drop, by number (a tape keeps the number).</summary>
    public static readonly string[] PlaceablePaths = Content.GameContent.TemplatePaths.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Drops a template into the run (--place), told to the recorder like a press.</summary>
    public static void Place(GameEngine engine, string path, float angle)
    {
        TapeRecorder.Of(engine)?.Placed(Array.IndexOf(PlaceablePaths, path), angle);
        PlacementPlayer.Drop(engine, path, angle);
    }

    /// <summary>Makes the press <paramref name="kind"/> stands for, as the player did; a replay calls this too.</summary>
    public static void Make(GameEngine engine, TapeEventKind kind, GameManager game)
    {
        TapeRecorder.Of(engine)?.Action(kind);
        switch (kind)
        {
            case TapeEventKind.Start: game.startButton.Click(); break;
            case TapeEventKind.Pause: game.pauseButtonMain.Click(); break;
            case TapeEventKind.Shield: game.shieldButton.Click(); break;
            case TapeEventKind.Restart: game.RestartButtonPressed(); break;
        }
    }
}
