namespace Tandem.Engine;

/// <summary>
/// The lookup behind the game's single-instance accessors: keep the cached instance while it is alive
/// and in the loaded scene; otherwise find the first active one there (or nothing). Never creates one.
/// </summary>
public static class SingleInstance
{
    public static T? Find<T>(ref T? cache) where T : Behaviour
    {
        var scene = GameEngine.Current?.ActiveScene;
        if (cache is null || cache.GameObject.IsDestroyed || cache.Scene != scene)
            cache = scene?.FindFirstOfType<T>();
        return cache;
    }
}
