namespace Tandem.Game.Tests.Pair;

/// <summary>Runs a callback before every physics step, where the last step's body velocities can be read.</summary>
internal sealed class StepProbe(Action onStep) : Behaviour
{
    protected override void FixedUpdate() => onStep();

    /// <summary>Adds a probe to the loaded scene and lets it start, so the next frame's steps reach it.</summary>
    public static StepProbe Attach(HeadlessGame game, Action onStep)
    {
        var probe = game.Engine.ActiveScene.CreateObject("Step Probe").AddComponent(new StepProbe(onStep));
        game.Frame();
        return probe;
    }
}

/// <summary>Put on a body part beside its floor handler: writes down each solid contact with the floor as it begins.</summary>
internal sealed class FloorContactProbe(List<ContactPoint> contacts) : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag == "Floor") contacts.Add(collision.Contacts[0]);
    }
}

/// <summary>Objects made from templates, by path, as the engine announces them.</summary>
internal sealed class CreatedObjects : ITraceSink
{
    public List<(string Path, GameObject Root)> Created { get; } = new();

    public IEnumerable<GameObject> Of(string path) => Created.Where(c => c.Path == path).Select(c => c.Root);

    public void Event(string name, string? payload) { }

    public void ObjectCreated(string templatePath, GameObject root) => Created.Add((templatePath, root));

    public void SequenceStarted(string name) { }
}

/// <summary>The on-screen controls pressed through the engine's pointer path, as a finger would.</summary>
internal static class Touch
{
    public static Vector2 CentreOf(HeadlessGame game, Selectable widget)
    {
        var engine = game.Engine;
        engine.Ui.Layout(engine.ActiveScene, engine.Input.ScreenSize);
        var rect = engine.Ui.ScreenRectOf(widget.GameObject) ?? throw new InvalidOperationException($"{widget.GameObject.Name} is not on screen.");
        return rect.Center;
    }

    public static void Down(HeadlessGame game, int finger, Selectable widget) => game.Engine.Input.PointerDown(finger, CentreOf(game, widget));

    public static void Up(HeadlessGame game, int finger, Selectable widget) => game.Engine.Input.PointerUp(finger, CentreOf(game, widget));

    /// <summary>Down and up over the widget within one frame: a tap.</summary>
    public static void Tap(HeadlessGame game, Selectable widget)
    {
        Down(game, 9, widget);
        Up(game, 9, widget);
        game.Frame();
    }
}

/// <summary>Counts raises of one of the game's static events while a test runs, and unsubscribes on dispose.</summary>
internal sealed class Heard : IDisposable
{
    private readonly Action unsubscribe;

    private Heard(Action unsubscribe) => this.unsubscribe = unsubscribe;

    public List<string> Payloads { get; } = new();

    public int Count => Payloads.Count;

    public static Heard Collisions()
    {
        Heard? heard = null;
        void Add(string payload) => heard!.Payloads.Add(payload);
        CharCollison.OnCollision += Add;
        heard = new Heard(() => CharCollison.OnCollision -= Add);
        return heard;
    }

    public static Heard FallHits()
    {
        Heard? heard = null;
        void Add(string payload) => heard!.Payloads.Add(payload);
        FallingEventScript.OnFallHit += Add;
        heard = new Heard(() => FallingEventScript.OnFallHit -= Add);
        return heard;
    }

    public static Heard Hugs()
    {
        Heard? heard = null;
        void Add() => heard!.Payloads.Add("hug");
        RotatorManager.OnHug += Add;
        heard = new Heard(() => RotatorManager.OnHug -= Add);
        return heard;
    }

    public static Heard HugStops()
    {
        Heard? heard = null;
        void Add() => heard!.Payloads.Add("stop");
        RotatorManager.OnStopHug += Add;
        heard = new Heard(() => RotatorManager.OnStopHug -= Add);
        return heard;
    }

    public static Heard Separations()
    {
        Heard? heard = null;
        void Add() => heard!.Payloads.Add("separate");
        ObstacleDetector.OnSeperate += Add;
        heard = new Heard(() => ObstacleDetector.OnSeperate -= Add);
        return heard;
    }

    public void Dispose() => unsubscribe();
}
