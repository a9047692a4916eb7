using Tandem.Game.Presentation;
using Tandem.Game.Replay;

namespace Tandem.Game.Tests.Replay;

/// <summary>
/// The history page shows the last hundred runs with the best one marked and the totals of every run, and
/// "Watch best run" is greyed while no run is kept to watch.
/// </summary>
public sealed class HistoryPageTests
{
    [Fact]
    public void ThePageShowsTheLastHundredRunsTheBestAndTheTotals()
    {
        using var game = TestGame.Create();
        game.ReachMenu();
        var page = game.Engine.ActiveScene.FindFirstOfType<HistoryPage>()!;
        Assert.False(page.Widgets.Watch.Interactable, "Watch best run takes presses with no run kept");

        // 130 runs: the best of the last hundred is run 120 (the overall best, run 5, has scrolled off the chart).
        var entries = Enumerable.Range(1, 130).Select(i => new HistoryEntry
        {
            Score = i == 5 ? 99_999 : i == 120 ? 8_000 : 100 + i,
            Level = 1 + i / 20,
            TotalRuns = i,
            TotalSeconds = i * 60,
            TotalCollected = i * 7,
            TotalBoosts = i * 2,
            TotalSpecials = i,
        }).ToList();
        page.Show();
        page.Fill(entries);
        var w = page.Widgets;

        Assert.True(w.Page.ActiveInHierarchy);
        Assert.False(page.MainMenuUI.ActiveSelf);
        Assert.All(w.Bars, b => Assert.True(b.GameObject.ActiveSelf));
        Assert.Equal("BEST 8,000", w.BestText.Content);
        var best = Array.FindIndex(w.Bars, b => b.Color == Content.Palette.Heart);
        Assert.Equal(120 - 31, best);
        Assert.Equal(["130", "2 h 10 min", "910", "260", "130"], w.TotalValues.Select(t => t.Content));

        // A short history leaves the rest of the chart empty; none at all says so.
        page.Fill(entries.Take(3).ToList());
        Assert.Equal(3, w.Bars.Count(b => b.GameObject.ActiveSelf));
        page.Fill([]);
        Assert.True(w.Empty.Enabled);
        Assert.Equal("0", w.TotalValues[0].Content);

        page.Hide();
        Assert.True(page.MainMenuUI.ActiveSelf);
        Assert.False(w.Page.ActiveSelf);
    }
}
