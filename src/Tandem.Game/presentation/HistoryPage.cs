/*
 * Switches between the main menu and a history chart, and offers the best kept run for watching.
 * Start looks that run up once and sets the watch button by it, while Show rereads the history on
 * each opening, has Fill lay it out, and only then swaps the menu for the page. Fill creates no
 * widgets: it resizes, moves, recolours or hides those in Widgets, which must therefore be set
 * before Start runs.
 */
using System.Globalization;
using Tandem.Game.Content;
using Tandem.Game.Replay;

namespace Tandem.Game.Presentation;

/// <summary>
/// The history page behind the menu's "History" button, filled from the history file each time it opens, and the
/// "Watch best run" button, greyed while no run is kept to watch.
/// </summary>
public sealed class HistoryPage : Behaviour
{
    private const int AverageOf = 10;

    public GameObject MainMenuUI = null!;

    internal RunsMenuUi.Widgets Widgets = null!;

    /// <summary>The best kept run, or null: then "Watch best run" is greyed.</summary>
    public KeptRun? Best { get; private set; }

    protected override void Start()
    {
        // With no library or no kept run this is null, which both disables the button and fades
        // its label.
        Best = RunLibrary.Of(Engine)?.Best();
        Widgets.Watch.Interactable = Best is not null;
        Widgets.WatchLabel.Color = Best is null ? Palette.InkSoft.WithAlpha(0.35f) : Palette.Ink;
    }

    public void WatchBestRun()
    {
        // Does nothing while Best is null, so a call that bypasses the greyed button is harmless.
        if (Best is { } best) WatchRequest.Ask(Engine, best.Path);
    }

    public void Show()
    {
        Fill(RunLibrary.Of(Engine)?.History.Read() ?? []);
        MainMenuUI.SetActive(false);
        Widgets.Page.SetActive(true);
    }

    public void Hide()
    {
        Widgets.Page.SetActive(false);
        MainMenuUI.SetActive(true);
    }

    /// <summary>Lays the chart out for <paramref name="history"/> (oldest first): its last hundred runs, and the totals of all.</summary>
    public void Fill(IReadOnlyList<HistoryEntry> history)
    {
        var w = Widgets;
        var shown = history.Skip(Math.Max(0, history.Count - RunsMenuUi.Shown)).ToArray();
        var slot = RunsMenuUi.PlotWidth / RunsMenuUi.Shown;
        // At least 1, so a history of nothing but zero scores doesn't divide by zero below.
        var top = Math.Max(1L, shown.Length == 0 ? 1 : shown.Max(e => e.Score));
        var topLevel = Math.Max(1, shown.Length == 0 ? 1 : shown.Max(e => e.Level));
        var best = shown.Length == 0 ? -1 : Array.IndexOf(shown, HistorySummary.Best(shown));
        var c = CultureInfo.CurrentCulture;
        // Runs over every slot, not just the filled ones, so bars left from a longer history are
        // switched off.
        for (var i = 0; i < RunsMenuUi.Shown; i++)
        {
            var on = i < shown.Length;
            w.Bars[i].GameObject.SetActive(on);
            w.Average[i].GameObject.SetActive(on);
            w.Levels[i].GameObject.SetActive(on);
            if (!on) continue;
            // The floor of 3 keeps a zero score visible as a stub.
            var height = MathF.Max(3f, RunsMenuUi.PlotHeight * shown[i].Score / top);
            Size(w.Bars[i], new Vector2(slot - 2f, height));
            w.Bars[i].Color = i == best ? Palette.Heart : Palette.Blue;
            // The window is this run and up to nine before it: i = 12 averages 3 to 12, while i =
            // 3 has only 0 to 3. Runs older than the chart never count.
            var from = Math.Max(0, i - AverageOf + 1);
            var mean = shown[from..(i + 1)].Average(e => (double)e.Score);
            var y = (float)(RunsMenuUi.PlotHeight * mean / top);
            // Y is negated because a higher mean needs a more negative anchored position.
            Move(w.Average[i], new Vector2(i * slot + slot / 2f - 5.5f, -(y - 5.5f)));
            Size(w.Levels[i], new Vector2(slot - 2f, MathF.Max(4f, RunsMenuUi.LevelHeight * shown[i].Level / topLevel)));
        }
        w.BestMark.GameObject.SetActive(best >= 0);
        w.Empty.Enabled = shown.Length == 0;
        if (best >= 0)
        {
            var height = RunsMenuUi.PlotHeight * shown[best].Score / top;
            // The clamp limits how far the mark can overhang when the best run is at either end of
            // the plot.
            Move(w.BestMark, new Vector2(Math.Clamp(best * slot + slot / 2f - 20f, -10f, RunsMenuUi.PlotWidth - 30f), -(height + 6f)));
            w.BestText.Content = "BEST " + shown[best].Score.ToString("n0", c);
            w.LevelRange.Content = string.Create(c, $"LATEST {shown[^1].Level} · TOP {topLevel}");
        }
        else
        {
            w.BestText.Content = "";
            w.LevelRange.Content = "";
        }

        // The newest entry's own totals are shown, so nothing is summed here; an empty history
        // gives zeros.
        var last = history.Count > 0 ? history[^1] : null;
        w.TotalValues[0].Content = (last?.TotalRuns ?? 0).ToString("n0", c);
        w.TotalValues[1].Content = HistorySummary.Duration(last?.TotalSeconds ?? 0);
        w.TotalValues[2].Content = (last?.TotalCollected ?? 0).ToString("n0", c);
        w.TotalValues[3].Content = (last?.TotalBoosts ?? 0).ToString("n0", c);
        w.TotalValues[4].Content = (last?.TotalSpecials ?? 0).ToString("n0", c);
    }

    private static void Size(Graphic g, Vector2 size) => g.GetComponent<RectTransform>()!.SizeDelta = size;

    private static void Move(Graphic g, Vector2 position) => g.GetComponent<RectTransform>()!.AnchoredPosition = position;
}
