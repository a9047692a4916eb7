using System.Numerics;

namespace Tandem.Engine.Rendering;

/// <summary>Which of the host's shaders draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Flat colour, no light (markers, glows).</summary>
    Unlit,
    /// <summary>Low-poly lit colour: obstacles, the tunnel's props.</summary>
    Lit,
    /// <summary>Lit with a rim light: reads "_FresnelSpread" and "_HighlightColor".</summary>
    Character,
    /// <summary>Additive glow: collectables, hearts.</summary>
    Glow,
}

/// <summary>
/// How a renderer looks: a shader, a main colour and named properties. Every renderer owns its copy,
/// so a colour written on one object never shows on another.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(ShaderKind shader, Color color)
    {
        Shader = shader;
        Color = color;
    }

    public ShaderKind Shader { get; set; }

    public Color Color { get; set; }

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Color> Colors => colors;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public Color GetColor(string name) => colors.GetValueOrDefault(name);

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    public void SetColor(string name, Color value) => colors[name] = value;

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public void SetTexture(string name, Texture? value) => textures[name] = value;

    public Material Clone()
    {
        var copy = new Material(Shader, Color);
        foreach (var (k, v) in floats) copy.floats[k] = v;
        foreach (var (k, v) in colors) copy.colors[k] = v;
        foreach (var (k, v) in vectors) copy.vectors[k] = v;
        foreach (var (k, v) in textures) copy.textures[k] = v;
        return copy;
    }
}
