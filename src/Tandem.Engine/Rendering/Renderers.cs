namespace Tandem.Engine.Rendering;

/// <summary>Something the host draws. Its material is its own copy.</summary>
public abstract class Renderer : Behaviour
{
    private Material material = new(ShaderKind.Lit, Color.White);

    /// <summary>This renderer's own material; assigning copies the given one.</summary>
    public Material Material
    {
        get => material;
        set => material = value.Clone();
    }
}

/// <summary>Holds the mesh an object draws (and that smoothing or colliders read).</summary>
public sealed class MeshFilter : Behaviour
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the <see cref="MeshFilter"/>'s mesh on the same object with the material.</summary>
public sealed class MeshRenderer : Renderer
{
}

/// <summary>
/// One material over a body whose pieces follow their own bones (the posed or limp body parts), so the
/// whole character takes one colour and one rim light.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public List<(Transform Bone, Mesh Mesh)> Pieces { get; } = new();
}
