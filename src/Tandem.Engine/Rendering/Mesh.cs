/*
 * Holds a mesh's arrays by reference, without copying them, and measures their bounds once, in the
 * constructor. Positions, Normals and Indices have no setter, so SetColors is the one method that
 * replaces data, and it raises Version. Elements written straight into an array change neither
 * Version nor Bounds.
 */
using System.Numerics;

namespace Tandem.Engine.Rendering;

/// <summary>
/// Triangles: positions, normals, optional per-vertex colours, indices. A mesh may be shared by many
/// renderers; <see cref="Version"/> rises on every change so the host knows to upload it again.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != positions.Length) throw new ArgumentException("One normal per position.", nameof(normals));
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Bounds = ComputeBounds(positions);
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    public Color[]? Colors { get; private set; }

    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    public (Vector3 Min, Vector3 Max) Bounds { get; }

    public void SetColors(Color[] colors)
    {
        if (colors.Length != Positions.Length) throw new ArgumentException("One colour per vertex.", nameof(colors));
        Colors = colors;
        // Rises even when the same array is passed again, so colours edited in place are announced
        // by another SetColors call.
        Version++;
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        // Starting from the first point, not from zero, keeps the origin out: x values of 2 and 3
        // give 2 to 3, not 0 to 3.
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    public override string ToString() => Name;
}
