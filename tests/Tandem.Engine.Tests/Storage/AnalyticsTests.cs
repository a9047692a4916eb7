/*
 * Tests the two analytics recorders: FileAnalytics, which appends JSON lines to a file in the data
 * folder, and MemoryAnalytics, which keeps its calls in a list. The file tests use a temporary
 * folder and log from the fixture, then parse the lines back or count the warnings.
 */
using System.Globalization;
using System.Text.Json;
using Tandem.Engine.Storage;

namespace Tandem.Engine.Tests.Storage;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// A fixed clock in UTC, so the written timestamps can be compared exactly.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void EachCallAppendsOneParseableLine()
    {
        var previous = CultureInfo.CurrentCulture;
        // A culture with a decimal comma must not leak into the file.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var analytics = new FileAnalytics(fx.Folder, fx.Log, () => Noon);
            analytics.Initialize();
            analytics.GameStarted();
            analytics.GameFinished(123);
            // A second session appends to the same file.
            new FileAnalytics(fx.Folder, fx.Log, () => Noon).GameFinished(19.5f);
        }
        finally
        {
            // Restored even when a call throws, so that later tests do not run under the German
            // culture.
            CultureInfo.CurrentCulture = previous;
        }

        var lines = File.ReadAllLines(Path.Combine(fx.Folder, "analytics.jsonl"));
        Assert.Equal(4, lines.Length);
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["initialize", "game_started", "game_finished", "game_finished"], parsed.Select(p => p.GetProperty("event").GetString()));
        Assert.Equal(123f, parsed[2].GetProperty("score").GetSingle());
        Assert.Equal(19.5f, parsed[3].GetProperty("score").GetSingle());
        // An event without a score leaves the property out altogether.
        Assert.False(parsed[0].TryGetProperty("score", out _));
        Assert.All(parsed, p => Assert.Equal(Noon, p.GetProperty("utc").GetDateTime().ToUniversalTime()));
        Assert.Empty(fx.Warnings);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenWarnsOnceAndNeverThrows()
    {
        // Neither of these two folders exists, so opening the file fails on each call.
        var analytics = new FileAnalytics(Path.Combine(fx.Folder, "missing", "deeper"), fx.Log);

        analytics.Initialize();
        analytics.GameStarted();
        // NaN has no JSON number form, so this call tries an awkward score on top of the bad
        // folder.
        analytics.GameFinished(float.NaN);

        // Three failed calls share one warning.
        Assert.Single(fx.Warnings);
    }

    [Fact]
    public void MemoryAnalyticsRecordsCallsInOrder()
    {
        var analytics = new MemoryAnalytics();
        analytics.Initialize();
        analytics.GameStarted();
        analytics.GameFinished(42);

        Assert.Equal(
            [new AnalyticsCall("initialize"), new AnalyticsCall("game_started"), new AnalyticsCall("game_finished", 42)],
            analytics.Calls);
        Assert.Equal(1, analytics.Count(AnalyticsCall.GameStarted));
    }
}
