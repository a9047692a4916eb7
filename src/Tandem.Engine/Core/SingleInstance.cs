namespace Tandem.Engine;

/// <summary>
/// The lookup behind the game's single-instance accessors: keep the cached instance while it is alive
/// and in the loaded scene; otherwise find the first active one there (or nothing). Never creates one.
/// Each instance sets the cache itself as it wakes: the search asks every behaviour of the scene whether it
/// is the one, and the first time a kind of behaviour is asked, the runtime may grow its own table of such
/// answers, which allocates; in the middle of a run that would be a frame allocating for nothing.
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
