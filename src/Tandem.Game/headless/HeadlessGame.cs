namespace Tandem.Game.Headless;

/// <summary>
/// The real game in an engine with no window and no sound device, stepped at a fixed frame time.
/// Tests, benchmarks and the sim command all drive the game through this.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private static readonly Lock gate = new();
    private static HeadlessGame? live;
    private readonly List<IPlayer> players = new();

    /// <summary>Told of each new game before its first frame: the test fixture watches every game's log through it.</summary>
    internal static Action<HeadlessGame>? Opened { get; set; }

    public HeadlessGame(int seed = 1, IKeyValueStore? store = null, IAnalytics? analytics = null, float fps = 60f, Settings? settings = null)
    {
        // The game's events are static, so two live games in one process would hear each other:
        // a new headless game ends the one before it.
        lock (gate)
        {
            live?.Dispose();
            live = this;
        }
        FrameTime = 1f / fps;
        Engine = new GameEngine(new EngineOptions { Seed = seed, Store = store, Analytics = analytics, Settings = settings });
        Engine.Log.AddSink((level, line) => LogLines.Add((level, line)));
        Engine.SimulateEffects = false;
        GameSetup.Configure(Engine);
        Opened?.Invoke(this);
    }

    public GameEngine Engine { get; }

    public float FrameTime { get; }

    public List<(LogLevel Level, string Line)> LogLines { get; } = new();

    /// <summary>The error lines logged so far: a behaviour or sequence that threw, a failed save.</summary>
    public IEnumerable<string> Errors => LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public IKeyValueStore Store => Engine.Store;

    public string SceneName => Engine.ActiveScene.Name;

    /// <summary>The run's controller of the loaded game scene, or null on the boot scene.</summary>
    public GameManager? Game => GameEngine.Current == Engine ? GameManager.Instance : null;

    public void AddPlayer(IPlayer player) => players.Add(player);

    /// <summary>Unloads the game, so none of its objects stays subscribed to the game's static events.</summary>
    public void Dispose() => Engine.Shutdown();

    /// <summary>One frame: the players act, then the engine ticks.</summary>
    public void Frame()
    {
        foreach (var player in players) player.BeforeFrame(Engine);
        Engine.Tick(FrameTime);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Steps <paramref name="seconds"/> of real frame time (scaled time passes slower while paused).</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    /// <summary>Steps until <paramref name="done"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds = 60f)
    {
        var limit = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < limit; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    /// <summary>Steps through the boot scene until the game scene's menu is up.</summary>
    public GameManager ReachMenu()
    {
        if (!RunUntil(() => SceneName == GameSetup.GameScene && Game is not null, 10f))
            throw new InvalidOperationException("The game scene never loaded.");
        Frame();
        return Game!;
    }

    /// <summary>Presses start as soon as the start button takes it, and steps the frame in which the run begins.</summary>
    public GameManager StartRun()
    {
        var game = SceneName == GameSetup.GameScene && Game is not null ? Game : ReachMenu();
        if (!RunUntil(() => game.startButton.Interactable, 5f)) throw new InvalidOperationException("The start button never became interactable.");
        game.startButton.Click();
        Frame();
        return game;
    }
}
