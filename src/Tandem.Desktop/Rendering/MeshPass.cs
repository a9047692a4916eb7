using Raylib_cs;
using Tandem.Engine.Rendering;
using Color = Tandem.Engine.Color;
using EngineMaterial = Tandem.Engine.Rendering.Material;
using EngineMesh = Tandem.Engine.Rendering.Mesh;
using NativeMaterial = Raylib_cs.Material;
using NativeMesh = Raylib_cs.Mesh;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// Draws every enabled mesh renderer and skinned piece of the scene with its material's shader, one
/// <c>DrawMesh</c> call each: opaque first, then the footprints of obstacles about to reach the pair, then
/// see-through ones and glows (light added over a partial cover, premultiplied) with the depth left untouched,
/// and last what has passed the pair, back to front, each fading out with real transparency as it nears the
/// camera (gone before it gets there). The scene is walked by <see cref="DrawList"/>, which also collects the
/// particle systems for the particle pass.
/// </summary>
public sealed unsafe class MeshPass : IDisposable
{
    private const float RestFresnelSpread = 2.85f;
    private const int CullFront = 0;
    private const int CullBack = 1;

    // What rises past the pair fades between these depths in front of the camera: from a little past the pair
    // (the camera hangs 14 above it, 12 in a boost) to nothing well before it reaches the lens.
    private const float FadeFar = 10f;
    private const float FadeNear = 5f;

    // Anything rising to the pair within this many seconds brightens its rim, fully from the second's last part on.
    private const float ContactLead = 1f;
    private const float ContactFull = 0.6f;
    private const float ContactEnd = -0.25f;

    // A soft footprint marks where an obstacle will cross the pair: drawn flat just under the bodies, it darkens as
    // the obstacle comes within this many seconds.
    private const float MarkLead = 1.6f;
    private const float MarkHeight = -0.5f;
    private static readonly Matrix4x4 Flatten = Matrix4x4.CreateScale(1f, 0.02f, 1f) * Matrix4x4.CreateTranslation(0f, MarkHeight, 0f);
    private static readonly Matrix4x4 MarkSpread = Matrix4x4.CreateScale(1.1f, 1f, 1.1f);

    // Colour over what is behind, leaving the picture's alpha at 1 (GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA; GL_ZERO, GL_ONE; GL_FUNC_ADD).
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly GpuMeshes meshes = new();
    private readonly Program?[] programs = new Program?[4];
    private readonly Program? marker;
    private readonly DrawList drawList = new();
    private readonly FarthestFirst farthestFirst = new();
    private int cullFace = -1;
    private float runSpeed;

    public MeshPass(string shaderFolder, NativeNames names, GameLog log)
    {
        var vertex = Path.Combine(shaderFolder, "mesh.vs");
        programs[(int)ShaderKind.Lit] = Program.Load(vertex, Path.Combine(shaderFolder, "lit.fs"), "lit", names, log);
        programs[(int)ShaderKind.Character] = Program.Load(vertex, Path.Combine(shaderFolder, "character.fs"), "character", names, log);
        programs[(int)ShaderKind.Unlit] = Program.Load(vertex, Path.Combine(shaderFolder, "unlit.fs"), "unlit", names, log);
        programs[(int)ShaderKind.Glow] = Program.Load(vertex, Path.Combine(shaderFolder, "glow.fs"), "glow", names, log);
        marker = Program.Load(vertex, Path.Combine(shaderFolder, "marker.fs"), "marker", names, log);
    }

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>
    /// Draws the scene's meshes inside an already set-up 3D view and lists its live particle systems. Things rise
    /// toward the pair (which hangs at height 0) at <paramref name="runSpeed"/>; 0 when nothing is coming.
    /// </summary>
    public void Draw(Scene scene, in CameraView view, List<ParticleSystem> particles, float runSpeed = 0f)
    {
        this.runSpeed = runSpeed;
        DrawCalls = 0;
        Triangles = 0;
        cullFace = -1;
        SetFrameUniforms(scene, view);

        // Gathered first, drawn after: opaque in scene order, footprints, see-through, glows, then the passing.
        drawList.Gather(scene, particles);
        foreach (var d in drawList.Opaque) DrawNow(d.Material, d.Mesh, d.Model);
        DrawMarks();
        // See-through markers (the tunnel's ribs) leave the depth alone, so what passes behind them still shows.
        if (drawList.SeeThrough.Count > 0)
        {
            BeginColourOver();
            Rlgl.DisableDepthMask();
            foreach (var d in drawList.SeeThrough) DrawNow(d.Material, d.Mesh, d.Model);
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }
        if (drawList.Glows.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Rlgl.DisableDepthMask();
            foreach (var d in drawList.Glows) DrawNow(d.Material, d.Mesh, d.Model);
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }
        DrawPassing(view);
        Rlgl.SetCullFace(CullBack);
        meshes.EndFrame();
    }

