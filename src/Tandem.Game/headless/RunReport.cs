/*
 * Turns a run's figures into a single line of JSON. Write takes the end state and timings from
 * RunPerf and the counts from RunRecorder, builds the whole object in memory and hands it to the
 * output in one call. It only reads, so the order is the caller's to keep: RunPerf's Capture and
 * Finish must have run, or their figures are still zero, and the recorder's counts must not have
 * been reset yet.
 */
using System.Text;
using System.Text.Json;

namespace Tandem.Game.Headless;

/// <summary>Writes a run's report as one JSON line (invariant culture, like every file and trace of the game).</summary>
internal static class RunReport
{
    public static void Write(TextWriter output, int run, int seed, GameEngine engine, RunRecorder recorder, RunPerf perf)
    {
        using var buffer = new MemoryStream();
        // This inner block ends before the buffer is read: disposing the writer flushes it, and
        // without that ToArray would miss the pending text. The default options do not indent, so
        // the object holds no line breaks.
        using (var json = new Utf8JsonWriter(buffer))
        {
            var s = perf.State;
            json.WriteStartObject();
            json.WriteNumber("run", run);
            json.WriteNumber("seed", seed);
            json.WriteNumber("frames", perf.Frames);
            json.WriteNumber("seconds", Math.Round(perf.Seconds, 3));
            json.WriteNumber("score", s.Score);
            json.WriteNumber("highScore", s.HighScore);
            json.WriteNumber("level", s.Level);
            json.WriteNumber("levelProgress", Math.Round(s.LevelProgress, 5));
            json.WriteNumber("xpRequired", Math.Round(s.XpRequired, 4));
            json.WriteNumber("totalCollected", s.TotalCollected);
            json.WriteNumber("tier", s.Tier);
            // The float widens to double before it is rounded, which cuts off the widening's tail:
            // 1.1f becomes about 1.10000002 and is written as 1.1.
            json.WriteNumber("gameSpeed", Math.Round(s.GameSpeed, 4));
            json.WriteNumber("spawnTime", Math.Round(s.SpawnTime, 4));
            json.WriteBoolean("gameOver", s.GameOver);
            json.WriteNumber("passed", recorder.Passed);
            json.WriteStartObject("collected");
            json.WriteNumber("small", recorder.Small);
            json.WriteNumber("big", recorder.Big);
            json.WriteNumber("boost", recorder.Boost);
            json.WriteEndObject();
            json.WriteStartObject("spawned");
            // The recorder's dictionary sorts its paths ordinally, so equal counts give equal text
            // whatever order the objects appeared in.
            foreach (var (path, count) in recorder.Spawned) json.WriteNumber(path, count);
            json.WriteEndObject();
            json.WriteStartArray("specials");
            foreach (var name in recorder.Specials) json.WriteStringValue(name);
            json.WriteEndArray();
            json.WriteNumber("errors", recorder.Errors);
            json.WriteStartObject("perf");
            json.WriteNumber("updateMsMean", Math.Round(perf.MeanMs, 4));
            json.WriteNumber("updateMsP99", Math.Round(perf.P99Ms, 4));
            json.WriteNumber("updateMsMax", Math.Round(perf.MaxMs, 4));
            json.WriteNumber("allocatedBytesPerFrame", Math.Round(perf.AllocatedPerFrame, 1));
            json.WriteNumber("steadyFrames", perf.SteadyFrames);
            json.WriteNumber("steadyFramesAllocating", perf.SteadyFramesAllocating);
            // Averaged over the steady frames alone, so frames that made or ended something do not
            // dilute it; the player's bytes below are spread over all the run's frames.
            json.WriteNumber("steadyBytesPerFrame", PerFrame(perf.SteadyBytes, perf.SteadyFrames));
            json.WriteNumber("smallChangeFrames", perf.SmallChangeFrames);
            json.WriteNumber("smallChangeFramesAllocating", perf.SmallChangeFramesAllocating);
            json.WriteNumber("smallChangeBytesPerFrame", PerFrame(perf.SmallChangeBytes, perf.SmallChangeFrames));
            json.WriteNumber("playerFramesAllocating", perf.PlayerFramesAllocating);
            json.WriteNumber("playerBytesPerFrame", PerFrame(perf.PlayerBytes, perf.RunFrames));
            json.WriteNumber("gen0", perf.Gen0);
            json.WriteNumber("gen1", perf.Gen1);
            json.WriteNumber("gen2", perf.Gen2);
            json.WriteNumber("processGen2", perf.ProcessGen2);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        output.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>
    /// The cast keeps the fraction: 1000 bytes over 3 frames give 333.33. Zero frames give 0,
    /// because the division would yield NaN or infinity, which the JSON writer refuses with an
    /// exception.
    /// </summary>
    private static double PerFrame(long bytes, long frames) => frames == 0 ? 0 : Math.Round(bytes / (double)frames, 2);
}
