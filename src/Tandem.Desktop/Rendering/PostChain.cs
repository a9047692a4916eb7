using Raylib_cs;
using Tandem.Engine.Rendering;
using Color = Tandem.Engine.Color;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// The passes after the 3D picture: bloom (a bright pass at a quarter size, a horizontal and a vertical blur),
/// then each enabled image effect on the camera in component order, each drawn through
/// <c>Shaders/&lt;ShaderName&gt;.fs</c> with its material's properties bound as uniforms of the same names. The
/// bloom is laid back on by the first effect when its shader takes <c>u_bloom</c>, else by a composite pass of
/// its own. The last pass lands on the screen. Blending is off: every pass replaces its target.
/// </summary>
public sealed class PostChain : IDisposable
{
    // Blur taps this many bloom texels apart: a wider glow for the same five taps.
    private const float BlurSpread = 1.2f;

    private readonly string shaderFolder;
    private readonly NativeNames names;
    private readonly GameLog log;
    private readonly GpuShader? bright;
    private readonly GpuShader? blur;
    private readonly GpuShader? composite;
    private readonly Dictionary<string, GpuShader?> effectShaders = new(StringComparer.Ordinal);
    private readonly GpuTextures textures = new();
    private readonly List<ImageEffect> effects = new();
    private readonly HashSet<ImageEffect> failed = new(ReferenceEqualityComparer.Instance);

    public PostChain(string shaderFolder, NativeNames names, GameLog log)
    {
        this.shaderFolder = shaderFolder;
        this.names = names;
        this.log = log;
        bright = GpuShader.Load(null, Path.Combine(shaderFolder, "bright.fs"), "bright", names, log);
        blur = GpuShader.Load(null, Path.Combine(shaderFolder, "blur.fs"), "blur", names, log);
        composite = GpuShader.Load(null, Path.Combine(shaderFolder, "composite.fs"), "composite", names, log);
    }

    public int Passes { get; private set; }

