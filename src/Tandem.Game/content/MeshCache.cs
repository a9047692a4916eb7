namespace Tandem.Game.Content;

/// <summary>
/// Meshes are made once per process and shared by every object and every scene load that draws them, so a spawn
/// builds no geometry and the host uploads each mesh once.
/// </summary>
internal static class MeshCache
{
    private static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    private static readonly Lock gate = new();

    public static Mesh Get(string key, Func<Mesh> make)
    {
        lock (gate)
        {
            if (!meshes.TryGetValue(key, out var mesh)) meshes[key] = mesh = make();
            return mesh;
        }
    }
}
