namespace Tandem.Game.Replay;

/// <summary>Puts a fresh engine exactly where a recorded run began, with a save of its own in memory.</summary>
public static class TapeStart
{
    /// <summary>A store in memory holding the save as the run found it; nothing a replay does reaches a disk.</summary>
    public static KeyValueStore Store(RunTape tape, GameLog log)
    {
        var store = new KeyValueStore(null, log);
        foreach (var e in tape.Store)
        {
            if (e.IsFloat) store.SetFloat(e.Key, e.Float);
            else store.SetInt(e.Key, e.Int);
        }
        store.Flush();
        return store;
    }

    /// <summary>
    /// On an engine made with the tape's seed and <see cref="Store"/>: registers the game, sets the generator, the
    /// clocks, the held keys and the screen as they stood, and builds the game scene's menu.
    /// </summary>
    public static void Begin(GameEngine engine, RunTape tape)
    {
        Content.GameContent.Register(engine);
        engine.Random.Restore(tape.Seed, tape.Draws);
        engine.Time.Restore(tape.Clock);
        engine.Input.HeldKeys = tape.HeldKeys;
        engine.Input.ScreenSize = tape.ScreenSize;
        GameManager.highScore = tape.HighScore;
        engine.LoadScene(GameSetup.GameScene);
    }

    /// <summary>One line saying how the replay ended differently from the recording, or null when it ended the same.</summary>
    public static string? Difference(RunTape tape, TapeResult? replayed, int framesPlayed)
    {
        var want = tape.Result;
        if (replayed is null)
            return $"the replay did not reach the recorded run's end (recorded: score {want.Score:0} after {want.Frames} frames; played {framesPlayed} frames).";
        if (replayed.Frames != want.Frames || replayed.Score != want.Score || replayed.Level != want.Level
            || replayed.TotalCollected != want.TotalCollected || replayed.GameOver != want.GameOver)
            return $"the replay ended differently from the recording (score {replayed.Score:0} after {replayed.Frames} frames; recorded {want.Score:0} after {want.Frames}).";
        return null;
    }
}
