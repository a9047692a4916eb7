/*
 * Makes the rings along the tunnel wall under one holder object, whose TunnelRibs component
 * supplies the lowest height, the spacing and the colour. The ribs share one ring mesh built by
 * Annulus, and each rib's renderer is added to that component's list in index order.
 */
using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>The tunnel's ribs: thin flat rings around the axis, faint see-through lines that rise past the pair.</summary>
internal static class WorldRibs
{
    /// <summary>
    /// This is the outer edge; Width is taken inward from it, so the hole's radius is 6.6 - 0.14 =
    /// 6.46.
    /// </summary>
    public const float Radius = 6.6f;
    public const float Width = 0.14f;
    public const int Count = 11;

    public static GameObject Build(Scene scene)
    {
        var holder = scene.CreateObject("Tunnel Ribs");
        var ribs = holder.AddComponent<TunnelRibs>();
        var mesh = MeshCache.Get("Rib", () => Annulus(Radius - Width, Radius, 40));
        for (var i = 0; i < Count; i++)
        {
            var rib = scene.CreateObject($"Rib {i + 1}", holder.Transform);
            rib.Transform.Position = new Vector3(0, ribs.bottom + i * ribs.spacing, 0);
            rib.AddComponent(new MeshFilter { Mesh = mesh });
            var renderer = rib.AddComponent<MeshRenderer>();
            // Each rib gets a material of its own, so one can change colour without the others.
            renderer.Material = new Material(ShaderKind.Unlit, ribs.color);
            ribs.ribs.Add(renderer);
        }
        return holder;
    }

    /// <summary>A flat ring in the XZ plane facing up the tunnel (+Y), toward the camera.</summary>
    private static Mesh Annulus(float inner, float outer, int segments)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        // Runs one step past the last segment, repeating the first pair at a full turn: 40
        // segments give 41 pairs, and the last quad (a = 78) needs vertices 78 to 81.
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            positions.Add(d * inner);
            positions.Add(d * outer);
        }
        for (var i = 0; i < segments; i++)
        {
            var a = i * 2;
            // Even indices are inner points, odd ones outer. Both triangles wind so that their
            // normal points to +Y; swapping two indices would turn the face down.
            indices.AddRange([a, a + 2, a + 1, a + 2, a + 3, a + 1]);
        }
        return MeshBuilder.Finish("Rib", positions, indices, flat: true);
    }
}
