using System.Runtime.CompilerServices;

namespace Tandem.Game.Presentation;

/// <summary>
/// Writes a smooth normal into the vertex colours of a hard-edged mesh: every copy of a corner gets the average
/// of the copies' face normals, so a shader can read a normal that runs on across the hard edges. The work is
/// done on the shared mesh, once, and the component then switches itself off.
/// </summary>
public sealed class MergeSmoothingGroup : Behaviour
{
    // Two positions closer than 1e-5 are one corner.
    private const float SamePositionSquared = 1e-10f;
    private const float ZeroLength = 1e-5f;

    // Meshes are built once and never changed, so each one's colours are worked out once per process: a
    // spiked ball's grouping takes most of a millisecond, too much to repeat at every spawn.
    private static readonly ConditionalWeakTable<Mesh, Color[]> smoothed = new();

    // The work runs on waking and again whenever the component is switched back on.
    protected override void OnEnable()
    {
        if (GetComponent<MeshFilter>() is not { Mesh: { } mesh }) return;
        var colors = smoothed.GetValue(mesh, static m => getAverageNormalsAsColors(m.Normals, createGroups(m.Positions)));
        // A mesh that already carries them is left as it is, so the host does not upload its colours again.
        if (!ReferenceEquals(mesh.Colors, colors)) mesh.SetColors(colors);
        Enabled = false;
    }

    /// <summary>The vertices at each position, in ascending order; groups in order of their first vertex.</summary>
    public static List<List<int>> createGroups(Vector3[] vertices)
    {
        var groups = new List<List<int>>();
        for (var i = 0; i < vertices.Length; i++)
        {
            var placed = false;
            // Each vertex is measured against a group's first vertex only.
            foreach (var group in groups)
            {
                if (Vector3.DistanceSquared(vertices[i], vertices[group[0]]) >= SamePositionSquared) continue;
                group.Add(i);
                placed = true;
                break;
            }
            if (!placed) groups.Add(new List<int> { i });
        }
        return groups;
    }

    /// <summary>One colour per normal: the group's normalised normal sum as (x, y, z, 1), signed, not remapped.</summary>
    public static Color[] getAverageNormalsAsColors(Vector3[] normals, List<List<int>> groups)
    {
        var colors = new Color[normals.Length];
        foreach (var group in groups)
        {
            var sum = Vector3.Zero;
            foreach (var i in group) sum += normals[i];
            var length = sum.Length();
            var smooth = length > ZeroLength ? sum / length : Vector3.Zero;
            foreach (var i in group) colors[i] = new Color(smooth.X, smooth.Y, smooth.Z, 1f);
        }
        return colors;
    }
}
