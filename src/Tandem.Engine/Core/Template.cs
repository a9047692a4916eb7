namespace Tandem.Engine;

/// <summary>
/// An object template ("prefab"): a named recipe that builds a fresh object tree in a scene.
/// Instantiating runs the recipe, so every copy owns its own behaviours and materials.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, GameObject> build;

    public Template(string path, Func<Scene, GameObject> build)
    {
        Path = path;
        this.build = build;
    }

    /// <summary>The resource path it is registered under, such as "Prefabs/Obstacles/Obstacle_1".</summary>
    public string Path { get; }

    internal GameObject Build(Scene scene) => build(scene);

    public override string ToString() => Path;
}

/// <summary>The app's resources by path: templates, sound clips, textures. An unknown path gives nothing.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, object> items = new(StringComparer.Ordinal);

    public void Register(string path, object item) => items[path] = item;

    public void Register(Template template) => items[template.Path] = template;

    /// <summary>The resource at <paramref name="path"/> if it is a <typeparamref name="T"/>; otherwise null.</summary>
    public T? Load<T>(string path) where T : class => items.TryGetValue(path, out var item) ? item as T : null;

    public IEnumerable<string> Paths => items.Keys;
}
