/*
 * Generates primitive meshes as position and index lists and turns them into Mesh objects.
 * Cylinder and Cone go through Frustum, Sphere and Capsule through SphereGrid, and these, like
 * Torus, end in Finish, which derives normals from the triangles' winding. Box and Combine supply
 * their own normals and skip it. The primitives wind their triangles counter-clockwise seen from
 * outside, so the cross product of two edges points outward; a new shape must keep that order or
 * its normals turn inward.
 */
using System.Numerics;

namespace Tandem.Engine.Rendering;

/// <summary>
/// Low-poly primitives made in code. Flat meshes give every face its own corners (hard edges, the
/// game's look); smooth ones share corners and average their normals (the characters' limbs).
/// </summary>
public static class MeshBuilder
{
    /// <summary>An axis-aligned box centred on the origin: 24 corners, four per face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var indices = new List<int>(36);
        // Relies on u × v = n, for example −Z × Y = X for the first face. Swapping u and v would
        // turn the triangles inside out while the stored normals still point outward.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * h;
            var uu = u * h;
            var vv = v * h;
            var start = positions.Count;
            positions.Add(c - uu - vv);
            positions.Add(c + uu - vv);
            positions.Add(c + uu + vv);
            positions.Add(c - uu + vv);
            for (var i = 0; i < 4; i++) normals.Add(n);
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh(name, positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>A UV sphere of <paramref name="radius"/>.</summary>
    public static Mesh Sphere(float radius, int segments = 10, int rings = 6, bool flat = true, string name = "Sphere")
    {
        var (positions, indices) = SphereGrid(radius, segments, rings, 0f);
        return Finish(name, positions, indices, flat);
    }

    /// <summary>A capsule along Y: total <paramref name="height"/>, caps of <paramref name="radius"/>.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 10, int rings = 6, bool flat = false, string name = "Capsule")
    {
        // How far each cap moves from the origin: height 2 and radius 0.5 give 0.5, so the top is
        // at 0.5 + 0.5 = 1. A height below twice the radius clamps to 0 and leaves a plain sphere.
        var half = MathF.Max(0f, height * 0.5f - radius);
        // An odd ring count leaves no row on the equator: 6 becomes 7, rows 0 to 3 move up and 4
        // to 7 down, and the band between rows 3 and 4 becomes the straight wall.
        var (positions, indices) = SphereGrid(radius, segments, rings | 1, half);
        return Finish(name, positions, indices, flat);
    }

    /// <summary>A cylinder along Y centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12, bool flat = true, string name = "Cylinder") =>
        Frustum(radius, radius, height, segments, flat, name);

    /// <summary>A cone along Y from a base of <paramref name="radius"/> at −height/2 to a point at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 8, string name = "Cone") =>
        Frustum(radius, 0f, height, segments, true, name);

    /// <summary>A ring lying in the XZ plane: <paramref name="major"/> to the tube's centre, tube of <paramref name="minor"/>.</summary>
    public static Mesh Torus(float major, float minor, int segments = 24, int sides = 6, string name = "Torus")
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        // Both loops run one step past the last segment and side, repeating the first points at
        // the seam, so the index arithmetic below needs no wrap-around.
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var centre = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (var j = 0; j <= sides; j++)
            {
                var b = j * MathF.Tau / sides;
                positions.Add(centre * (major + minor * MathF.Cos(b)) + Vector3.UnitY * (minor * MathF.Sin(b)));
            }
        }
        for (var i = 0; i < segments; i++)
            for (var j = 0; j < sides; j++)
            {
                // Each ring step holds sides + 1 points: with 6 sides, i = 2 and j = 3 give a = 17
                // and b = 24, the same tube point one step on.
                var a = i * (sides + 1) + j;
                var b = a + sides + 1;
                indices.AddRange([a, a + 1, b, b, a + 1, b + 1]);
            }
        return Finish(name, positions, indices, true);
    }

    /// <summary>Several meshes placed by matrices into one (one draw call for a many-piece obstacle).</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Place)[] parts)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var (mesh, place) in parts)
        {
            // Each part's indices shift by the points already added: after a 24-corner box, the
            // next part's index 0 becomes 24. Colours are not carried over, so the result's Colors
            // is null.
            var start = positions.Count;
            foreach (var p in mesh.Positions) positions.Add(Vector3.Transform(p, place));
            foreach (var n in mesh.Normals) normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, place)));
            foreach (var i in mesh.Indices) indices.Add(start + i);
        }
        return new Mesh(name, positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>Builds a mesh from shared corners: flat gives each triangle its own corners and face normal.</summary>
    public static Mesh Finish(string name, List<Vector3> positions, List<int> indices, bool flat)
    {
        if (flat)
        {
            var p = new Vector3[indices.Count];
            var n = new Vector3[indices.Count];
            var idx = new int[indices.Count];
            for (var t = 0; t < indices.Count; t += 3)
            {
                var a = positions[indices[t]];
                var b = positions[indices[t + 1]];
                var c = positions[indices[t + 2]];
                var cross = Vector3.Cross(b - a, c - a);
                // A triangle without area, such as a cone's second wall triangle, whose two top
                // corners meet, has no direction. UnitY stands in, since normalising a zero vector
                // gives NaN.
                var normal = cross.LengthSquared() > 1e-12f ? Vector3.Normalize(cross) : Vector3.UnitY;
                p[t] = a; p[t + 1] = b; p[t + 2] = c;
                n[t] = n[t + 1] = n[t + 2] = normal;
                idx[t] = t; idx[t + 1] = t + 1; idx[t + 2] = t + 2;
            }
            return new Mesh(name, p, n, idx);
        }
        var normals = new Vector3[positions.Count];
        for (var t = 0; t < indices.Count; t += 3)
        {
            var a = positions[indices[t]];
            var b = positions[indices[t + 1]];
            var c = positions[indices[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so adding it unnormalised
            // makes large faces weigh more in the average.
            normals[indices[t]] += cross;
            normals[indices[t + 1]] += cross;
            normals[indices[t + 2]] += cross;
        }
        // A corner used by no triangle, such as the first point of SphereGrid's top row, still has
        // a zero sum here and gets UnitY.
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return new Mesh(name, positions.ToArray(), normals, indices.ToArray());
    }

    private static Mesh Frustum(float bottom, float top, float height, int segments, bool flat, string name)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        var h = height * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            positions.Add(dir * bottom - Vector3.UnitY * h);
            positions.Add(dir * top + Vector3.UnitY * h);
        }
        var bottomCentre = positions.Count;
        positions.Add(-Vector3.UnitY * h);
        var topCentre = positions.Count;
        positions.Add(Vector3.UnitY * h);
        for (var i = 0; i < segments; i++)
        {
            // The last segment wraps to the first, so no seam points are repeated: with 8
            // segments, i = 7 gives j = 0. Even indices are bottom points, odd ones top points.
            var j = (i + 1) % segments;
            int b0 = i * 2, t0 = i * 2 + 1, b1 = j * 2, t1 = j * 2 + 1;
            indices.AddRange([b0, t0, b1, b1, t0, t1]);
            indices.AddRange([bottomCentre, b0, b1]);
            // With a top radius of 0 the top points all meet, so a cap would have no area.
            if (top > 0f) indices.AddRange([topCentre, t1, t0]);
        }
        return Finish(name, positions, indices, flat);
    }

    private static (List<Vector3>, List<int>) SphereGrid(float radius, int segments, int rings, float stretch)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = r * MathF.PI / rings;
            var y = MathF.Cos(phi) * radius;
            var ring = MathF.Sin(phi) * radius;
            var offset = r <= rings / 2 ? stretch : -stretch;
            for (var s = 0; s <= segments; s++)
            {
                var theta = s * MathF.Tau / segments;
                positions.Add(new Vector3(MathF.Cos(theta) * ring, y + offset, MathF.Sin(theta) * ring));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                // In row 0 a and a + 1 meet at the top pole, and in the last row b and b + 1 meet
                // at the bottom one, so each of those bands needs just one triangle per segment.
                if (r > 0) indices.AddRange([a, a + 1, b]);
                if (r < rings - 1) indices.AddRange([a + 1, b + 1, b]);
            }
        return (positions, indices);
    }
}