    /// <summary>Takes <see cref="RenderTargets.Scene"/> to the screen through bloom and the camera's image effects.</summary>
    public void Run(Camera? camera, RenderTargets t)
    {
        Passes = 0;
        CollectEffects(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();

        var bloom = camera?.GetComponent<Bloom>();
        var bloomOn = bloom is { IsActiveAndEnabled: true, DrawnIntensity: > 0f } && bright is not null && blur is not null;
        if (bloomOn) RunBloom(t, bloom!.DrawnThreshold);

        // The first effect lays the bloom on itself when its shader takes it (u_bloom, u_intensity): that spares
        // the picture a full-size pass, the dearest thing there is on a software renderer.
        var first = effects.Count > 0 ? effectShaders[effects[0].ShaderName] : null;
        var fused = first is not null && first.Location("u_bloom") >= 0;
        var source = t.Scene;
        var spare = t.PostA;
        if (!fused)
        {
            var toScreen = effects.Count == 0;
            if (!toScreen) Raylib.BeginTextureMode(t.PostA);
            if (composite is not null)
            {
                Raylib.BeginShaderMode(composite.Shader);
                LayBloom(composite, bloomOn ? bloom : null, t);
            }
            Blit(t.Scene.Texture, t.Width, t.Height);
            if (composite is not null) Raylib.EndShaderMode();
            if (!toScreen) Raylib.EndTextureMode();
            source = t.PostA;
            spare = t.PostB;
        }

        for (var i = 0; i < effects.Count; i++)
        {
            var last = i == effects.Count - 1;
            var shader = effectShaders[effects[i].ShaderName];
            if (!last) Raylib.BeginTextureMode(spare);
            if (shader is not null)
            {
                Raylib.BeginShaderMode(shader.Shader);
                Bind(shader, effects[i].Material, t);
                LayBloom(shader, fused && i == 0 && bloomOn ? bloom : null, t);
            }
            Blit(source.Texture, t.Width, t.Height);
            if (shader is not null) Raylib.EndShaderMode();
            if (!last)
            {
                Raylib.EndTextureMode();
                (source, spare) = (spare, source);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        textures.Dispose();
        bright?.Dispose();
        blur?.Dispose();
        composite?.Dispose();
        foreach (var shader in effectShaders.Values) shader?.Dispose();
    }

    /// <summary>The bloom for a pass that lays it on, or none (intensity 0, the picture itself bound in its place).</summary>
    private static void LayBloom(GpuShader shader, Bloom? bloom, RenderTargets t)
    {
        shader.Set("u_intensity", bloom?.DrawnIntensity ?? 0f);
        shader.Set("u_bloom", bloom is null ? t.Scene.Texture : t.BloomA.Texture);
    }

    private void RunBloom(RenderTargets t, float threshold)
    {
        Raylib.BeginTextureMode(t.BloomA);
        Raylib.BeginShaderMode(bright!.Shader);
        bright.Set("u_texel", new Vector2(1f / t.Width, 1f / t.Height));
        bright.Set("u_threshold", threshold);
        Blit(t.Scene.Texture, t.BloomWidth, t.BloomHeight);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(t.BloomB);
        Raylib.BeginShaderMode(blur!.Shader);
        blur.Set("u_step", new Vector2(BlurSpread / t.BloomWidth, 0f));
        Blit(t.BloomA.Texture, t.BloomWidth, t.BloomHeight);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(t.BloomA);
        Raylib.BeginShaderMode(blur.Shader);
        blur.Set("u_step", new Vector2(0f, BlurSpread / t.BloomHeight));
        Blit(t.BloomB.Texture, t.BloomWidth, t.BloomHeight);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>The enabled effects on the camera, each after its RenderImage call has set its material.</summary>
    private void CollectEffects(Camera? camera)
    {
        effects.Clear();
        if (camera is null) return;
        var behaviours = camera.GameObject.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not ImageEffect effect || !effect.IsActiveAndEnabled || failed.Contains(effect)) continue;
            try
            {
                effect.RenderImage();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failed.Add(effect);
                log.Error($"Image effect {effect.GetType().Name} failed and is switched off: {e}");
                continue;
            }
            if (!effectShaders.TryGetValue(effect.ShaderName, out var shader))
            {
                shader = GpuShader.Load(null, Path.Combine(shaderFolder, effect.ShaderName + ".fs"), effect.ShaderName, names, log);
                effectShaders[effect.ShaderName] = shader;
            }
            effects.Add(effect);
        }
    }

    /// <summary>Every property of the material as the uniform of the same name; the picture itself is texture0.</summary>
    private void Bind(GpuShader shader, Tandem.Engine.Rendering.Material material, RenderTargets t)
    {
        shader.Set("u_texel", new Vector2(1f / t.Width, 1f / t.Height));
        shader.Set("u_time", (float)Raylib.GetTime());
        // The dictionaries are walked through their concrete type so the frame allocates no enumerator.
        if (material.Floats is Dictionary<string, float> floats)
            foreach (var (name, value) in floats) shader.Set(name, value);
        else
            foreach (var (name, value) in material.Floats) shader.Set(name, value);
        if (material.Vectors is Dictionary<string, Vector4> vectors)
            foreach (var (name, value) in vectors) shader.Set(name, value);
        else
            foreach (var (name, value) in material.Vectors) shader.Set(name, value);
        if (material.Colors is Dictionary<string, Color> colors)
            foreach (var (name, value) in colors) shader.Set(name, value.ToVector4());
        else
            foreach (var (name, value) in material.Colors) shader.Set(name, value.ToVector4());
        if (material.Textures is Dictionary<string, Tandem.Engine.Rendering.Texture?> maps)
            foreach (var (name, value) in maps) BindTexture(shader, name, value);
        else
            foreach (var (name, value) in material.Textures) BindTexture(shader, name, value);
    }

    private void BindTexture(GpuShader shader, string name, Tandem.Engine.Rendering.Texture? value)
    {
        if (value is not null) shader.Set(name, textures.Get(value));
    }

    /// <summary>Draws a render texture over the whole current target, upright (render textures are stored upside down).</summary>
    private void Blit(Texture2D texture, int width, int height)
    {
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Passes++;
    }
}
