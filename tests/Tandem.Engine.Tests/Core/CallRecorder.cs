using Tandem.Engine.Rendering;
using Tandem.Engine.Sequences;

namespace Tandem.Engine.Tests.Core;

/// <summary>
/// A behaviour that writes every call it gets into a shared log as "Name:Call". It is an image effect so
/// that the frame's render phase shows in the log too ("Name:render").
/// </summary>
public sealed class CallRecorder : ImageEffect
{
    public CallRecorder()
        : base("none")
    {
    }

    public List<string> Calls { get; set; } = new();

    /// <summary>Starts a sequence in Start that writes "seq" at each of its steps, one step a frame.</summary>
    public bool RunsSequence { get; set; }

    /// <summary>Runs inside Update, after "Update" is written.</summary>
    public Action<CallRecorder>? OnUpdate { get; set; }

    public Action<CallRecorder>? OnAwake { get; set; }

    public Sequence? Ticker { get; private set; }

    protected override void Awake()
    {
        Write("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start()
    {
        Write("Start");
        if (RunsSequence) Ticker = StartSequence(Ticking());
    }

    protected override void FixedUpdate() => Write("FixedUpdate");

    protected override void Update()
    {
        Write("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Write("LateUpdate");

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    protected override void OnRenderImage() => Write("render");

    public void Write(string call) => Calls.Add($"{GameObject.Name}:{call}");

    private IEnumerator<Wait> Ticking()
    {
        while (true)
        {
            Write("seq");
            yield return Wait.Frame;
        }
    }
}

/// <summary>A plain behaviour for tests that only need an owner for sequences or lookups.</summary>
public sealed class Host : Behaviour
{
    public new GameTime Time => base.Time;
}

/// <summary>Small builders shared by the engine tests.</summary>
public static class TestScenes
{
    public const float Frame60 = 1f / 60f;

    /// <summary>An engine with one scene "a" built by <paramref name="build"/>, loaded.</summary>
    public static GameEngine Load(Action<Scene> build)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.AddScene("a", build);
        engine.LoadScene("a");
        return engine;
    }

    /// <summary>An engine whose scene holds one <see cref="Host"/> on an object named "host".</summary>
    public static (GameEngine Engine, Host Host) WithHost()
    {
        Host? host = null;
        var engine = Load(s => host = s.CreateObject("host").AddComponent<Host>());
        return (engine, host!);
    }

    public static CallRecorder AddRecorder(this GameObject obj, List<string> log, bool runsSequence = false)
    {
        var r = obj.AddComponent<CallRecorder>();
        r.Calls = log;
        r.RunsSequence = runsSequence;
        return r;
    }

    public static void Ticks(this GameEngine engine, int frames, float dt = Frame60)
    {
        for (var i = 0; i < frames; i++) engine.Tick(dt);
    }

    /// <summary>Every error line the engine logs, collected for assertions.</summary>
    public static List<string> CollectErrors(this GameEngine engine)
    {
        var errors = new List<string>();
        engine.Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error) errors.Add(line);
        });
        return errors;
    }
}
