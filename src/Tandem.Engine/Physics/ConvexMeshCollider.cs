using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tandem.Engine.Rendering;

namespace Tandem.Engine.Physics;

/// <summary>
/// The convex hull of a point set: a mesh's positions or a list of points, in the object's local frame,
/// moved by <see cref="Collider.Center"/>. A flat or empty set falls back to its bounding box, at least
/// a millimetre thick, so a badly made template still collides.
/// </summary>
public sealed class ConvexMeshCollider : Collider
{
    private Vector3[] points = [];
    private Mesh? mesh;

    /// <summary>Takes the mesh's positions (copied; later edits to the mesh are not seen).</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            Points = value?.Positions ?? [];
        }
    }

    public IReadOnlyList<Vector3> Points
    {
        get => points;
        set
        {
            points = value.Distinct().ToArray();
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (points.Length >= 4)
        {
            var scaled = new JVector[points.Length];
            for (var i = 0; i < points.Length; i++) scaled[i] = points[i] * scale;
            try
            {
                return new PointCloudShape(scaled);
            }
            catch (InvalidOperationException)
            {
                // A flat hull has no volume; the box below stands in for it.
            }
        }
        return BoundingBoxShape(scale);
    }

    // The corners of the bounds, thickened where flat, keep the stand-in where the points were.
    private PointCloudShape BoundingBoxShape(Vector3 scale)
    {
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i] * scale;
            min = i == 0 ? p : Vector3.Min(min, p);
            max = i == 0 ? p : Vector3.Max(max, p);
        }
        var half = Vector3.Max((max - min) / 2f, new Vector3(5e-4f));
        var mid = (min + max) / 2f;
        var corners = new JVector[8];
        for (var i = 0; i < 8; i++)
        {
            var sign = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            corners[i] = mid + half * sign;
        }
        return new PointCloudShape(corners);
    }
}
