using System.Runtime.CompilerServices;
using Tandem.Game.Collect;

namespace Tandem.Game.Replay;

/// <summary>
/// Records every run an engine plays: when the game scene is about to be built it takes the state the run starts
/// from (the generator, the clocks, the held keys, the save), then it keeps each frame's time and everything the
/// host or a player feeds the input, until the next build of the game scene (the game over's reload) or
/// <see cref="Finish"/>. A tape whose run never started (a menu left by closing the window) is dropped.
/// </summary>
public sealed class TapeRecorder : IInputObserver, ITraceSink
{
    private static readonly ConditionalWeakTable<GameEngine, TapeRecorder> attached = new();

    private readonly GameEngine engine;
    private readonly ITraceSink? inner;
    private readonly Action<RunTape>? finished;
    private RunTape? tape;
    private GameManager? game;
    private ScoreDetector? score;
    private bool started;
    private double startTime;
    private bool skipped;
    private long framesWithoutTape;
    private int small, big, boost, specials;
    private List<TapeEvent>? spareEvents;

    /// <param name="finished">Gets each finished tape whose run started (to save it); null keeps them only in <see cref="Last"/>.</param>
    public TapeRecorder(GameEngine engine, string source, Action<RunTape>? finished)
    {
        this.engine = engine;
        this.finished = finished;
        Source = source;
        inner = engine.Trace.Sink;
        engine.Trace.Sink = this;
        engine.Input.Observer = this;
        engine.SceneBuilding += OnSceneBuilding;
        engine.FrameStarting += OnFrame;
        attached.AddOrUpdate(engine, this);
    }

    public string Source { get; }

    /// <summary>Where the next tape starts counting its run number from; the sim sets it per run.</summary>
    public int Run { get; set; }

    /// <summary>The sim's cut of a run (its --seconds), kept in the tape so a replay cuts it at the same moment.</summary>
    public float RunLimit { get; set; }

    /// <summary>
    /// Off: no run is recorded. The attract mode's demo runs are not the player's: switch recording off while one
    /// plays (or call <see cref="SkipThisRun"/> once it has begun).
    /// </summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// On: whoever gets a finished tape is done with it when the call returns (it is written, not kept), so a
    /// new tape takes over the event list of a tape that is neither <see cref="Last"/> nor being recorded. A
    /// long session then stops making a new, ever larger list for every run; <see cref="Last"/> stays whole.
    /// </summary>
    public bool ReuseEventLists { get; init; }

    /// <summary>The save a run starts from, when the engine's store is a wrapper around it (the attract mode's).</summary>
    public KeyValueStore? Save { get; set; }

    /// <summary>True while a run must not be recorded: the window's attract mode says so during its demo runs.</summary>
    public Func<bool>? SkipWhen { get; set; }

    /// <summary>The last tape finished, saved or not.</summary>
    public RunTape? Last { get; private set; }

    /// <summary>The tape being recorded, if any.</summary>
    public RunTape? Current => tape;

    /// <summary>The recorder listening to <paramref name="engine"/>, if one is.</summary>
    public static TapeRecorder? Of(GameEngine engine) => attached.TryGetValue(engine, out var r) ? r : null;

    /// <summary>Drops the tape of the run now playing: it is neither saved nor counted.</summary>
    public void SkipThisRun() => skipped = true;

    /// <summary>A player's direct press of one of the game's buttons, outside the frame.</summary>
    public void Action(TapeEventKind kind) => Add(new TapeEvent(0, kind));

    /// <summary>A template dropped into the run by number (--place).</summary>
    public void Placed(int template, float angle) => Add(new TapeEvent(0, TapeEventKind.Place, template, angle));

    /// <summary>Ends the tape now (the window closes mid-run); a run that started is handed on.</summary>
    public void Finish() => Close();

    /// <summary>Stops listening; the tape in progress is dropped.</summary>
    public void Detach()
    {
        tape = null;
        engine.SceneBuilding -= OnSceneBuilding;
        engine.FrameStarting -= OnFrame;
        if (engine.Input.Observer == this) engine.Input.Observer = null;
        if (engine.Trace.Sink == this) engine.Trace.Sink = inner;
        attached.Remove(engine);
    }

