using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tandem.Game.Replay;

/// <summary>One finished run in the history, with the totals of every run up to and including it.</summary>
public sealed record HistoryEntry
{
    public DateTime At { get; init; }
    public string Source { get; init; } = "";
    public int Seed { get; init; }
    public long Score { get; init; }
    public int Level { get; init; }
    public double Seconds { get; init; }
    public int Small { get; init; }
    public int Big { get; init; }
    public int Boosts { get; init; }
    public int Specials { get; init; }
    public bool GameOver { get; init; }
    public string? File { get; init; }
    public long TotalRuns { get; init; }
    public double TotalSeconds { get; init; }
    public long TotalCollected { get; init; }
    public long TotalBoosts { get; init; }
    public long TotalSpecials { get; init; }

    [System.Text.Json.Serialization.JsonIgnore]
    public int Collected => Small + Big + Boosts;
}

/// <summary>
/// <c>history.jsonl</c> in the data folder: one JSON line per finished run, appended as it ends. Each line
/// carries the running totals, so they stay whole when the file is trimmed to its last
/// <see cref="KeepLines"/> lines. A line that cannot be read (a write cut by a crash) is skipped.
/// </summary>
public sealed class RunHistory
{
    public const string FileName = "history.jsonl";
    public const int KeepLines = 1000;

    private readonly GameLog log;

    public RunHistory(string dataFolder, GameLog log)
    {
        this.log = log;
        FilePath = Path.Combine(dataFolder, FileName);
    }

    public string FilePath { get; }

    public static readonly string[] CsvColumns =
    [
        "at", "source", "seed", "score", "level", "seconds", "small", "big", "boosts", "specials", "gameOver", "file",
        "totalRuns", "totalSeconds", "totalCollected", "totalBoosts", "totalSpecials",
    ];

    public void Append(RunTape tape, string? file)
    {
        try
        {
            var entries = Read();
            var last = entries.Count > 0 ? entries[^1] : null;
            var r = tape.Result;
            var entry = new HistoryEntry
            {
                At = tape.RecordedAtUtc,
                Source = tape.Source,
                Seed = tape.Seed,
                Score = (long)MathF.Max(0f, r.Score),
                Level = r.Level,
                Seconds = Math.Round(r.Seconds, 2),
                Small = r.Small,
                Big = r.Big,
                Boosts = r.Boost,
                Specials = r.Specials,
                GameOver = r.GameOver,
                File = file,
                TotalRuns = (last?.TotalRuns ?? 0) + 1,
                TotalSeconds = Math.Round((last?.TotalSeconds ?? 0) + r.Seconds, 2),
                TotalCollected = (last?.TotalCollected ?? 0) + r.Small + r.Big + r.Boost,
                TotalBoosts = (last?.TotalBoosts ?? 0) + r.Boost,
                TotalSpecials = (last?.TotalSpecials ?? 0) + r.Specials,
            };
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (entries.Count >= KeepLines + KeepLines / 10)
            {
                // Trimmed now and then, not at every run: the last lines are written whole, atomically.
                var text = new StringBuilder();
                foreach (var e in entries.Skip(entries.Count - KeepLines + 1)) text.Append(Line(e)).Append('\n');
                text.Append(Line(entry)).Append('\n');
                Engine.Storage.SafeFile.WriteAtomic(FilePath, Encoding.UTF8.GetBytes(text.ToString()), backupPath: null);
            }
            else
            {
                File.AppendAllText(FilePath, Line(entry) + "\n");
            }
        }
        catch (Exception e) when (Engine.Storage.SafeFile.IsDiskError(e))
        {
            log.Warning($"The run could not be added to the history '{FilePath}' ({e.Message}).");
        }
    }

    /// <summary>Every readable line, oldest first.</summary>
    public List<HistoryEntry> Read()
    {
        var entries = new List<HistoryEntry>();
        if (!File.Exists(FilePath)) return entries;
        foreach (var line in File.ReadLines(FilePath))
        {
            if (line.Length == 0) continue;
            try
            {
                if (JsonSerializer.Deserialize(line, HistoryJson.Default.HistoryEntry) is { } entry) entries.Add(entry);
            }
            catch (JsonException)
            {
                // A line cut short by a crash: the others still count.
            }
        }
        return entries;
    }

    /// <summary>The history as CSV: a header, then one row per run, oldest first (invariant culture).</summary>
    public static void WriteCsv(IEnumerable<HistoryEntry> entries, TextWriter output)
    {
        output.WriteLine(string.Join(',', CsvColumns));
        foreach (var e in entries)
        {
            output.WriteLine(string.Join(',',
                e.At.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture), Csv(e.Source), N(e.Seed), N(e.Score), N(e.Level),
                N(e.Seconds), N(e.Small), N(e.Big), N(e.Boosts), N(e.Specials), e.GameOver ? "true" : "false", Csv(e.File ?? ""),
                N(e.TotalRuns), N(e.TotalSeconds), N(e.TotalCollected), N(e.TotalBoosts), N(e.TotalSpecials)));
        }
    }

    private static string N(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);

    private static string Csv(string text) =>
        text.IndexOfAny([',', '"', '\n', '\r']) < 0 ? text : "\"" + text.Replace("\"", "\"\"") + "\"";

    private static string Line(HistoryEntry entry) => JsonSerializer.Serialize(entry, HistoryJson.Default.HistoryEntry);
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase)]
[System.Text.Json.Serialization.JsonSerializable(typeof(HistoryEntry))]
internal sealed partial class HistoryJson : System.Text.Json.Serialization.JsonSerializerContext;
