using System.Runtime.CompilerServices;

namespace Tandem.Game.Replay;

/// <summary>
/// The menu's "Watch best run": the game asks for a replay and ends its session; the window plays the replay
/// and starts the game again after it.
/// </summary>
public static class WatchRequest
{
    private static readonly ConditionalWeakTable<GameEngine, string> asked = new();

    public static void Ask(GameEngine engine, string file)
    {
        asked.AddOrUpdate(engine, file);
        engine.Quit();
    }

    /// <summary>The replay asked for on <paramref name="engine"/>, once.</summary>
    public static string? Take(GameEngine engine)
    {
        if (!asked.TryGetValue(engine, out var file)) return null;
        asked.Remove(engine);
        return file;
    }
}
