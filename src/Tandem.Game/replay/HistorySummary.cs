/*
 * Turns history entries into the plain text of a summary, formatting numbers and the date in the
 * current culture. Text is the entry point: it takes the totals from the last entry, asks Best for
 * the top run and Duration for the play time. It relies on the list being oldest first, as
 * RunHistory.Read returns it.
 */
using System.Globalization;
using System.Text;

namespace Tandem.Game.Replay;

/// <summary>The totals of the history and its best run, as the history page and <c>tandem history</c> show them.</summary>
public static class HistorySummary
{
    public static string Text(IReadOnlyList<HistoryEntry> entries)
    {
        if (entries.Count == 0) return "No runs yet.\n";
        // Each entry already carries the totals up to itself, so the last one is enough; summing
        // the list would miss runs trimmed from the history.
        var last = entries[^1];
        var best = Best(entries)!;
        var c = CultureInfo.CurrentCulture;
        var text = new StringBuilder();
        text.AppendLine(c, $"Runs: {last.TotalRuns.ToString("n0", c)}");
        text.AppendLine(c, $"Time played: {Duration(last.TotalSeconds)}");
        text.AppendLine(c, $"Items collected: {last.TotalCollected.ToString("n0", c)}");
        text.AppendLine(c, $"Boosts: {last.TotalBoosts.ToString("n0", c)}");
        text.AppendLine(c, $"Special levels met: {last.TotalSpecials.ToString("n0", c)}");
        text.AppendLine(c, $"Best: {best.Score.ToString("n0", c)} (level {best.Level}, {best.At.ToLocalTime():g})");
        return text.ToString();
    }

    /// <summary>The highest score (the earlier of a tie).</summary>
    public static HistoryEntry? Best(IEnumerable<HistoryEntry> entries)
    {
        HistoryEntry? best = null;
        // The strict comparison keeps the first of equal scores, which is the earlier run when
        // entries come oldest first; an empty sequence gives null.
        foreach (var e in entries)
            if (best is null || e.Score > best.Score) best = e;
        return best;
    }

    /// <summary>"2 h 05 min", "12 min 30 s", "45 s".</summary>
    public static string Duration(double seconds)
    {
        // Rounding comes before the unit is chosen, so 59.6 becomes 60 and reads "1 min 00 s",
        // never "60 s". Negative input counts as zero.
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds)));
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours} h {t.Minutes:00} min")
            : t.TotalMinutes >= 1
                ? string.Create(CultureInfo.InvariantCulture, $"{t.Minutes} min {t.Seconds:00} s")
                : string.Create(CultureInfo.InvariantCulture, $"{t.Seconds} s");
    }
}
