namespace Tandem.Game.Players;

/// <summary>Cheap bounds of a collider as its object stands now: a sphere around it, and how far it reaches up and down.</summary>
internal static class Bounds
{
    // An unknown shape is always handed to the exact test.
    private const float Unknown = 1000f;

    public static Vector3 Centre(Collider c)
    {
        var t = c.Transform;
        return t.Position + Vector3.Transform(c.Center * t.LossyScale, t.Rotation);
    }

    public static float Radius(Collider c)
    {
        var scale = Vector3.Abs(c.Transform.LossyScale);
        var largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return c switch
        {
            BoxCollider box => (box.Size * scale).Length() * 0.5f,
            SphereCollider sphere => sphere.Radius * largest,
            CapsuleCollider capsule => MathF.Max(capsule.Height * 0.5f, capsule.Radius) * largest,
            _ => Unknown,
        };
    }

    /// <summary>Half the collider's height along world Y.</summary>
    public static float HalfHeight(Collider c)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var r = t.Rotation;
        switch (c)
        {
            case BoxCollider box:
                var half = Vector3.Abs(box.Size * scale) * 0.5f;
                return MathF.Abs(Vector3.Transform(Vector3.UnitX, r).Y) * half.X
                    + MathF.Abs(Vector3.Transform(Vector3.UnitY, r).Y) * half.Y
                    + MathF.Abs(Vector3.Transform(Vector3.UnitZ, r).Y) * half.Z;
            case SphereCollider sphere:
                return sphere.Radius * largest;
            case CapsuleCollider capsule:
                var axis = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                var radius = capsule.Radius * largest;
                var along = capsule.Height * 0.5f * Vector3.Dot(axis, scale) - radius;
                return MathF.Abs(Vector3.Transform(axis, r).Y) * MathF.Max(0f, along) + radius;
            default:
                return Unknown;
        }
    }

    /// <summary>
    /// The collider as a segment swept by a sphere, in its object's own frame: a capsule's core line and radius as the
    /// physics builds it, a sphere as a point; any other shape as the sphere of <see cref="Radius"/> about its centre.
    /// </summary>
    public static void Core(Collider c, out Vector3 axis, out float half, out float radius)
    {
        var scale = Vector3.Abs(c.Transform.LossyScale);
        var largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        axis = Vector3.UnitY;
        half = 0f;
        switch (c)
        {
            case SphereCollider sphere:
                radius = sphere.Radius * largest;
                return;
            case CapsuleCollider capsule:
                var (along, side1, side2) = capsule.Direction switch
                {
                    0 => (scale.X, scale.Y, scale.Z),
                    2 => (scale.Z, scale.X, scale.Y),
                    _ => (scale.Y, scale.X, scale.Z),
                };
                axis = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                radius = MathF.Abs(capsule.Radius) * MathF.Max(side1, side2);
                half = MathF.Max(0f, capsule.Height * along * 0.5f - radius);
                return;
            default:
                radius = Radius(c);
                return;
        }
    }
}
