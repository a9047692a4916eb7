namespace Tandem.Engine.Physics;

/// <summary>Placeholder world (the Jitter2 world replaces it).</summary>
public sealed class PhysicsWorld
{
    private readonly GameEngine engine;

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    internal void Step(Scene scene, float dt)
    {
        _ = engine;
        _ = scene;
        _ = dt;
    }

    internal void Clear() { }
}
