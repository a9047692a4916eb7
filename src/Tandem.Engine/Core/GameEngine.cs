using Tandem.Engine.Audio;
using Tandem.Engine.Physics;
using Tandem.Engine.Sequences;
using Tandem.Engine.Storage;
using Tandem.Engine.UI;

namespace Tandem.Engine;

/// <summary>Draws a frame. The desktop host implements it; headless runs have none.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the scene. It must call <see cref="Rendering.ImageEffect.RenderImage"/> on each enabled effect it applies.</summary>
    void Render(Scene scene);
}

/// <summary>
/// The engine: the loaded scene, its clocks, its services, and <see cref="Tick"/>, the frame.
/// One engine runs on one thread; <see cref="Current"/> is the engine that thread is running, which is
/// what the game's single-instance accessors search.
/// </summary>
public sealed class GameEngine
{
    /// <summary>Physics steps per frame are capped so a stalled frame cannot carry an obstacle through a body part.</summary>
    public const int MaxPhysicsStepsPerFrame = 4;

    [ThreadStatic] private static GameEngine? current;

    private readonly List<(string Name, Action<Scene> Build)> scenes = new();
    private double physicsAccumulator;
    private int requestedScene = -1;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new GameLog();
        Random = new GameRandom(options.Seed);
        EffectsRandom = new GameRandom(options.Seed ^ 0x5eed);
        Store = options.Store ?? new KeyValueStore(null, Log);
        Settings = options.Settings ?? new Settings();
        ShowFrameRate = Settings.ShowFps;
        Analytics = options.Analytics ?? new NullAnalytics();
        Sequences = new SequenceScheduler(this);
        Audio = new AudioSystem(options.AudioBackend);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        ActiveScene = new Scene(this, "(none)", -1);
        current = this;
    }

    public static GameEngine? Current => current;

    public GameTime Time { get; } = new();

    public GameRandom Random { get; }

    /// <summary>A second generator for looks only (particles), so a change of effect never changes the game's draws.</summary>
    public GameRandom EffectsRandom { get; }

    public GameLog Log { get; }

    public Input Input { get; } = new();

    public Resources Resources { get; } = new();

    public Trace Trace { get; } = new();

    public IKeyValueStore Store { get; }

    /// <summary>The player's choices in <c>settings.json</c> (volumes, shake, flashing, keys); defaults in memory when none were given.</summary>
    public Settings Settings { get; }

    public IAnalytics Analytics { get; }

    public SequenceScheduler Sequences { get; }

    public AudioSystem Audio { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public IFrameRenderer? Renderer { get; set; }

    /// <summary>
    /// Whether particle systems move their particles. Headless runs with nothing to look at switch it off:
    /// particles draw from their own generator, so the game plays exactly the same either way.
    /// </summary>
    public bool SimulateEffects { get; set; } = true;

    public Scene ActiveScene { get; private set; }

    /// <summary>Set by a quit command; the host closes its window, the headless runner stops.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the game shows its frames-per-second readout; the host decides (a setting, a key, an option).</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>Raised after a scene has been loaded and its objects have woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised when a scene is about to be loaded: the old one is gone, the new one's physics world and objects
    /// are not made yet, so the engine's state here is all the new scene starts from (a run recorder takes its
    /// snapshot here, a replay puts it back).
    /// </summary>
    public event Action<string>? SceneBuilding;

    /// <summary>Raised at the start of every frame with its unscaled time, before anything moves.</summary>
    public event Action<float>? FrameStarting;

    /// <summary>Adds a scene to the build list; its index is its place in the list.</summary>
    public void AddScene(string name, Action<Scene> build) => scenes.Add((name, build));

    /// <summary>Asks for a scene by name; it loads at the end of the frame (at once before the first frame).</summary>
    public void LoadScene(string name)
    {
        var index = scenes.FindIndex(s => s.Name == name);
        if (index < 0) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        RequestScene(index);
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= scenes.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        RequestScene(buildIndex);
    }

    /// <summary>Reloads the active scene by its build index, at the end of the frame.</summary>
    public void ReloadActiveScene() => LoadScene(ActiveScene.BuildIndex);

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Ends the engine: the loaded scene unloads as at a scene change (every object's OnDisable and OnDestroy run,
    /// so nothing stays subscribed to the game's static events), and sequences, bodies and sounds stop.
    /// </summary>
    public void Shutdown()
    {
        requestedScene = -1;
        ActiveScene.Unload();
        Sequences.Clear();
        Physics.Clear();
        Audio.StopAll();
        Ui.Clear();
        if (current == this) current = null;
    }

    /// <summary>
    /// One frame, in this order: input → physics steps → starts → updates → sequences → late updates →
    /// render and after-render hooks → end of frame (destructions, then a requested scene load). No phase
    /// loads a scene in the middle: a load asked for anywhere waits for the end of the frame.
    /// </summary>
    public void Tick(float deltaSeconds)
    {
        current = this;
        FrameStarting?.Invoke(deltaSeconds);
        var scene = ActiveScene;
        Time.BeginFrame(deltaSeconds);

        // Input: pointer presses reach the widgets under them before anything moves.
        Ui.DispatchPointers(scene, Input);
        Ui.Navigate(scene, Input);

        // Physics: fixed steps of scaled time, at most a few per frame; the rest is dropped.
        physicsAccumulator += Time.DeltaTime;
        var steps = 0;
        while (physicsAccumulator >= GameTime.FixedStep - 1e-9 && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= GameTime.FixedStep;
            steps++;
            PhysicsStep(scene);
        }
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > GameTime.FixedStep) physicsAccumulator = 0;

        // Starts: behaviours that have not started yet, before their first update.
        scene.Calls.StartWaiting(scene);

        // Frame updates.
        BehaviourCalls.CallEach(this, scene.Calls.Updates, static b => b.WantsUpdate, static x => x.CallUpdate());

        // Timed sequences.
        Sequences.ResumeAll();

        // Late work: the camera and anything that follows what the frame moved.
        BehaviourCalls.CallEach(this, scene.Calls.LateUpdates, static b => b.WantsLateUpdate, static x => x.CallLateUpdate());

        // Render (host) and after-render hooks; headless, the image effects still run their hooks.
        if (Renderer is not null) Renderer.Render(scene);
        else Rendering.ImageEffect.RunHeadless(scene);
        // The player's two sliders reach the mix the frame they move.
        Audio.MusicVolume = Settings.MusicVolume;
        Audio.EffectsVolume = Settings.EffectsVolume;
        Audio.Update(scene);

        // End of frame: destructions, then a requested scene load.
        Input.EndFrame();
        scene.FlushDestroyed();
        if (requestedScene >= 0) LoadRequested();
        Store.Flush();
    }

    internal void Guard(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name} on {b.GameObject.Name} failed: {e}");
        }
    }

    private void PhysicsStep(Scene scene)
    {
        Time.InFixedStep = true;
        try
        {
            BehaviourCalls.CallEach(this, scene.Calls.FixedUpdates, static b => b.WantsFixedUpdate, static x => x.CallFixedUpdate());
            Physics.Step(GameTime.FixedStep);
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    private void RequestScene(int index)
    {
        requestedScene = index;
        // Before the first frame there is nothing to finish: load at once.
        if (ActiveScene.BuildIndex < 0) LoadRequested();
    }

    private void LoadRequested()
    {
        var index = requestedScene;
        requestedScene = -1;
        ActiveScene.Unload();
        Sequences.Clear();
        SceneBuilding?.Invoke(scenes[index].Name);
        Physics.Clear();
        Ui.Clear();
        Audio.StopAll();
        physicsAccumulator = 0;
        var (name, build) = scenes[index];
        var scene = new Scene(this, name, index);
        ActiveScene = scene;
        current = this;
        scene.Build(s =>
        {
            build(s);
            return 0;
        });
        SceneLoaded?.Invoke(scene);
    }
}

/// <summary>How an engine is set up: the seed, the store, the analytics sink, the audio backend.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = Environment.TickCount;

    public IKeyValueStore? Store { get; init; }

    public Settings? Settings { get; init; }

    public IAnalytics? Analytics { get; init; }

    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>The log to write to; give the store the same one so its warnings land beside the game's.</summary>
    public GameLog? Log { get; init; }
}
