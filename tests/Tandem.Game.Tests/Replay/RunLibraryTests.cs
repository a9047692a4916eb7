using Tandem.Game.Headless;
using Tandem.Game.Replay;

namespace Tandem.Game.Tests.Replay;

/// <summary>
/// The runs folder keeps exactly the ten best runs and the fifty latest, whatever order the scores came in, and
/// the history keeps every run with its running totals (and prints them as CSV).
/// </summary>
public sealed class RunLibraryTests : IDisposable
{
    private readonly RecordedRun folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void TheTenBestAndTheFiftyLatestAreKept()
    {
        var library = new RunLibrary(folder.Folder, new GameLog());
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // Scores jump about, so some of the best are among the oldest, and two old runs tie for the top.
        var scores = Enumerable.Range(0, 75).Select(i => i is 3 or 9 ? 5000 : (i * 37) % 101).ToArray();
        for (var i = 0; i < scores.Length; i++)
            library.Keep(new RunTape { RecordedAtUtc = start.AddMinutes(i), Result = new TapeResult { Score = scores[i] } });

        var latest = Enumerable.Range(scores.Length - RunLibrary.KeepLatest, RunLibrary.KeepLatest);
        var best = Enumerable.Range(0, scores.Length).OrderByDescending(i => scores[i]).ThenBy(i => i).Take(RunLibrary.KeepBest);
        var expected = latest.Union(best).Select(i => start.AddMinutes(i)).Order().ToArray();

        var kept = library.List();
        Assert.Equal(expected, kept.Select(r => r.RecordedAtUtc).Order().ToArray());
        Assert.Equal(start.AddMinutes(3), library.Best()!.RecordedAtUtc);
        Assert.Equal(scores.Length, library.History.Read().Count);
    }

    [Fact]
    public void TheHistoryHoldsEveryRunWithItsTotalsAndPrintsAsCsv()
    {
        var reports = folder.Sim(new SimOptions { Seed = 2, Bot = "dodger", Runs = 3, Seconds = 30f });
        var history = new RunHistory(folder.Folder, new GameLog()).Read();
        Assert.Equal(3, history.Count);
        for (var i = 0; i < 3; i++)
        {
            using var report = System.Text.Json.JsonDocument.Parse(reports[i]);
            Assert.Equal((long)report.RootElement.GetProperty("score").GetDouble(), history[i].Score);
            Assert.Equal(i + 1, history[i].TotalRuns);
        }
        Assert.Equal(history.Sum(h => h.Collected), history[^1].TotalCollected);
        Assert.Equal(history.Sum(h => h.Seconds), history[^1].TotalSeconds, 1);

        // A line cut short by a crash is skipped, the rest still read.
        File.AppendAllText(Path.Combine(folder.Folder, RunHistory.FileName), "{\"at\":\"2026-");
        Assert.Equal(3, new RunHistory(folder.Folder, new GameLog()).Read().Count);

        var csv = new StringWriter();
        RunHistory.WriteCsv(history, csv);
        var lines = csv.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(string.Join(',', RunHistory.CsvColumns), lines[0]);
        Assert.Equal(4, lines.Length);
        Assert.All(lines.Skip(1), l => Assert.Equal(RunHistory.CsvColumns.Length, l.Split(',').Length));
    }
}
