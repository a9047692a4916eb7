using Raylib_cs;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// One loaded shader program and its uniform locations, looked up by name once and cached. Setting a
/// uniform the program does not have is a no-op, so a material may carry properties a shader ignores.
/// </summary>
public sealed unsafe class GpuShader : IDisposable
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private readonly NativeNames names;

    private GpuShader(Shader shader, string name, NativeNames names)
    {
        Shader = shader;
        Name = name;
        this.names = names;
    }

    public Shader Shader { get; }

    public string Name { get; }

    /// <summary>
    /// Loads a vertex and fragment shader (a null vertex path takes raylib's default), the fragment shader with
    /// <paramref name="define"/> defined when one is given; null when either fails.
    /// </summary>
    public static GpuShader? Load(string? vertexPath, string fragmentPath, string name, NativeNames names, GameLog log, string? define = null)
    {
        foreach (var path in new[] { vertexPath, fragmentPath })
        {
            if (path is not null && !File.Exists(path))
            {
                log.Error($"Shader '{name}': {path} is missing.");
                return null;
            }
        }
        var fragment = WithIncludes(fragmentPath);
        if (fragment is null)
        {
            log.Error($"Shader '{name}': a file {fragmentPath} includes is missing.");
            return null;
        }
        if (define is not null) fragment = WithDefine(fragment, define);
        var shader = Raylib.LoadShaderFromMemory(vertexPath is null ? null : names.Get(File.ReadAllText(vertexPath)), names.Get(fragment));
        // raylib falls back to its default program when compiling or linking fails.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error($"Shader '{name}' did not compile; see the lines above.");
            return null;
        }
        return new GpuShader(shader, name, names);
    }

    /// <summary>
    /// The shader's text with each <c>#include "file"</c> line replaced by that file from the same folder, so the
    /// last passes share one copy of what they have in common; null when an included file is missing.
    /// </summary>
    public static string? WithIncludes(string path)
    {
        var folder = Path.GetDirectoryName(path) ?? ".";
        var text = new System.Text.StringBuilder();
        foreach (var line in File.ReadLines(path))
        {
            var trimmed = line.Trim();
            if (!trimmed.StartsWith("#include \"", StringComparison.Ordinal) || !trimmed.EndsWith('"'))
            {
                text.AppendLine(line);
                continue;
            }
            var included = Path.Combine(folder, trimmed["#include \"".Length..^1]);
            if (!File.Exists(included)) return null;
            text.Append(File.ReadAllText(included));
        }
        return text.ToString();
    }

    /// <summary>The shader's text with <c>#define name</c> after its first line (the <c>#version</c> line, which must come first).</summary>
    public static string WithDefine(string text, string name)
    {
        var cut = text.IndexOf('\n');
        var line = "#define " + name + "\n";
        return cut < 0 ? text + "\n" + line : text[..(cut + 1)] + line + text[(cut + 1)..];
    }

    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out var location))
        {
            location = Raylib.GetShaderLocation(Shader, names.Get(uniform));
            locations[uniform] = location;
        }
        return location;
    }

    public void Set(string uniform, float value)
    {
        var location = Location(uniform);
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
    }

    public void Set(string uniform, Vector2 value)
    {
        var location = Location(uniform);
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec2);
    }

    public void Set(string uniform, Vector3 value)
    {
        var location = Location(uniform);
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
    }

    public void Set(string uniform, Vector4 value)
    {
        var location = Location(uniform);
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);
    }

    /// <summary>Binds a texture to a sampler; raylib attaches it to the next draw and frees the slot after it.</summary>
    public void Set(string uniform, Texture2D texture)
    {
        var location = Location(uniform);
        if (location >= 0) Raylib.SetShaderValueTexture(Shader, location, texture);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
