using Raylib_cs;
using Tandem.Engine.Rendering;
using Color = Tandem.Engine.Color;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// The passes after the 3D picture, as few as the frame needs, since on a software renderer every pass that reads
/// the one before waits for all of it: bloom (a bright pass at a quarter size, then one blur in both directions),
/// then the camera's visible image effects in component order, each drawn through <c>Shaders/&lt;ShaderName&gt;.fs</c>
/// with its material's properties bound as uniforms of the same names. An effect that would leave the picture as
/// it is this frame is left out. The first effect lays the bloom on when its shader takes <c>u_bloom</c>, and the
/// last one lays the screen's vignette when its shader takes <c>u_vignette</c>; with no effect left a composite
/// pass does both. The last pass lands on the screen at the window's size (the scene may be smaller: the render
/// scale). Blending is off: every pass replaces its target.
/// </summary>
public sealed class PostChain : IDisposable
{
    // Blur taps this many bloom texels apart: a wider glow for the same taps.
    private const float BlurSpread = 1.2f;

    // A bloom whose brightest glow adds less than this to a pixel is not drawn at all (a glow of under two
    // levels of 255 is not to be seen, and the passes are the dearest part of the frame).
    private const float FaintestGlow = 2f / 255f;

    private readonly string shaderFolder;
    private readonly NativeNames names;
    private readonly GameLog log;
    private readonly GpuShader? bright;
    private readonly GpuShader? blur;
    private readonly GpuShader? composite;
    // An effect's shader by its name and the form asked for (null: the whole shader).
    private readonly Dictionary<(string Name, string? Variant), GpuShader?> effectShaders = new();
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

    /// <summary>
    /// Whether the last pass smooths the scene's edges itself (its shader's <c>u_smooth</c>, reading the scene's
    /// own pixels), for a scene drawn with one sample a pixel.
    /// </summary>
    public bool SmoothsEdges { get; init; }

    /// <summary>The last frame's full-screen and bloom passes.</summary>
    public int Passes { get; private set; }

