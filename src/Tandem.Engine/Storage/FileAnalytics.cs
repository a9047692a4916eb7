using System.Globalization;
using System.Text.Json;

namespace Tandem.Engine.Storage;

/// <summary>
/// The analytics sink: one JSON line per call appended to <c>analytics.jsonl</c> in the data folder, e.g.
/// <c>{"event":"game_finished","score":123,"utc":"2025-01-01T12:00:00.0000000Z"}</c>. Nothing leaves the
/// machine. A failed write is logged once and never stops the game.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly GameLog log;
    private readonly Func<DateTime> utcNow;
    private bool warned;

    public FileAnalytics(string folder, GameLog log)
        : this(folder, log, () => DateTime.UtcNow)
    {
    }

    internal FileAnalytics(string folder, GameLog log, Func<DateTime> utcNow)
    {
        this.log = log;
        this.utcNow = utcNow;
        FilePath = Path.Combine(folder, FileName);
    }

    public string FilePath { get; }

    public void Initialize() => Append(AnalyticsCall.Initialize, null);

    public void GameStarted() => Append(AnalyticsCall.GameStarted, null);

    public void GameFinished(float score) => Append(AnalyticsCall.GameFinished, score);

    private void Append(string eventName, float? score)
    {
        var line = new MemoryStream();
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            json.WriteString("event", eventName);
            if (score is { } value) SaveFormat.WriteFloat(json, "score", value);
            json.WriteString("utc", utcNow().ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }

        line.WriteByte((byte)'\n');
        try
        {
            // One append per line, so a crash can cut off at most the last line of the file; a line cut so
            // is ended before the next one starts. Only the game's own file is appended to, never through a link.
            SafeFile.Append(FilePath, line.GetBuffer().AsSpan(0, (int)line.Length));
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            if (warned) return;
            warned = true;
            log.Warning($"Could not write analytics to '{FilePath}' ({e.Message}); further analytics failures are not logged.");
        }
    }
}
