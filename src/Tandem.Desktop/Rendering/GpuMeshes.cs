using Raylib_cs;
using Color = Tandem.Engine.Color;
using EngineMesh = Tandem.Engine.Rendering.Mesh;
using NativeMesh = Raylib_cs.Mesh;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// The engine's meshes on the GPU: each uploaded the first time it is drawn, its colours written again
/// when <see cref="EngineMesh.Version"/> moves, and unloaded after it has gone undrawn for a while
/// (obstacles come and go; their meshes should not pile up). A mesh whose colours are smooth normals (components
/// −1..1) is stored signed, each channel as 0.5 + c / 2, and read back by the lit shader.
/// </summary>
public sealed unsafe class GpuMeshes : IDisposable
{
    private const int ForgetAfterFrames = 600;
    private const int ColorBuffer = 3;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private int frame;

    public int Count => entries.Count;

    /// <summary>
    /// The GPU copy of <paramref name="mesh"/>, uploading or refreshing it as needed; null for an empty mesh.
    /// <paramref name="signedColors"/>: the colours are smooth normals, stored signed.
    /// </summary>
    public NativeMesh? Get(EngineMesh mesh, bool signedColors = false)
    {
        if (mesh.Positions.Length == 0 || mesh.Indices.Length < 3) return null;
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry(Upload(mesh, signedColors), mesh.Version, signedColors);
            entries[mesh] = entry;
        }
        else if (entry.Version != mesh.Version || entry.Signed != signedColors)
        {
            WriteColors(mesh, entry.Native, signedColors);
            Raylib.UpdateMeshBuffer(entry.Native, ColorBuffer, entry.Native.Colors, entry.Native.VertexCount * 4, 0);
            entry.Version = mesh.Version;
            entry.Signed = signedColors;
        }
        entry.LastUsed = frame;
        return entry.Native;
    }

    /// <summary>Called once a frame: forgets meshes nobody has drawn for ten seconds.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastUsed < ForgetAfterFrames) continue;
            Raylib.UnloadMesh(entry.Native);
            entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadMesh(entry.Native);
        entries.Clear();
    }

    private static NativeMesh Upload(EngineMesh mesh, bool signedColors)
    {
        // raylib's indices are 16-bit; a bigger mesh is drawn unindexed instead.
        var indexed = mesh.Positions.Length <= ushort.MaxValue;
        var count = indexed ? mesh.Positions.Length : mesh.Indices.Length;
        var native = new NativeMesh(count, mesh.Indices.Length / 3);
        native.AllocVertices();
        native.AllocNormals();
        native.AllocColors();
        var vertices = native.VerticesAs<Vector3>();
        var normals = native.NormalsAs<Vector3>();
        if (indexed)
        {
            mesh.Positions.CopyTo(vertices);
            mesh.Normals.CopyTo(normals);
            native.AllocIndices();
            var indices = native.IndicesAs<ushort>();
            var triangles = native.TriangleCount * 3;
            for (var i = 0; i < triangles; i++) indices[i] = (ushort)mesh.Indices[i];
        }
        else
        {
            for (var i = 0; i < count; i++)
            {
                vertices[i] = mesh.Positions[mesh.Indices[i]];
                normals[i] = mesh.Normals[mesh.Indices[i]];
            }
        }
        WriteColors(mesh, native, signedColors);
        Raylib.UploadMesh(ref native, false);
        return native;
    }

    private static void WriteColors(EngineMesh mesh, NativeMesh native, bool signed)
    {
        var colors = native.ColorsAs<byte>();
        var source = mesh.Colors;
        var indexed = native.Indices != null;
        for (var i = 0; i < native.VertexCount; i++)
        {
            // A mesh without colours is white, so the material colour alone shows; signed, it is the zero normal.
            var c = source is null ? (signed ? Color.Clear : Color.White) : source[indexed ? i : mesh.Indices[i]];
            if (signed) c = new Color(0.5f + c.R * 0.5f, 0.5f + c.G * 0.5f, 0.5f + c.B * 0.5f, c.A);
            colors[i * 4] = ColorBytes.Channel(c.R);
            colors[i * 4 + 1] = ColorBytes.Channel(c.G);
            colors[i * 4 + 2] = ColorBytes.Channel(c.B);
            colors[i * 4 + 3] = ColorBytes.Channel(c.A);
        }
    }

    private sealed class Entry(NativeMesh native, int version, bool signed)
    {
        public NativeMesh Native { get; } = native;

        public int Version { get; set; } = version;

        public bool Signed { get; set; } = signed;

        public int LastUsed { get; set; }
    }
}
