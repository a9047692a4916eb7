using System.Diagnostics;
using System.Globalization;

namespace Tandem.Game.Headless;

/// <summary>
/// The sim command: plays the real game with no window and no sound device, at a fixed frame time, seeded,
/// as fast as the machine allows, and prints one JSON line per run.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>A run that never ends (an idle bot with no obstacles) is cut here when no --seconds is given.</summary>
    public const float DefaultRunLimitSeconds = 1800f;

    /// <summary>Runs the game as <paramref name="options"/> ask; one JSON line per run on <paramref name="output"/>. Returns the exit code.</summary>
    public static int Run(SimOptions options, TextWriter output, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        try
        {
            Validate(options);
            var sets = ParseSets(options.Sets);
            var player = Player.Create(options.Bot, options.InputFile, pressStart: true, options.Places);
            return Play(options, sets, player, output);
        }
        // A data folder that cannot be made is a bad --data-dir, answered as the window answers it.
        catch (Exception e) when (e is ArgumentException or DataFolderException)
        {
            errors.WriteLine("sim: " + e.Message);
            errors.WriteLine(Usage);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("sim: " + e.Message);
            return 1;
        }
    }

    public const string Usage =
        "usage: tandem sim [--seed N] [--fps F] [--runs K] [--seconds S] [--bot idle|dodger] [--input FILE] [--data-dir DIR] [--set KEY=VALUE]... [--trace FILE] [--place TEMPLATE[@ANGLE]]...";

    /// <summary>"--set KEY=VALUE": an integer, or a float when the value has a decimal point.</summary>
    public static List<(string Key, int? Int, float? Float)> ParseSets(IEnumerable<KeyValuePair<string, string>> sets)
    {
        var parsed = new List<(string, int?, float?)>();
        foreach (var (key, value) in sets)
        {
            if (string.IsNullOrWhiteSpace(key)) throw new ArgumentException($"--set needs KEY=VALUE, got '={value}'");
            if (value.Contains('.'))
            {
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    throw new ArgumentException($"--set {key}: '{value}' is not a number");
                parsed.Add((key, null, f));
            }
            else
            {
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                    throw new ArgumentException($"--set {key}: '{value}' is not a whole number (write a float with a decimal point)");
                parsed.Add((key, i, null));
            }
        }
        return parsed;
    }

    private static void Validate(SimOptions o)
    {
        if (!(o.Fps >= 1f && o.Fps <= 1000f)) throw new ArgumentException($"--fps must be between 1 and 1000, got {o.Fps}");
        if (o.Runs < 1) throw new ArgumentException($"--runs must be at least 1, got {o.Runs}");
        if (!(o.Seconds >= 0f) || float.IsInfinity(o.Seconds)) throw new ArgumentException($"--seconds must be 0 or more, got {o.Seconds}");
    }

    private static int Play(SimOptions options, List<(string Key, int? Int, float? Float)> sets, IPlayer? player, TextWriter output)
    {
        var log = new GameLog();
        IKeyValueStore store = options.DataDir is null
            ? new KeyValueStore(null, log)
            : new KeyValueStore(DataFolder.Resolve(options.DataDir), log);
        IAnalytics analytics = options.DataDir is null
            ? new NullAnalytics()
            : new FileAnalytics(DataFolder.Resolve(options.DataDir), log);
        foreach (var (key, i, f) in sets)
        {
            if (i is { } whole) store.SetInt(key, whole);
            else store.SetFloat(key, f!.Value);
        }
        store.Flush();

        using var traceStream = options.TraceFile is null ? null : File.Create(options.TraceFile);
        var engine = new GameEngine(new EngineOptions { Seed = options.Seed, Store = store, Analytics = analytics, Log = log });
        var recorder = new RunRecorder(engine, traceStream);
        engine.SimulateEffects = false;
        var frameTime = 1f / options.Fps;
        var runLimit = options.Seconds > 0f ? options.Seconds : DefaultRunLimitSeconds;
        try
        {
            GameSetup.Configure(engine);
            for (var run = 1; run <= options.Runs; run++)
            {
                recorder.Run = run;
                recorder.ResetCounts();
                var report = PlayOneRun(engine, player, frameTime, runLimit);
                RunReport.Write(output, run, options.Seed, engine, recorder, report);
                output.Flush();
            }
        }
        finally
        {
            recorder.Flush();
            engine.Shutdown();
            store.Flush();
        }
        return 0;
    }

    /// <summary>From the menu (or the boot scene) through one run to its game over and the reload, or its time limit.</summary>
    private static RunPerf PlayOneRun(GameEngine engine, IPlayer? player, float frameTime, float runLimit)
    {
        var perf = new RunPerf();
        var scene = engine.ActiveScene;
        double? runStart = null;
        GameManager? game = null;
        var frames = 0L;
        var stopwatch = new Stopwatch();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var allocated = GC.GetTotalAllocatedBytes(true);
        // The boot scene and the menu are safety-capped too, so a stuck start never hangs the command.
        var frameCap = (long)((runLimit + 30f) / frameTime);

        while (frames < frameCap)
        {
            // What the frame makes and ends, the player's start press included.
            var mark = FrameMark.Take(engine);
            // Counted on this thread, which runs the whole game, so the runtime's own threads do not blur it.
            var beforePlayer = GC.GetAllocatedBytesForCurrentThread();
            player?.BeforeFrame(engine);
            var beforeTick = GC.GetAllocatedBytesForCurrentThread();
            stopwatch.Restart();
            engine.Tick(frameTime);
            stopwatch.Stop();
            var tickBytes = GC.GetAllocatedBytesForCurrentThread() - beforeTick;
            var change = mark.Since(engine);
            frames++;

            if (engine.ActiveScene.Name == GameSetup.GameScene)
            {
                game = GameManager.Instance;
                if (runStart is null && game is { gameStarted: true })
                {
                    runStart = engine.Time.Time;
                    scene = engine.ActiveScene;
                }
            }
            if (runStart is not null && engine.ActiveScene != scene)
            {
                // Game over reloaded the scene: the run is over and the next menu is up.
                perf.Finish(frames, gen0, gen1, gen2, allocated);
                return perf;
            }
            if (runStart is not null)
            {
                perf.Add(stopwatch.Elapsed.TotalMilliseconds, tickBytes, change, beforeTick - beforePlayer);
                perf.Capture(game!, engine.Time.Time - runStart.Value);
            }
            if (runStart is not null && engine.Time.Time - runStart.Value >= runLimit)
            {
                perf.Finish(frames, gen0, gen1, gen2, allocated);
                // The next run starts from a fresh menu, as after a restart.
                engine.ReloadActiveScene();
                engine.Tick(frameTime);
                return perf;
            }
            if (engine.QuitRequested) break;
        }
        if (game is not null) perf.Capture(game, runStart is null ? 0 : engine.Time.Time - runStart.Value);
        perf.Finish(frames, gen0, gen1, gen2, allocated);
        return perf;
    }
}