    public void Dispose()
    {
        meshes.Dispose();
        foreach (var program in programs) program?.Dispose();
        marker?.Dispose();
    }

    /// <summary>
    /// What has passed the pair, farthest first, so each fading body lays its colour over what is behind it: the
    /// glowing ones as light over a partial cover (leaving the depth alone, as glows do), the solid ones as colour
    /// over the picture, writing depth so where a nearer one is still solid it hides a farther one.
    /// </summary>
    private void DrawPassing(in CameraView view)
    {
        var passing = drawList.Passing;
        if (passing.Count == 0) return;
        farthestFirst.Eye = view.Position;
        farthestFirst.Forward = view.Forward;
        passing.Sort(farthestFirst.Order);
        var glowing = false;
        BeginColourOver();
        foreach (var d in passing)
        {
            var glow = d.Material.Shader == ShaderKind.Glow;
            if (glow != glowing)
            {
                Raylib.EndBlendMode();
                if (glow) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                else BeginColourOver();
                if (glow) Rlgl.DisableDepthMask();
                else Rlgl.EnableDepthMask();
                glowing = glow;
            }
            DrawNow(d.Material, d.Mesh, d.Model);
        }
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Each obstacle that will reach the pair within <see cref="MarkLead"/> seconds leaves its footprint at the
    /// pair's depth: its own shape pressed flat, see-through, darker as it nears. Bodies above it still cover it.
    /// </summary>
    private void DrawMarks()
    {
        if (marker is null || runSpeed <= 0f) return;
        var begun = false;
        foreach (var d in drawList.Opaque)
        {
            if (!IsObstacle(d.Material)) continue;
            var seconds = -d.Model.M42 / runSpeed;
            if (seconds <= 0f || seconds >= MarkLead || meshes.Get(d.Mesh, signedColors: true) is not { } native) continue;
            if (!begun)
            {
                BeginColourOver();
                Rlgl.DisableDepthMask();
                begun = true;
            }
            var near = 1f - seconds / MarkLead;
            var strength = near * near * (3f - 2f * near);
            var flat = d.Model * Flatten;
            SetCull(flat.GetDeterminant() < 0 ? CullBack : CullFront);
            // A fainter copy spread a little about the obstacle's own centre first: the footprint's edge is soft.
            var at = d.Model.Translation;
            var spread = Matrix4x4.CreateTranslation(-at) * MarkSpread * Matrix4x4.CreateTranslation(at);
            DrawMark(native, d.Model * spread * Flatten, strength * 0.45f);
            DrawMark(native, flat, strength * 0.7f);
        }
        if (!begun) return;
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    private void DrawMark(NativeMesh native, in Matrix4x4 flat, float strength)
    {
        marker!.Shader.Set("u_strength", strength);
        Raylib.DrawMesh(native, marker.Native, Matrix4x4.Transpose(flat));
        DrawCalls++;
        Triangles += native.TriangleCount;
    }

    /// <summary>How near to contact a thing at this world matrix is: 0 beyond a second away, 1 in the last part of it, 0 again once there.</summary>
    private float Contact(in Matrix4x4 model)
    {
        if (runSpeed <= 0f) return 0f;
        // Up to the pair's own depth: the pair's hearts and shield ride just above it and never light up.
        var y = model.M42;
        if (y > ContactEnd) return 0f;
        var seconds = -y / runSpeed;
        return Math.Clamp((ContactLead - seconds) / (ContactLead - ContactFull), 0f, 1f);
    }

    // Obstacles are the lit meshes whose colours carry smooth normals (their soft rim).
    private static bool IsObstacle(EngineMaterial material) =>
        material.Shader == ShaderKind.Lit && material.GetFloat("_SmoothNormals") > 0.5f;

    /// <summary>Blends colour over the picture by the source's alpha and leaves the picture's own alpha at 1.</summary>
    private static void BeginColourOver()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void SetFrameUniforms(Scene scene, in CameraView view)
    {
        var sun = scene.FindFirstOfType<DirectionalLight>();
        var direction = sun is null ? new Vector3(0.3f, -1f, 0.2f) : sun.Transform.Forward;
        direction = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        var light = sun?.Color ?? new Color(0.6f, 0.6f, 0.6f, 1f);
        var ambient = sun?.Ambient ?? new Color(0.5f, 0.5f, 0.5f, 1f);
        foreach (var program in programs)
        {
            if (program is null) continue;
            var shader = program.Shader;
            shader.Set("u_lightDir", direction);
            shader.Set("u_lightColor", new Vector3(light.R, light.G, light.B));
            shader.Set("u_ambient", new Vector3(ambient.R, ambient.G, ambient.B));
            shader.Set("u_viewPos", view.Position);
            shader.Set("u_viewForward", view.Forward);
            shader.Set("u_fadeFar", FadeFar);
            shader.Set("u_fadeNear", FadeNear);
            shader.Set("u_sky", new Vector3(view.Background.R, view.Background.G, view.Background.B));
        }
    }

    private void DrawNow(EngineMaterial material, EngineMesh mesh, in Matrix4x4 model)
    {
        var program = programs[(int)material.Shader] ?? programs[(int)ShaderKind.Unlit];
        // A lit material marked "_SmoothNormals" reads its mesh's colours as smooth normals for a soft rim, not as a tint.
        var smooth = material.Shader == ShaderKind.Lit && material.GetFloat("_SmoothNormals") > 0.5f;
        if (program is null || meshes.Get(mesh, smooth) is not { } native) return;
        var shader = program.Shader;
        var color = material.Color;
        shader.Set("u_color", material.Shader == ShaderKind.Unlit ? color.ToVector4() : color.WithAlpha(1f).ToVector4());
        if (material.Shader == ShaderKind.Lit) shader.Set("_SmoothNormals", smooth ? 1f : 0f);
        if (material.Shader is ShaderKind.Lit or ShaderKind.Glow) shader.Set("u_contact", Contact(model));
        if (material.Shader == ShaderKind.Glow) shader.Set("_Rim", material.GetFloat("_Rim"));
        if (material.Shader == ShaderKind.Character)
        {
            shader.Set("_FresnelSpread", material.Floats.ContainsKey("_FresnelSpread") ? material.GetFloat("_FresnelSpread") : RestFresnelSpread);
            shader.Set("_HighlightColor", material.GetColor("_HighlightColor").ToVector4());
        }
        // The mirrored view turns front faces clockwise; a mirrored object turns them back.
        SetCull(model.GetDeterminant() < 0 ? CullBack : CullFront);
        Raylib.DrawMesh(native, program.Native, Matrix4x4.Transpose(model));
        DrawCalls++;
        Triangles += native.TriangleCount;
    }

    private void SetCull(int face)
    {
        if (face == cullFace) return;
        Rlgl.SetCullFace(face);
        cullFace = face;
    }

    /// <summary>
    /// Orders draws by the depth of their origin in front of the camera, the farthest first. The sort is handed
    /// <see cref="Order"/>, made once: a list sorted by a comparer object makes a new delegate of it every time.
    /// </summary>
    private sealed class FarthestFirst
    {
        public Vector3 Eye;
        public Vector3 Forward;

        public FarthestFirst() => Order = Compare;

        public Comparison<MeshDraw> Order { get; }

        public int Compare(MeshDraw a, MeshDraw b) => Depth(b).CompareTo(Depth(a));

        private float Depth(in MeshDraw d) => Vector3.Dot(d.Model.Translation - Eye, Forward);
    }

    /// <summary>A shader with the raylib material that carries it into <c>DrawMesh</c>.</summary>
    private sealed class Program : IDisposable
    {
        private Program(GpuShader shader)
        {
            Shader = shader;
            var native = Raylib.LoadMaterialDefault();
            native.Shader = shader.Shader;
            Native = native;
        }

        public GpuShader Shader { get; }

        public NativeMaterial Native { get; }

        public static Program? Load(string vertex, string fragment, string name, NativeNames names, GameLog log) =>
            GpuShader.Load(vertex, fragment, name, names, log) is { } shader ? new Program(shader) : null;

        public void Dispose()
        {
            // The material's maps are ours; its shader is freed by GpuShader (UnloadMaterial would free it twice).
            Raylib.MemFree(Native.Maps);
            Shader.Dispose();
        }
    }
}
