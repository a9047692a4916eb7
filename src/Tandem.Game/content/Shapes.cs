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
