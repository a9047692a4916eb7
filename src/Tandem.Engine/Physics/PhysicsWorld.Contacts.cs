using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tandem.Engine.Physics;

// Solid contacts (from Jitter's arbiters) and the delivery of every physics callback.
public sealed partial class PhysicsWorld
{
    private readonly List<ContactEntry> contactEntries = new();
    private readonly Action<Behaviour> triggerCall;
    private readonly Action<Behaviour> collisionCall;
    private Collider? deliveringCollider;
    private Collision? deliveringCollision;

    private readonly record struct ContactEntry(ulong Key, Collider A, Collider B, ContactPoint[] ForA, ContactPoint[] ForB) : IPairKeyed;

    /// <summary>An entry ordered by its pair's key.</summary>
    private interface IPairKeyed
    {
        ulong Key { get; }
    }

    /// <summary>
    /// Solid pairs only: nothing touching a trigger pushes, and jointed bodies, like colliders told to
    /// ignore each other, pass through each other. Pairs without a dynamic body go first, as Jitter would
    /// drop them anyway: most pairs of a posed step are kinematic parts against each other.
    /// </summary>
    private static bool IsSolidPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape shapeA || proxyB is not ColliderShape shapeB) return false;
        if (shapeA.RigidBody.MotionType != MotionType.Dynamic && shapeB.RigidBody.MotionType != MotionType.Dynamic) return false;
        var a = shapeA.Collider;
        var b = shapeB.Collider;
        if (a.IsTrigger || b.IsTrigger || a.Ignores(b)) return false;
        return !a.Body!.NoCollision.Contains(b.Body!);
    }

    /// <summary>
    /// Jitter raises a new arbiter on both of its bodies, inside the step; the points are copied now, while
    /// the arbiter is valid. Contact normals run from body 1 to body 2, so body 2's collider keeps them and
    /// body 1's gets them reversed: each side's normals point away from the other collider.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter, PhysicsBody raisedOn)
    {
        if (arbiter.Body1 != raisedOn.Body) return;
        ref var data = ref arbiter.Handle.Data;
        if (!colliderByShape.TryGetValue(data.Key.Key1, out var a) || !colliderByShape.TryGetValue(data.Key.Key2, out var b)) return;
        var used = System.Numerics.BitOperations.PopCount(data.UsageMask & ContactData.MaskContactAll);
        var forA = new ContactPoint[used];
        var forB = new ContactPoint[used];
        Vector3 position1 = arbiter.Body1.Position;
        Vector3 position2 = arbiter.Body2.Position;
        var n = 0;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (ContactData.MaskContact0 << i)) == 0) continue;
            ref var contact = ref ContactAt(ref data, i);
            var point = (position1 + contact.RelativePosition1 + position2 + contact.RelativePosition2) * 0.5f;
            Vector3 normal = contact.Normal;
            forB[n] = new ContactPoint(point, normal);
            forA[n] = new ContactPoint(point, -normal);
            n++;
        }
        contactEntries.Add(new ContactEntry(PairKey(a, b), a, b, forA, forB));
        MadeCount++;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>Contacts, then triggers, each by pair in creation order; nothing reaches a destroyed object.</summary>
    private void Deliver()
    {
        SortByPair(contactEntries);
        SortByPair(triggerEntries);
        for (var i = 0; i < contactEntries.Count; i++)
        {
            var e = contactEntries[i];
            CallEach(e.A, collisionCall, null, new Collision(e.B, e.ForA));
            CallEach(e.B, collisionCall, null, new Collision(e.A, e.ForB));
        }
        for (var i = 0; i < triggerEntries.Count; i++)
        {
            var e = triggerEntries[i];
            CallEach(e.A, triggerCall, e.B, null);
            CallEach(e.B, triggerCall, e.A, null);
        }
        contactEntries.Clear();
        triggerEntries.Clear();
        deliveringCollider = null;
        deliveringCollision = null;
    }

    /// <summary>
    /// A step's entries are few, so they are put in order by insertion, in place. The runtime's list sort makes
    /// its sorting machinery the first time a kind of entry is sorted, which left a frame allocating mid-run.
    /// Each pair enters at most once a step, so the keys differ and the order is the one any sort gives.
    /// </summary>
    private static void SortByPair<T>(List<T> entries)
        where T : struct, IPairKeyed
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (var i = 1; i < span.Length; i++)
        {
            var entry = span[i];
            var j = i - 1;
            for (; j >= 0 && span[j].Key > entry.Key; j--) span[j + 1] = span[j];
            span[j + 1] = entry;
        }
    }

    /// <summary>
    /// Every behaviour of the collider's object gets the call, and so does the object of its Rigidbody when
    /// that is another (a child collider of a compound body). As in the familiar engine, a disabled
    /// behaviour still hears it, so it can enable itself in reply; a destroyed or inactive object does not.
    /// </summary>
    private void CallEach(Collider self, Action<Behaviour> call, Collider? other, Collision? collision)
    {
        var obj = self.GameObject;
        CallObject(obj, call, other, collision);
        var ownerObject = self.AttachedRigidbody?.GameObject;
        if (ownerObject is not null && ownerObject != obj) CallObject(ownerObject, call, other, collision);
    }

    private void CallObject(GameObject obj, Action<Behaviour> call, Collider? other, Collision? collision)
    {
        var list = obj.Behaviours;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
            var b = list[i];
            if (!b.IsAwake) continue;
            deliveringCollider = other;
            deliveringCollision = collision;
            engine.Guard(b, call);
        }
    }
}
