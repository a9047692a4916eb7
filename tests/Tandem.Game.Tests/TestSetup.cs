using System.Globalization;

// The game's events are static, as the game is written; two games running at once would hear each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tandem.Game.Tests;

/// <summary>Builders shared by the game's tests.</summary>
internal static class TestGame
{

    /// <summary>A headless game on an in-memory store with the given keys already written.</summary>
    public static HeadlessGame Create(int seed = 7, Action<IKeyValueStore>? stored = null, IAnalytics? analytics = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var log = new GameLog();
        var store = new KeyValueStore(null, log);
        stored?.Invoke(store);
        // A new headless game unloads the previous test's, so its objects stop hearing the static events.
        return new HeadlessGame(seed, store, analytics);
    }

    /// <summary>Says this test expects the game to log error lines matching <paramref name="pattern"/>; any other error line still fails it.</summary>
    public static HeadlessGame ExpectErrors(this HeadlessGame game, string pattern)
    {
        GameErrorWatch.Expect(pattern);
        return game;
    }

    public static int Count(this HeadlessGame game, string line) => game.LogLines.Count(l => l.Line == line);
}
