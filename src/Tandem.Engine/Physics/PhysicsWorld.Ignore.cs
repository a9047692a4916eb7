namespace Tandem.Engine.Physics;

// Pairs of colliders told to ignore each other, as the parts of one figure are: their capsules overlap
// at every joint and across the posed limbs, and once limp, pushing them apart would only make the body
// jump and cost a penetration solve for each such pair every step.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The two colliders pass through each other and never report each other as triggers, from the next
    /// step on (with <paramref name="ignore"/> false they meet again; a pair overlapping then enters anew).
    /// The choice outlives disabling either collider and ends when one is destroyed.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b || a.Ignores(b) == ignore) return;
        if (ignore)
        {
            (a.Ignored ??= new List<Collider>(4)).Add(b);
            (b.Ignored ??= new List<Collider>(4)).Add(a);
        }
        else
        {
            a.Ignored!.Remove(b);
            b.Ignored!.Remove(a);
        }
        // Pairs already touching let go at once, and the trigger pass looks at both bodies again.
        foreach (var c in (ReadOnlySpan<Collider>)[a, b])
        {
            if (c.Body is not { } pb) continue;
            pb.ShapesChanged = true;
            if (ignore) pb.Body.ClearContactCache();
        }
    }

    /// <summary>Whether the two were told to ignore each other.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => a.Ignores(b);

    /// <summary>A destroyed collider leaves its partners' lists.</summary>
    internal static void ForgetIgnored(Collider c)
    {
        if (c.Ignored is not { } partners) return;
        foreach (var other in partners) other.Ignored?.Remove(c);
        c.Ignored = null;
    }
}
