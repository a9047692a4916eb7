using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>Meshes of the game's own shapes that the engine's primitives do not have.</summary>
internal static class Shapes
{
    /// <summary>A heart lying in the XZ plane (pointing toward −Z), extruded to <paramref name="depth"/>.</summary>
    public static Mesh Heart(float size, float depth)
    {
        const int steps = 28;
        var outline = new List<Vector3>();
        for (var i = 0; i < steps; i++)
        {
            var t = i * MathF.Tau / steps;
            // The classic heart curve, scaled to about one unit across.
            var x = 16f * MathF.Pow(MathF.Sin(t), 3);
            var y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            outline.Add(new Vector3(x / 17f * size, 0, -y / 17f * size));
        }
        var positions = new List<Vector3>();
        var indices = new List<int>();
        var h = depth * 0.5f;
        var topCentre = positions.Count;
        positions.Add(new Vector3(0, h, 0));
        var bottomCentre = positions.Count;
        positions.Add(new Vector3(0, -h, 0));
        var start = positions.Count;
        foreach (var p in outline)
        {
            positions.Add(p + new Vector3(0, h, 0));
            positions.Add(p - new Vector3(0, h, 0));
        }
        for (var i = 0; i < steps; i++)
        {
            var j = (i + 1) % steps;
            int t0 = start + i * 2, b0 = t0 + 1, t1 = start + j * 2, b1 = t1 + 1;
            indices.AddRange([topCentre, t1, t0]);
            indices.AddRange([bottomCentre, b0, b1]);
            indices.AddRange([t0, t1, b0, b0, t1, b1]);
        }
        return MeshBuilder.Finish("Heart", positions, indices, flat: true);
    }
}

/// <summary>Obstacle meshes: arcs of rings, spiked balls, bars.</summary>
internal static class ObstacleShapes
{
    /// <summary>
    /// One arc of a band around the Y axis, centred on +Z: a rectangle cross-section from <paramref name="inner"/> to
    /// <paramref name="outer"/>, <paramref name="height"/> tall, spanning 360/<paramref name="segments"/> degrees.
    /// </summary>
    public static Mesh BandArc(float inner, float outer, float height, int segments, int steps = 3, string name = "Arc")
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        var half = MathF.PI / segments;
        var h = height * 0.5f;
        Vector3 At(float r, float a, float y) => new(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
        for (var i = 0; i < steps; i++)
        {
            var a0 = -half + 2 * half * i / steps;
            var a1 = -half + 2 * half * (i + 1) / steps;
            void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
            {
                var s = positions.Count;
                positions.AddRange([a, b, c, d]);
                indices.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
            }
            Quad(At(outer, a0, -h), At(outer, a1, -h), At(outer, a1, h), At(outer, a0, h));
            Quad(At(inner, a1, -h), At(inner, a0, -h), At(inner, a0, h), At(inner, a1, h));
            Quad(At(inner, a0, h), At(outer, a0, h), At(outer, a1, h), At(inner, a1, h));
            Quad(At(inner, a1, -h), At(outer, a1, -h), At(outer, a0, -h), At(inner, a0, -h));
        }
        return MeshBuilder.Finish(name, positions, indices, flat: true);
    }

    /// <summary>A ball with cone spikes along the twelve directions of an icosahedron.</summary>
    public static Mesh SpikedBall(float radius, float spike, string name = "Spiked Ball")
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] directions =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        var parts = new List<(Mesh, Matrix4x4)> { (MeshBuilder.Sphere(radius, 10, 7), Matrix4x4.Identity) };
        var cone = MeshBuilder.Cone(radius * 0.38f, spike, 6);
        foreach (var d in directions)
        {
            var dir = Vector3.Normalize(d);
            var place = Matrix4x4.CreateTranslation(0, spike * 0.5f, 0) * Matrix4x4.CreateFromQuaternion(Blend.FromUpTo(dir))
                * Matrix4x4.CreateTranslation(dir * radius * 0.85f);
            parts.Add((cone, place));
        }
        return MeshBuilder.Combine(name, [.. parts]);
    }
}
