using Tandem.Engine.Rendering;
using EngineMaterial = Tandem.Engine.Rendering.Material;
using EngineMesh = Tandem.Engine.Rendering.Mesh;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// One frame's mesh draws gathered from the scene before any GL call: every enabled mesh renderer and skinned
/// piece in scene order, sorted into opaque, see-through and glow, and the live particle systems beside them.
/// It touches no native code, so it is built and measured without a window; the lists are reused frame to frame.
/// </summary>
public sealed class DrawList
{
    public List<MeshDraw> Opaque { get; } = new();

    public List<MeshDraw> SeeThrough { get; } = new();

    public List<MeshDraw> Glows { get; } = new();

    /// <summary>Obstacles and pick-ups above this height have passed the pair (which hangs at 0) and rise on toward the camera.</summary>
    public const float PassedHeight = 1f;

    public List<MeshDraw> Passing { get; } = new();

    /// <summary>Walks the scene once; live particle systems are appended to <paramref name="particles"/>.</summary>
    public void Gather(Scene scene, List<ParticleSystem> particles)
    {
        Opaque.Clear();
        SeeThrough.Clear();
        Glows.Clear();
        Passing.Clear();
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var behaviours = objects[i].Behaviours;
            for (var j = 0; j < behaviours.Count; j++)
            {
                switch (behaviours[j])
                {
                    case MeshRenderer r when r.IsActiveAndEnabled:
                        if (r.GetComponent<MeshFilter>()?.Mesh is { } mesh) Add(r.Material, mesh, r.Transform.LocalToWorld);
                        break;
                    case SkinnedMeshRenderer s when s.IsActiveAndEnabled:
                        var pieces = s.Pieces;
                        for (var p = 0; p < pieces.Count; p++) Add(s.Material, pieces[p].Mesh, pieces[p].Bone.LocalToWorld);
                        break;
                    case ParticleSystem ps when ps.IsActiveAndEnabled && ps.Count > 0:
                        particles.Add(ps);
                        break;
                }
            }
        }
    }

    private void Add(EngineMaterial material, EngineMesh mesh, in Matrix4x4 model)
    {
        var draw = new MeshDraw(material, mesh, model);
        var fades = material.Shader is ShaderKind.Glow or ShaderKind.Lit;
        if (fades && model.M42 > PassedHeight) Passing.Add(draw);
        else if (material.Shader == ShaderKind.Glow) Glows.Add(draw);
        // Lit and rim-lit surfaces are opaque whatever their alpha (the game's colours carry alphas of 1/255);
        // only unlit markers are see-through.
        else if (material.Shader == ShaderKind.Unlit && material.Color.A < 0.999f) SeeThrough.Add(draw);
        else Opaque.Add(draw);
    }
}

/// <summary>One mesh to draw with its renderer's material at its world matrix.</summary>
public readonly record struct MeshDraw(EngineMaterial Material, EngineMesh Mesh, Matrix4x4 Model);
