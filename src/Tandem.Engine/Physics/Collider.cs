using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tandem.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the body of the nearest <see cref="Rigidbody"/> on its object
/// or above it; with none, it is a static collider (trigger slabs, the floor). Its shape is in the world
/// while the collider is enabled on an active object; the object's <see cref="Transform.LossyScale"/> is applied.
/// A trigger never pushes: it reports <see cref="Behaviour.OnTriggerEnter"/> instead (see <see cref="PhysicsWorld"/>).
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>Switchable at any time; a pair already overlapping when a collider turns trigger reports an entry.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            // Contacts already made would keep pushing until they broke; a new trigger lets go at once.
            if (value) Body?.Body.ClearContactCache();
            // Its pairs are trigger pairs now, or no longer are: the next trigger pass looks at them again.
            if (Body is not null) Body.ShapesChanged = true;
        }
    }

    /// <summary>
    /// The tags of the colliders whose trigger entries the behaviours of this collider's object (and of its
    /// Rigidbody's object) act on; null, the default, for every tag. The physics leaves out a trigger pair only
    /// when each side hears nothing from the other: neither could do anything with the entry.
    /// </summary>
    public string[]? HearsTriggersFrom
    {
        get;
        set
        {
            field = value;
            // Pairs left out until now may count again: the next trigger pass looks at them anew.
            if (Body is not null) Body.ShapesChanged = true;
        }
    }

    /// <summary>Whether an entry with <paramref name="other"/> is one this collider's side acts on.</summary>
    internal bool Hears(Collider other) => HearsTriggersFrom is not { } tags || Array.IndexOf(tags, other.GameObject.Tag) >= 0;

    /// <summary>The shape's centre in the object's local (unscaled) frame.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body is not null ? Body.Owner : PhysicsWorld.FindOwner(GameObject);

    internal PhysicsBody? Body { get; set; }

    /// <summary>The shape in the Jitter world: the collider's own shape placed in its body's frame.</summary>
    internal ColliderShape? Shape { get; set; }

    /// <summary>Creation order within the world; pair keys and callback order follow it.</summary>
    internal int Id { get; set; }

    /// <summary>The scale the shape was built with; a different scale rebuilds it.</summary>
    internal Vector3 BuiltScale { get; set; }

    internal int SyncedVersion { get; set; } = -1;

    /// <summary>This object's pose in its body's frame (identity when the collider sits on the body's object).</summary>
    internal Vector3 OffsetPosition { get; set; }

    internal Quaternion OffsetRotation { get; set; } = Quaternion.Identity;

    /// <summary>Radius about the body's origin that encloses the shape, for swept tests.</summary>
    internal float Extent { get; set; }

    /// <summary>The shape in the object's local frame, centred on the origin, with <paramref name="scale"/> applied.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Turns the shape's own axis into the object's frame (a capsule's direction).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Where the shape sits in the body's frame, from the offset, the centre and the axis.</summary>
    internal void PlaceShape()
    {
        if (Shape is null) return;
        var translation = OffsetPosition + Vector3.Transform(center * BuiltScale, OffsetRotation);
        var rotation = OffsetRotation * AxisRotation;
        Shape.Translation = translation;
        Shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
        if (Body is not null) Body.ShapesChanged = true;
        Shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        Extent = Vector3.Max(Vector3.Abs(box.Min), Vector3.Abs(box.Max)).Length();
    }

    /// <summary>Colliders this one passes through and never triggers (see <see cref="PhysicsWorld.IgnoreCollision"/>).</summary>
    internal List<Collider>? Ignored { get; set; }

    internal bool Ignores(Collider other)
    {
        if (Ignored is not { } list) return false;
        // By reference: the trigger pass asks this for nearly every pair of a figure's parts each step.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], other)) return true;
        return false;
    }

    protected override void OnEnable() => Engine.Physics.AddCollider(this);

    protected override void OnDisable() => Engine.Physics.RemoveCollider(this);

    protected override void OnDestroy() => PhysicsWorld.ForgetIgnored(this);

    /// <summary>A size or form changed: a collider in the world gets a new shape at once.</summary>
    protected void ShapeChanged()
    {
        if (Body is not null) Engine.Physics.RebuildCollider(this);
    }

    internal static float Positive(float value) => MathF.Max(value, 1e-4f);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
