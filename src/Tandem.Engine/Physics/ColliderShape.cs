using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tandem.Engine.Physics;

/// <summary>
/// A collider's shape as it sits in the Jitter world: the collider's own shape placed in its body's frame,
/// carrying the collider it belongs to, so the filters and passes that run for every candidate pair of a
/// step go from a tree proxy to its collider without a lookup.
/// </summary>
internal sealed class ColliderShape(RigidBodyShape shape, Collider collider) : TransformedShape(shape, JVector.Zero)
{
    public Collider Collider { get; } = collider;
}
