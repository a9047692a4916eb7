/*
 * Counts and traces what one engine does, run after run. The constructor hooks the recorder to the
 * engine's trace and log; from then on Event, ObjectCreated and SequenceStarted update the counts
 * before they look for a trace, so the counts are the same with or without a trace stream. A
 * traced happening is Begin, then its own fields, then End, which leaves one finished line in the
 * stream. Run and ResetCounts are independent: whoever starts another run sets the one and calls
 * the other.
 */
using System.Text.Json;

namespace Tandem.Game.Headless;

/// <summary>
/// Listens to one game's trace: counts what a run report needs (passes, collects, spawns, special levels)
/// and, with a trace file, writes one JSON line per happening.
/// </summary>
public sealed class RunRecorder : ITraceSink
{
    private readonly GameEngine engine;
    private readonly Stream? traceStream;
    /// <summary>
    /// Null exactly when traceStream is null, so a check on this field alone covers both in Begin
    /// and End.
    /// </summary>
    private readonly Utf8JsonWriter? trace;

    public RunRecorder(GameEngine engine, Stream? traceStream)
    {
        this.engine = engine;
        this.traceStream = traceStream;
        // SkipValidation turns off the writer's structure checks: a Begin left without its End
        // would give broken JSON instead of an exception.
        if (traceStream is not null) trace = new Utf8JsonWriter(traceStream, new JsonWriterOptions { SkipValidation = true });
        engine.Trace.Sink = this;
        engine.Log.AddSink(Logged);
    }

    public int Run { get; set; } = 1;

    public int Passed { get; private set; }

    public int Small { get; private set; }

    public int Big { get; private set; }

    public int Boost { get; private set; }

    public SortedDictionary<string, int> Spawned { get; } = new(StringComparer.Ordinal);

    public List<string> Specials { get; } = new();

    /// <summary>Error lines logged during this run alone (the log counts the whole session).</summary>
    public int Errors => engine.Log.ErrorCount - errorsBefore;

    /// <summary>
    /// The log's error count at the last ResetCounts: with 3 then and 5 now, Errors is 2. It is
    /// zero before the first reset, so Errors then covers the whole session.
    /// </summary>
    private int errorsBefore;

    public void ResetCounts()
    {
        errorsBefore = engine.Log.ErrorCount;
        Passed = Small = Big = Boost = 0;
        Spawned.Clear();
        Specials.Clear();
    }

    public void Event(string name, string? payload)
    {
        // The cases compare with the members' own names, so renaming one changes which event is
        // counted. Other names add to no count but still reach the trace.
        switch (name)
        {
            case nameof(ScoreDetector.OnCollided): Passed++; break;
            case nameof(CollectDetector.OnCollect): Small++; break;
            case nameof(CollectDetector.OnCollectBig): Big++; break;
            case nameof(CollectDetector.OnCollectBoost): Boost++; break;
        }
        if (trace is null) return;
        Begin("event");
        trace.WriteString("name", name);
        if (payload is null) trace.WriteNull("payload");
        else trace.WriteString("payload", payload);
        End();
    }

    public void ObjectCreated(string templatePath, GameObject root)
    {
        Spawned[templatePath] = Spawned.GetValueOrDefault(templatePath) + 1;
        if (trace is null) return;
        Begin("created");
        trace.WriteString("path", templatePath);
        var p = root.Transform.Position;
        var r = root.Transform.Rotation;
        trace.WriteStartArray("position");
        trace.WriteNumberValue(Math.Round(p.X, 4));
        trace.WriteNumberValue(Math.Round(p.Y, 4));
        trace.WriteNumberValue(Math.Round(p.Z, 4));
        trace.WriteEndArray();
        trace.WriteStartArray("rotation");
        trace.WriteNumberValue(Math.Round(r.X, 5));
        trace.WriteNumberValue(Math.Round(r.Y, 5));
        trace.WriteNumberValue(Math.Round(r.Z, 5));
        trace.WriteNumberValue(Math.Round(r.W, 5));
        trace.WriteEndArray();
        var game = GameManager.Instance;
        // Without a GameManager the tier and speed are written as 0, so the line keeps the same
        // fields.
        trace.WriteNumber("tier", game?.currentLvlNumb ?? 0);
        trace.WriteNumber("gameSpeed", Math.Round(game?.gameSpeed ?? 0f, 4));
        End();
    }

    public void SequenceStarted(string name)
    {
        if (IsSpecialLevel(name)) Specials.Add(name);
        if (trace is null) return;
        Begin("sequence");
        trace.WriteString("name", name);
        End();
    }

    /// <summary>Whether a sequence of that name is a special level's.</summary>
    public static bool IsSpecialLevel(string sequenceName) => sequenceName.StartsWith("SpawnSpecial_", StringComparison.Ordinal);

    /// <summary>
    /// End already flushes each object, so at most the last newline still waits in the stream;
    /// flushing the writer flushes the stream too.
    /// </summary>
    public void Flush() => trace?.Flush();

    /// <summary>Writes one log line into the trace (the runner hands in those logged before the game existed).</summary>
    public void Logged(LogLevel level, string line)
    {
        if (trace is null) return;
        Begin("log");
        trace.WriteString("level", level.ToString().ToLowerInvariant());
        trace.WriteString("line", line);
        End();
    }

    private void Begin(string kind)
    {
        trace!.WriteStartObject();
        trace.WriteNumber("run", Run);
        trace.WriteNumber("frame", engine.Time.FrameCount);
        trace.WriteNumber("time", Math.Round(engine.Time.Time, 4));
        trace.WriteString("kind", kind);
    }

    private void End()
    {
        trace!.WriteEndObject();
        // Flush must come before Reset, which drops pending bytes. Reset then lets the next object
        // start as a new root, with no comma in front of it.
        trace.Flush();
        trace.Reset();
        // One happening per line.
        traceStream!.WriteByte((byte)'\n');
    }
}
