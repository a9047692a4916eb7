using System.Text;
using Tandem.Engine.Storage;

namespace Tandem.Engine.Tests.Storage;

/// <summary>Known keys stay in their ranges on load and on write; a save is never written that a launch would refuse; failed writes are retried.</summary>
public sealed class StoredRangeTests : IDisposable
{
    private static readonly StoredKeys Known = new(
    [
        new StoredKey("TotalCollected", StoredType.Int, 0, 1_000_000_000),
        new StoredKey("CurrentLevel", StoredType.Int, 0, 100_000),
        new StoredKey("Highscore", StoredType.Float, 0, 1e15),
    ]);

    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    public static TheoryData<string, string, double> OutOfRange() => new()
    {
        { "\"ints\":{\"TotalCollected\":2147483647},\"floats\":{}", "TotalCollected", 1_000_000_000 },
        { "\"ints\":{\"CurrentLevel\":-5},\"floats\":{}", "CurrentLevel", 0 },
        { "\"ints\":{\"CurrentLevel\":2147483647},\"floats\":{}", "CurrentLevel", 100_000 },
        { "\"ints\":{},\"floats\":{\"Highscore\":\"NaN\"}", "Highscore", 0 },
        { "\"ints\":{},\"floats\":{\"Highscore\":\"Infinity\"}", "Highscore", 1e15 },
        { "\"ints\":{},\"floats\":{\"Highscore\":-3}", "Highscore", 0 },
        // A key stored with the other type (an old --set Highscore=5) keeps its value in its own type.
        { "\"ints\":{\"Highscore\":5},\"floats\":{}", "Highscore", 5 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ALoadedValueOutOfRangeIsBroughtIntoRangeWithOneLine(string content, string key, double expected)
    {
        File.WriteAllText(fx.SavePath, "{\"version\":1," + content + "}");

        var store = new KeyValueStore(fx.Folder, fx.Log, Known);

        var range = Known.TryGet(key, out var k) ? k : default;
        if (range.Type == StoredType.Int) Assert.Equal((int)expected, store.GetInt(key));
        else Assert.Equal((float)expected, store.GetFloat(key));
        Assert.Contains(key, Assert.Single(fx.Warnings));
        Assert.Single(fx.Lines);
        Assert.Empty(fx.BrokenFiles());
    }

    [Fact]
    public void AWriteNearALimitStopsAtItInsteadOfWrapping()
    {
        var store = new KeyValueStore(fx.Folder, fx.Log, Known);
        store.SetInt("TotalCollected", int.MaxValue);
        store.SetInt("TotalCollected", store.GetInt("TotalCollected") + 12);
        store.SetInt("CurrentLevel", -5);
        store.SetFloat("Highscore", float.NaN);
        store.SetInt("Unknown", int.MinValue);
        store.Flush();

        var reopened = new KeyValueStore(fx.Folder, fx.Log, Known);
        Assert.Equal(1_000_000_000, reopened.GetInt("TotalCollected"));
        Assert.Equal(0, reopened.GetInt("CurrentLevel"));
        Assert.Equal(0f, reopened.GetFloat("Highscore"));
        Assert.Equal(int.MinValue, reopened.GetInt("Unknown"));
        Assert.Empty(fx.Lines);
    }

    [Fact]
    public void ASaveTooLargeForALoadIsNeverWritten()
    {
        var store = new KeyValueStore(fx.Folder, fx.Log);
        store.SetInt("SessionCount", 1);
        store.Flush();
        // A key name the game would never use is refused outright; many keys together still outgrow a load.
        Assert.Throws<ArgumentException>(() => store.SetInt(new string('k', 110 * 1024), 1));
        for (var i = 0; i < 20_000; i++) store.SetInt(i.ToString("D60", System.Globalization.CultureInfo.InvariantCulture), i);
        store.Flush();

        var reopened = new KeyValueStore(fx.Folder, new GameLog());
        Assert.Equal(1, reopened.GetInt("SessionCount"));
        Assert.Empty(fx.BrokenFiles());
        Assert.Contains(fx.Warnings, w => w.Contains("not written", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedWriteIsRetriedWithGrowingPausesAndOnceMoreAtClose()
    {
        var now = 0L;
        var store = new KeyValueStore(fx.Folder, fx.Log, null, openRead: null, clockMs: () => now);
        var away = fx.Folder + "-away";
        Directory.Move(fx.Folder, away);
        File.WriteAllText(fx.Folder, "");
        store.SetInt("SessionCount", 5);

        // Frames keep flushing while the disk stays bad: one warning, and the write stays pending.
        for (now = 0; now <= 4000; now += 50) store.Flush();
        Assert.Single(fx.Warnings);
        Assert.True(store.Pending);

        // Once the disk is back, the next try after the pause writes it, with no new change needed.
        File.Delete(fx.Folder);
        Directory.Move(away, fx.Folder);
        store.Flush();
        Assert.True(store.Pending);
        now += KeyValueStore.MaxRetryMs;
        store.Flush();
        Assert.False(store.Pending);
        Assert.Equal(5, new KeyValueStore(fx.Folder, new GameLog()).GetInt("SessionCount"));

        Directory.Move(fx.Folder, away);
        File.WriteAllText(fx.Folder, "");
        store.SetInt("SessionCount", 6);
        store.Flush();

        // Still failing at close, past the pause: one more line, and the caller hears of it.
        Assert.False(store.Close());
        Assert.Contains("closed", fx.Warnings.Last());

        File.Delete(fx.Folder);
        Directory.Move(away, fx.Folder);
        Assert.True(store.Close());
        Assert.Equal(6, new KeyValueStore(fx.Folder, new GameLog()).GetInt("SessionCount"));
    }
}
