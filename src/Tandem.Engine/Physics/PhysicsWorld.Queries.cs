using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tandem.Engine.Physics;

// Questions the game (its autopilot above all) may ask between steps; none allocates.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private bool rayIncludesTriggers;

    /// <summary>Whether two colliders in the world overlap now, at their bodies' poses after the last step.</summary>
    public bool Overlaps(Collider a, Collider b)
    {
        if (a.Shape is null || b.Shape is null || a == b) return false;
        var bodyA = a.Shape.RigidBody;
        var bodyB = b.Shape.RigidBody;
        return NarrowPhase.Overlap(a.Shape, b.Shape, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    /// <summary>
    /// Whether <paramref name="a"/> would overlap <paramref name="b"/> (where it is now) if a's object stood
    /// at <paramref name="position"/> with <paramref name="rotation"/>: "would this part be hit at that angle".
    /// </summary>
    public bool WouldOverlap(Collider a, Vector3 position, Quaternion rotation, Collider b)
    {
        if (a.Shape is null || b.Shape is null || a == b) return false;
        // The shape lives in its body's frame; place the body so that a's object lands on the pose asked.
        var bodyRotation = Quaternion.Normalize(rotation * Quaternion.Conjugate(a.OffsetRotation));
        var bodyPosition = position - Vector3.Transform(a.OffsetPosition, bodyRotation);
        var bodyB = b.Shape.RigidBody;
        return NarrowPhase.Overlap(a.Shape, b.Shape, (JQuaternion)bodyRotation, bodyB.Orientation, (JVector)bodyPosition, bodyB.Position);
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; triggers only when asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        var unit = Vector3.Normalize(direction);
        rayIncludesTriggers = includeTriggers;
        if (!world.DynamicTree.RayCast(origin, unit, maxDistance, rayFilter, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(shape.Collider, origin + unit * lambda, normal, lambda);
        return true;
    }

    private bool AcceptRayProxy(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && (rayIncludesTriggers || !shape.Collider.IsTrigger);
}