    /// <summary>
    /// Takes <see cref="RenderTargets.Scene"/> to the screen through bloom and the camera's image effects, with the
    /// vignette of that colour (alpha 0: none) laid on in the last pass. False when the vignette could not be laid
    /// there (the last effect's shader does not take it), so the interface draws it instead.
    /// </summary>
    public bool Run(Camera? camera, RenderTargets t, Color vignette)
    {
        Passes = 0;
        CollectEffects(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();

        var bloom = camera?.GetComponent<Bloom>();
        var bloomOn = bloom is { IsActiveAndEnabled: true } && Shows(bloom) && bright is not null && blur is not null;
        if (bloomOn) RunBloom(t, bloom!.DrawnThreshold);
        var glow = bloomOn ? bloom : null;

        // The first effect lays the bloom on itself when its shader takes it (u_bloom, u_intensity): that spares
        // the picture a full-size pass, the dearest thing there is on a software renderer.
        var fused = effects.Count > 0 && ShaderOf(effects[0]) is { } first && first.Location("u_bloom") >= 0;
        var laid = vignette.A <= 0f;
        RenderTexture2D source = t.Scene;
        if (!fused)
        {
            var toScreen = effects.Count == 0;
            var (a, _) = toScreen ? default : t.Post();
            if (!toScreen) Raylib.BeginTextureMode(a);
            if (composite is not null)
            {
                Raylib.BeginShaderMode(composite.Shader);
                LayBloom(composite, glow, t);
                if (toScreen) laid |= LayVignette(composite, vignette);
                LaySmoothing(composite, toScreen, t);
            }
            if (toScreen) Blit(t.Scene.Texture, t.ScreenWidth, t.ScreenHeight);
            else Blit(t.Scene.Texture, t.Width, t.Height);
            if (composite is not null) Raylib.EndShaderMode();
            if (!toScreen)
            {
                Raylib.EndTextureMode();
                source = a;
            }
        }

        for (var i = 0; i < effects.Count; i++)
        {
            var last = i == effects.Count - 1;
            var shader = ShaderOf(effects[i]);
            var target = default(RenderTexture2D);
            if (!last)
            {
                var (a, b) = t.Post();
                target = source.Id == a.Id ? b : a;
                Raylib.BeginTextureMode(target);
            }
            if (shader is not null)
            {
                Raylib.BeginShaderMode(shader.Shader);
                Bind(shader, effects[i].Material, t);
                LayBloom(shader, fused && i == 0 ? glow : null, t);
                if (last) laid |= LayVignette(shader, vignette);
                LaySmoothing(shader, last, t);
            }
            if (last) Blit(source.Texture, t.ScreenWidth, t.ScreenHeight);
            else Blit(source.Texture, t.Width, t.Height);
            if (shader is not null) Raylib.EndShaderMode();
            if (!last)
            {
                Raylib.EndTextureMode();
                source = target;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return laid;
    }

    public void Dispose()
    {
        textures.Dispose();
        bright?.Dispose();
        blur?.Dispose();
        composite?.Dispose();
        foreach (var shader in effectShaders.Values) shader?.Dispose();
    }

    /// <summary>
    /// Whether the bloom adds anything to be seen: the bright pass keeps of a white pixel only what is over the
    /// threshold (with its soft knee), and the intensity scales that.
    /// </summary>
    public static bool Shows(Bloom bloom) => bloom.DrawnIntensity > 0f && BrightestGlow(bloom.DrawnThreshold) * bloom.DrawnIntensity >= FaintestGlow;

    /// <summary>What bright.fs keeps of a pure white pixel for this threshold (the knee as in the shader).</summary>
    public static float BrightestGlow(float threshold)
    {
        const float knee = 0.1f;
        var over = Math.Clamp(1f - threshold + knee, 0f, 2f * knee);
        over = over * over / (4f * knee);
        return Math.Max(over, 1f - threshold);
    }

    /// <summary>The bloom for a pass that lays it on, or none (intensity 0, the picture itself bound in its place).</summary>
    private static void LayBloom(GpuShader shader, Bloom? bloom, RenderTargets t)
    {
        shader.Set("u_intensity", bloom?.DrawnIntensity ?? 0f);
        shader.Set("u_bloom", bloom is null ? t.Scene.Texture : t.BloomA.Texture);
    }

    /// <summary>Hands the last pass the vignette's colour; false when its shader has no place for it.</summary>
    private static bool LayVignette(GpuShader shader, Color vignette)
    {
        if (shader.Location("u_vignette") < 0) return false;
        shader.Set("u_vignette", vignette.ToVector4());
        return true;
    }

    /// <summary>Turns the edge smoothing of a pass on when it is the last one and the scene wants it, else off.</summary>
    private void LaySmoothing(GpuShader shader, bool last, RenderTargets t)
    {
        if (shader.Location("u_smooth") < 0) return;
        var on = SmoothsEdges && last;
        shader.Set("u_smooth", on ? 1f : 0f);
        // The scene's own pixels: with the render scale below 1 they are larger than the window's.
        if (on) shader.Set("u_scene_texel", new Vector2(1f / t.Width, 1f / t.Height));
    }

    private void RunBloom(RenderTargets t, float threshold)
    {
        Raylib.BeginTextureMode(t.BloomB);
        Raylib.BeginShaderMode(bright!.Shader);
        bright.Set("u_texel", new Vector2(1f / t.Width, 1f / t.Height));
        bright.Set("u_threshold", threshold);
        Blit(t.Scene.Texture, t.BloomWidth, t.BloomHeight);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(t.BloomA);
        Raylib.BeginShaderMode(blur!.Shader);
        blur.Set("u_step", new Vector2(BlurSpread / t.BloomWidth, BlurSpread / t.BloomHeight));
        Blit(t.BloomB.Texture, t.BloomWidth, t.BloomHeight);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private GpuShader? ShaderOf(ImageEffect effect) => effectShaders[(effect.ShaderName, effect.ShaderVariant)];

    /// <summary>The enabled effects on the camera that show something this frame, each after its RenderImage call has set its material.</summary>
    private void CollectEffects(Camera? camera)
    {
        effects.Clear();
        if (camera is null) return;
        var behaviours = camera.GameObject.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not ImageEffect effect || !effect.IsActiveAndEnabled || failed.Contains(effect)) continue;
            bool shows;
            try
            {
                effect.RenderImage();
                shows = !effect.LeavesPictureAsIs;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failed.Add(effect);
                log.Error($"Image effect {effect.GetType().Name} failed and is switched off: {e}");
                continue;
            }
            // The whole shader is made when the effect is first seen, and each cheaper form the first time a frame asks for it.
            Load(effect.ShaderName, null);
            Load(effect.ShaderName, effect.ShaderVariant);
            if (shows) effects.Add(effect);
        }
    }

    private void Load(string name, string? variant)
    {
        if (effectShaders.ContainsKey((name, variant))) return;
        var label = variant is null ? name : $"{name} ({variant})";
        effectShaders[(name, variant)] = GpuShader.Load(null, Path.Combine(shaderFolder, name + ".fs"), label, names, log, variant);
    }

    /// <summary>Every property of the material as the uniform of the same name; the picture itself is texture0.</summary>
    private void Bind(GpuShader shader, Tandem.Engine.Rendering.Material material, RenderTargets t)
    {
        // Effects measure their offsets in the window's pixels, so a lower render scale moves nothing further.
        shader.Set("u_texel", new Vector2(1f / t.ScreenWidth, 1f / t.ScreenHeight));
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
