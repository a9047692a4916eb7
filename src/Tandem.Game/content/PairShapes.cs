using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>
/// What each body part looks like, seen mostly from above as the pair falls face down: a two-tone outfit (shirt,
/// and trousers a deeper shade of the same colour), bare forearms and hands, white shoes, a parachute pack on the
/// back, and hair, a bun for the first character and a short crop for the second. Each part stays one mesh (one
/// draw), its pieces painted into its vertex colours and set in the part's own frame: up along the limb, and for
/// the head and the chest, +z toward the back. The colliders keep their capsules; only the look changes.
/// </summary>
internal static class PairShapes
{
    public sealed record Look(Color Shirt, Color Trousers, Color Hair, bool Bun);

    public static readonly Look One = new(Palette.OutfitOne, Color.FromBytes(166, 62, 70, 255), Color.FromBytes(70, 44, 38, 255), Bun: true);
    public static readonly Look Two = new(Palette.OutfitTwo, Color.FromBytes(38, 68, 140, 255), Color.FromBytes(232, 186, 96, 255), Bun: false);

    private static readonly Color Shoe = Color.FromBytes(246, 246, 246, 255);
    private static readonly Color Pack = Color.FromBytes(244, 240, 230, 255);
    private static readonly Color Strap = Color.FromBytes(60, 58, 66, 255);

    /// <summary>The mesh of one body part: <paramref name="radius"/> and <paramref name="height"/> are its capsule's.</summary>
    public static Mesh Part(string part, float radius, float height, Look look)
    {
        var pieces = new List<(Mesh Mesh, Func<Vector3, Vector3> Place, Color Paint)>();
        var half = height * 0.5f;
        switch (part)
        {
            case "Head":
                pieces.Add((MeshBuilder.Sphere(radius, 12, 8, flat: false), p => p, Palette.Skin));
                // Hair over the crown and the back of the head; the face, turned down the tunnel, stays bare.
                pieces.Add((Cap(MeshBuilder.Sphere(radius * 1.1f, 12, 8, flat: false), p => p.Z > -0.3f * radius && p.Y > -0.55f * radius),
                    p => p + new Vector3(0, 0.02f, 0.02f), look.Hair));
                if (look.Bun)
                    pieces.Add((MeshBuilder.Sphere(radius * 0.48f, 8, 6, flat: false), p => p + new Vector3(0, radius * 0.72f, radius * 0.62f), look.Hair));
                break;
            case "Chest":
                // Broad at the shoulders (+y), narrower at the waist, a little flattened front to back.
                pieces.Add((MeshBuilder.Capsule(radius, height, 12, 9), p =>
                {
                    var up = Math.Clamp((p.Y + half) / height, 0f, 1f);
                    return new Vector3(p.X * (0.9f + 0.32f * up), p.Y, p.Z * 0.82f);
                }, look.Shirt));
                pieces.Add((MeshBuilder.Box(new Vector3(0.46f, 0.54f, 0.16f)), p => p + new Vector3(0, -0.1f, radius * 0.86f), Pack));
                pieces.Add((MeshBuilder.Box(new Vector3(0.48f, 0.07f, 0.04f)), p => p + new Vector3(0, -0.2f, radius * 0.86f + 0.09f), Strap));
                break;
            case "Pelvis":
                pieces.Add((MeshBuilder.Capsule(radius, height, 12, 7), p => new Vector3(p.X * 1.12f, p.Y, p.Z * 0.85f), look.Trousers));
                break;
            case "LowerArm_L" or "LowerArm_R":
                pieces.Add((MeshBuilder.Capsule(radius, height, 10, 7), p => p, Palette.Skin));
                pieces.Add((MeshBuilder.Sphere(radius * 1.3f, 8, 6, flat: false), p => new Vector3(p.X, p.Y * 1.25f, p.Z * 0.75f) + new Vector3(0, half, 0), Palette.Skin));
                break;
            case "UpperArm_L" or "UpperArm_R":
                pieces.Add((MeshBuilder.Capsule(radius, height, 10, 7), p => p, look.Shirt));
                break;
            case "LowerLeg_L" or "LowerLeg_R":
                pieces.Add((MeshBuilder.Capsule(radius, height, 10, 7), p => p, look.Trousers));
                pieces.Add((MeshBuilder.Box(new Vector3(radius * 1.9f, radius * 2.3f, radius * 1.7f)), p => p + new Vector3(0, half - radius * 0.3f, -radius * 0.35f), Shoe));
                break;
            default:
                pieces.Add((MeshBuilder.Capsule(radius, height, 10, 7), p => p, look.Trousers));
                break;
        }
        return Join(part, pieces);
    }

    /// <summary>The mesh's triangles whose three corners all satisfy <paramref name="keep"/>.</summary>
    private static Mesh Cap(Mesh mesh, Func<Vector3, bool> keep)
    {
        var indices = new List<int>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            if (keep(mesh.Positions[mesh.Indices[t]]) && keep(mesh.Positions[mesh.Indices[t + 1]]) && keep(mesh.Positions[mesh.Indices[t + 2]]))
                indices.AddRange([mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]]);
        }
        return new Mesh(mesh.Name, mesh.Positions, mesh.Normals, indices.ToArray());
    }

    /// <summary>
    /// The pieces, each placed by its function and painted its colour, as one mesh. A piece's normals follow its
    /// place, taken from how the function moves a point a little along each normal.
    /// </summary>
    private static Mesh Join(string name, List<(Mesh Mesh, Func<Vector3, Vector3> Place, Color Paint)> pieces)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        foreach (var (mesh, place, paint) in pieces)
        {
            var start = positions.Count;
            for (var i = 0; i < mesh.Positions.Length; i++)
            {
                var p = place(mesh.Positions[i]);
                positions.Add(p);
                normals.Add(PlacedNormal(mesh.Positions[i], mesh.Normals[i], place, p));
                colors.Add(paint);
            }
            foreach (var i in mesh.Indices) indices.Add(start + i);
        }
        return new Mesh(name, positions.ToArray(), normals.ToArray(), indices.ToArray(), colors.ToArray());
    }

    // A squash or taper tilts a surface's normal; two tangents moved through the same place give the new one.
    private static Vector3 PlacedNormal(Vector3 at, Vector3 normal, Func<Vector3, Vector3> place, Vector3 placed)
    {
        var side = MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(normal, side)) * 0.01f;
        var v = Vector3.Normalize(Vector3.Cross(normal, u)) * 0.01f;
        var n = Vector3.Cross(place(at + u) - placed, place(at + v) - placed);
        if (n.LengthSquared() < 1e-14f) return normal;
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, normal) < 0f ? -n : n;
    }
}
