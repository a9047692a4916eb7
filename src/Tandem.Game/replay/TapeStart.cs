namespace Tandem.Game.Replay;

/// <summary>
/// Puts a fresh engine exactly where a recorded run began. The engine boots as the game does (so the process
/// makes and drops the same things in the same order before the run, as the physics' memory reuse can feel it
/// in the limp bodies' fall), and as the game scene is about to load, the generator, the clocks, the held
/// keys, the physics' numbering and the save are set to what the run found.
/// </summary>
public sealed class TapeStart
{
    private readonly GameEngine engine;
    private readonly RunTape tape;
    private readonly KeyValueStore store;

    /// <summary>Call on an engine made with the tape's seed and <see cref="Store"/>, before anything else listens to it.</summary>
    public TapeStart(GameEngine engine, RunTape tape)
    {
        this.engine = engine;
        this.tape = tape;
        store = engine.Store as KeyValueStore ?? throw new ArgumentException("A replay plays on its own store in memory.");
        engine.SceneBuilding += OnSceneBuilding;
    }

    /// <summary>True once the run's start has been put back: the tape's frames follow.</summary>
    public bool Restored { get; private set; }

    /// <summary>A store in memory holding the save as the run found it; nothing a replay does reaches a disk.</summary>
    public static KeyValueStore Store(RunTape tape, GameLog log)
    {
        var store = new KeyValueStore(null, log, SaveKeys.Known);
        Fill(store, tape);
        return store;
    }

    /// <summary>Boots the game and plays the boot scene through (undrawn) until the run's start is back.</summary>
    public void Boot()
    {
        GameSetup.Configure(engine);
        var dt = tape.FrameRuns.Count > 0 ? tape.FrameRuns[0].Dt : 1f / 60f;
        var renderer = engine.Renderer;
        engine.Renderer = null;
        for (var i = 0; i < 100_000 && !Restored; i++) engine.Tick(dt);
        engine.Renderer = renderer;
        if (!Restored) throw new InvalidOperationException("The game scene never loaded.");
    }

    /// <summary>One line saying how the replay ended differently from the recording, or null when it ended the same.</summary>
    public static string? Difference(RunTape tape, TapeResult? replayed, int framesPlayed)
    {
        var want = tape.Result;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (replayed is null)
            return string.Create(c, $"the replay did not reach the recorded run's end (recorded: score {want.Score:0} after {want.Frames} frames; played {framesPlayed} frames).");
        // A tape made before a run's score was the one its card showed holds the counter as the tape closed.
        var sameScore = replayed.Score == want.Score || replayed.Counted == want.Score;
        if (replayed.Frames != want.Frames || !sameScore || replayed.Level != want.Level
            || replayed.TotalCollected != want.TotalCollected || replayed.GameOver != want.GameOver)
            return string.Create(c, $"the replay ended differently from the recording (score {replayed.Score:0} after {replayed.Frames} frames; recorded {want.Score:0} after {want.Frames}).");
        return null;
    }

    private void OnSceneBuilding(string name)
    {
        if (name != GameSetup.GameScene || Restored) return;
        engine.SceneBuilding -= OnSceneBuilding;
        Restored = true;
        engine.Random.Restore(tape.Seed, tape.Draws);
        engine.Time.Restore(tape.Clock);
        engine.Input.HeldKeys = tape.HeldKeys;
        engine.Input.ScreenSize = tape.ScreenSize;
        GameManager.highScore = tape.HighScore;
        PhysicsWorld.JitterIds = tape.PhysicsIds;
        Fill(store, tape);
    }

    private static void Fill(KeyValueStore store, RunTape tape)
    {
        store.DeleteAll();
        foreach (var e in tape.Store)
        {
            if (e.IsFloat) store.SetFloat(e.Key, e.Float);
            else store.SetInt(e.Key, e.Int);
        }
        store.Flush();
    }
}
