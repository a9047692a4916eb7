using Tandem.Engine.Physics;

namespace Tandem.Engine.Tests.Physics;

/// <summary>Builds a one-scene engine for physics tests and the small behaviours they watch with.</summary>
internal static class PhysicsScene
{
    public const float Frame = 1f / 60f;

    public static GameEngine Load(Action<Scene> build)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.AddScene("t", build);
        engine.LoadScene("t");
        return engine;
    }

    public static void Run(GameEngine engine, int frames, float frame = Frame)
    {
        for (var i = 0; i < frames; i++) engine.Tick(frame);
    }

    public static GameObject Object(Scene s, string name, Vector3 position, Transform? parent = null)
    {
        var obj = s.CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    public static Rigidbody Body(GameObject obj, bool kinematic, bool gravity = true) =>
        obj.AddComponent(new Rigidbody { IsKinematic = kinematic, UseGravity = gravity });
}

/// <summary>Records every trigger entry and contact its object hears.</summary>
internal sealed class PhysicsLog : Behaviour
{
    public List<Collider> Triggers { get; } = new();

    public List<Collision> Collisions { get; } = new();

    protected override void OnTriggerEnter(Collider other) => Triggers.Add(other);

    protected override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}

/// <summary>Moves its object each frame, as game code moves obstacles: a fixed velocity, in frame steps.</summary>
internal sealed class FrameMover : Behaviour
{
    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocityDegrees { get; set; }

    protected override void Update()
    {
        Transform.Position += Velocity * Time.DeltaTime;
        var turn = AngularVelocityDegrees * Time.DeltaTime * (MathF.PI / 180f);
        if (turn != Vector3.Zero)
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z) * Transform.Rotation;
    }
}