    private void OnSceneBuilding(string name)
    {
        Close();
        if (name != GameSetup.GameScene || !Enabled) return;
        Run++;
        var t = new RunTape
        {
            Source = Source,
            Seed = engine.Random.Seed,
            Run = Run,
            FramesBefore = framesWithoutTape,
            RunLimit = RunLimit,
            RecordedAtUtc = DateTime.UtcNow,
            Draws = engine.Random.Draws,
            PhysicsIds = PhysicsWorld.JitterIds,
            Clock = engine.Time.Save(),
            HeldKeys = engine.Input.HeldKeys,
            ScreenSize = engine.Input.ScreenSize,
            HighScore = GameManager.highScore,
            Events = TakeEventList(),
        };
        if ((Save ?? engine.Store as KeyValueStore) is { } store)
        {
            foreach (var (key, value) in store.Ints) t.Store.Add(new TapeStoreEntry(key, false, value, 0f));
            foreach (var (key, value) in store.Floats) t.Store.Add(new TapeStoreEntry(key, true, 0, value));
        }
        t.Store.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        tape = t;
        framesWithoutTape = 0;
        game = null;
        score = null;
        started = skipped = false;
        small = big = boost = specials = 0;
    }

    private void OnFrame(float dt)
    {
        if (tape is null)
        {
            framesWithoutTape++;
            return;
        }
        tape.AddFrame(dt);
        if (SkipWhen is not null && SkipWhen()) skipped = true;
        if (game is null && GameManager.Instance is { } g)
        {
            game = g;
            score = ScoreDetector.Instance;
        }
        if (!started && game is { gameStarted: true })
        {
            started = true;
            startTime = engine.Time.Time;
        }
    }

    private void Close()
    {
        var t = tape;
        tape = null;
        if (t is null) return;
        if (!started || skipped)
        {
            Recycle(t);
            return;
        }
        t.Result = ResultOf(t.FrameCount);
        if (Last is { } older) Recycle(older);
        Last = t;
        finished?.Invoke(t);
    }

    private void Recycle(RunTape done)
    {
        if (ReuseEventLists) spareEvents = done.Events;
    }

    private List<TapeEvent> TakeEventList()
    {
        var list = spareEvents;
        spareEvents = null;
        if (list is null) return new List<TapeEvent>(1024);
        list.Clear();
        return list;
    }

    private TapeResult ResultOf(long frames) => new()
    {
        Frames = frames,
        Seconds = started ? engine.Time.Time - startTime : 0,
        Score = game is { gameOver: true } over ? over.endScore : score?.totalScore ?? 0f,
        Counted = score?.totalScore ?? 0f,
        HighScore = GameManager.highScore,
        Level = game?.currentLevel ?? 0,
        TotalCollected = game is null ? 0 : game.startCollected + game.amountCollected,
        GameOver = game?.gameOver ?? false,
        Small = small,
        Big = big,
        Boost = boost,
        Specials = specials,
    };

    private void Add(TapeEvent e)
    {
        if (tape is null) return;
        tape.Events.Add(e with { Frame = tape.FrameCount });
    }

    void IInputObserver.Key(Key key, bool down) => Add(new TapeEvent(0, down ? TapeEventKind.KeyDown : TapeEventKind.KeyUp, (int)key));

    void IInputObserver.Pointer(int id, Vector2 position, bool down) =>
        Add(new TapeEvent(0, down ? TapeEventKind.PointerDown : TapeEventKind.PointerUp, id, position.X, position.Y));

    void IInputObserver.FocusLost() => Add(new TapeEvent(0, TapeEventKind.FocusLost));

    void IInputObserver.Pressed() => Add(new TapeEvent(0, TapeEventKind.Pressed));

    void IInputObserver.ScreenSized(Vector2 size) => Add(new TapeEvent(0, TapeEventKind.ScreenSize, 0, size.X, size.Y));

    void ITraceSink.Event(string name, string? payload)
    {
        switch (name)
        {
            case nameof(CollectDetector.OnCollect): small++; break;
            case nameof(CollectDetector.OnCollectBig): big++; break;
            case nameof(CollectDetector.OnCollectBoost): boost++; break;
        }
        inner?.Event(name, payload);
    }

    void ITraceSink.ObjectCreated(string templatePath, GameObject root) => inner?.ObjectCreated(templatePath, root);

    void ITraceSink.SequenceStarted(string name)
    {
        if (Headless.RunRecorder.IsSpecialLevel(name)) specials++;
        inner?.SequenceStarted(name);
    }
}
