using System.Diagnostics;
using System.Globalization;
using Tandem.Game.Replay;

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
            // Every value is checked, and the trace file opened, before anything is written anywhere.
            Validate(options);
            var sets = ParseSets(options.Sets);
            var player = Player.Create(options.Bot, options.InputFile, pressStart: true, options.Places);
            using var traceStream = OpenTrace(options.TraceFile);
            return Play(options, sets, player, traceStream, output, errors);
        }
        // A data folder that cannot be made is a bad --data-dir, answered as the window answers it.
        catch (DataFolderException e) when (e.FromCommandLine)
        {
            errors.WriteLine("sim: " + e.Message);
            errors.WriteLine(Usage);
            return 2;
        }
        catch (ArgumentException e)
        {
            errors.WriteLine("sim: " + e.Message);
            errors.WriteLine(Usage);
            return 2;
        }
        // The environment's: TANDEM_DATA_DIR that cannot be used, or another game holding the folder. Two
        // games on one save would lose each other's progress, so the second one does not play at all.
        catch (Exception e) when (e is DataFolderException or DataFolderInUseException)
        {
            errors.WriteLine("sim: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("sim: " + e.Message);
            return 1;
        }
    }

    public const string Usage =
        "usage: tandem sim [--seed N] [--fps F] [--runs K] [--seconds S] [--bot idle|dodger] [--input FILE] [--data-dir DIR] [--set KEY=VALUE]... [--trace FILE] [--place TEMPLATE[@ANGLE]]... [--replay FILE]";

    /// <summary>The longest run --seconds may ask for: an hour of game time.</summary>
    public const float MaxSeconds = 3600f;

    /// <summary>
    /// "--set KEY=VALUE": a key the game saves takes its own type (a whole number, or a float such as Highscore)
    /// and must lie in its range; any other key is an integer, or a float when the value has a decimal point.
    /// </summary>
    public static List<(string Key, int? Int, float? Float)> ParseSets(IEnumerable<KeyValuePair<string, string>> sets)
    {
        var parsed = new List<(string, int?, float?)>();
        foreach (var (key, value) in sets)
        {
            if (string.IsNullOrWhiteSpace(key)) throw new ArgumentException($"--set needs KEY=VALUE, got '={value}'");
            if (key.Length > KeyValueStore.MaxKeyLength)
                throw new ArgumentException($"--set: a key is at most {KeyValueStore.MaxKeyLength} characters, got {key.Length}");
            var isKnown = SaveKeys.Known.TryGet(key, out var known);
            var asFloat = isKnown ? known.Type == StoredType.Float : value.Contains('.');
            if (asFloat)
            {
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    throw new ArgumentException($"--set {key}: '{value}' is not a number");
                if (isKnown && (f < known.Min || f > known.Max))
                    throw new ArgumentException($"--set {key}: {value} is out of range for {known.Describe()}");
                parsed.Add((key, null, f));
            }
            else
            {
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                    throw new ArgumentException(isKnown
                        ? $"--set {key}: '{value}' is not a whole number"
                        : $"--set {key}: '{value}' is not a whole number (write a float with a decimal point)");
                if (isKnown && (i < known.Min || i > known.Max))
                    throw new ArgumentException($"--set {key}: {value} is out of range for {known.Describe()}");
                parsed.Add((key, i, null));
            }
        }
        return parsed;
    }

    private static void Validate(SimOptions o)
    {
        if (!(o.Fps >= 1f && o.Fps <= 1000f)) throw new ArgumentException($"--fps must be between 1 and 1000, got {o.Fps}");
        if (o.Runs < 1) throw new ArgumentException($"--runs must be at least 1, got {o.Runs}");
        if (!(o.Seconds >= 0f && o.Seconds <= MaxSeconds))
            throw new ArgumentException($"--seconds must be from 0 to {MaxSeconds.ToString(CultureInfo.InvariantCulture)}, got {o.Seconds.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>The trace file, created now so that a path that cannot be written is an argument error before anything else is.</summary>
    private static FileStream? OpenTrace(string? path)
    {
        if (path is null) return null;
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder");
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ArgumentException($"--trace: cannot write '{path}' ({e.Message})");
        }
    }

    private static int Play(SimOptions options, List<(string Key, int? Int, float? Float)> sets, IPlayer? player, Stream? traceStream, TextWriter output, TextWriter errors)
    {
        var log = new GameLog();
        // The store's load and write warnings reach the console as in the window, and the trace too: the lines
        // logged before the game (and its trace) exist are kept until then.
        var early = new List<(LogLevel Level, string Line)>();
        log.AddSink((level, line) =>
        {
            if (level != LogLevel.Info) errors.WriteLine($"sim: {(level == LogLevel.Warning ? "warning" : "error")}: {line}");
        });
        void Keep(LogLevel level, string line) => early.Add((level, line));
        log.AddSink(Keep);

        var folder = options.DataDir is null ? null : DataFolder.Resolve(options.DataDir);
        using var folderLock = folder is null ? null : DataFolderLock.Acquire(folder, fromCommandLine: true);
        var store = new KeyValueStore(folder, log, SaveKeys.Known);
        IAnalytics analytics = folder is null ? new NullAnalytics() : new FileAnalytics(folder, log);
        foreach (var (key, i, f) in sets)
        {
            if (i is { } whole) store.SetInt(key, whole);
            else store.SetFloat(key, f!.Value);
        }
        store.Flush();

        var engine = new GameEngine(new EngineOptions { Seed = options.Seed, Store = store, Analytics = analytics, Log = log });
        var recorder = new RunRecorder(engine, traceStream);
        log.RemoveSink(Keep);
        foreach (var (level, line) in early) recorder.Logged(level, line);
        var frameTime = 1f / options.Fps;
        var runLimit = options.Seconds > 0f ? options.Seconds : DefaultRunLimitSeconds;
        // Every run is recorded; with a data folder its tape is kept in runs/ and its line added to the history.
        var runs = options.DataDir is null ? null : new RunLibrary(DataFolder.Resolve(options.DataDir), log);
        var tapes = new TapeRecorder(engine, "sim", runs is null ? null : runs.Keep) { RunLimit = runLimit, ReuseEventLists = true };
        runs?.AttachTo(engine);
        engine.SimulateEffects = false;
        var source = new LiveFrames(player, frameTime);
        try
        {
            GameSetup.Configure(engine);
            var times = new List<double>(65536);
            for (var run = 1; run <= options.Runs; run++)
            {
                recorder.Run = run;
                recorder.ResetCounts();
                var report = PlayOneRun(engine, source, runLimit, (long)((runLimit + 30f) / frameTime), times);
                RunReport.Write(output, run, options.Seed, engine, recorder, report);
                output.Flush();
            }
        }
        finally
        {
            tapes.Detach();
            engine.Shutdown();
            store.Close();
            recorder.Flush();
        }
        return 0;
    }

    /// <summary>
    /// sim --replay: plays a recorded run headless and prints its report as the run printed it. A file that cannot
    /// be played ends in one line and exit code 2; a replay that ends otherwise than the recording, in one line and 1.
    /// </summary>
    public static int Replay(string path, string? traceFile, TextWriter output, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        RunTape tape;
        try
        {
            tape = RunTapeFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            errors.WriteLine("sim: " + e.Message);
            return 2;
        }

        var log = new GameLog();
        using var traceStream = traceFile is null ? null : File.Create(traceFile);
        var engine = new GameEngine(new EngineOptions { Seed = tape.Seed, Store = TapeStart.Store(tape, log), Log = log });
        var start = new TapeStart(engine, tape);
        var recorder = new RunRecorder(engine, traceStream) { Run = tape.Run };
        var check = new TapeRecorder(engine, "replay", null);
        engine.SimulateEffects = false;
        var player = new TapePlayer(tape);
        try
        {
            start.Boot();
            recorder.ResetCounts();
            var runLimit = tape.RunLimit > 0f ? tape.RunLimit : float.PositiveInfinity;
            var report = PlayOneRun(engine, new TapeFrames(player), runLimit, player.FrameCount, new List<double>(), tape.FramesBefore);
            check.Finish();
            RunReport.Write(output, tape.Run, tape.Seed, engine, recorder, report);
            output.Flush();
            if (TapeStart.Difference(tape, check.Last?.Result, player.Frame) is { } difference)
            {
                errors.WriteLine("sim: " + difference);
                return 1;
            }
        }
        finally
        {
            check.Detach();
            recorder.Flush();
            engine.Shutdown();
        }
        return 0;
    }

    /// <summary>Where each frame's time and the player's moves before it come from.</summary>
    private interface IFrameSource
    {
        /// <summary>The player acts; returns the frame's time.</summary>
        float Play(GameEngine engine);

        /// <summary>A frame the runner makes itself (the reload after a cut run): no player, only the time.</summary>
        float TimeOnly(GameEngine engine);
    }

    private sealed class LiveFrames(IPlayer? player, float frameTime) : IFrameSource
    {
        public float Play(GameEngine engine)
        {
            player?.BeforeFrame(engine);
            return frameTime;
        }

        public float TimeOnly(GameEngine engine) => frameTime;
    }

    private sealed class TapeFrames(TapePlayer tape) : IFrameSource
    {
        public float Play(GameEngine engine) => tape.Next(engine);

        public float TimeOnly(GameEngine engine) => tape.Done ? tape.PeekTime : tape.Next(engine);
    }

    /// <summary>From the menu (or the boot scene) through one run to its game over and the reload, or its time limit.</summary>
    private static RunPerf PlayOneRun(GameEngine engine, IFrameSource source, float runLimit, long frameCap, List<double> times, long framesBefore = 0)
    {
        var perf = new RunPerf(times);
        var scene = engine.ActiveScene;
        double? runStart = null;
        GameManager? game = null;
        var frames = framesBefore;
        var stopwatch = new Stopwatch();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var allocated = GC.GetTotalAllocatedBytes(true);
        // The boot scene and the menu are safety-capped too, so a stuck start never hangs the command.
        frameCap += framesBefore;

        while (frames < frameCap)
        {
            // What the frame makes and ends, the player's start press included.
            var mark = FrameMark.Take(engine);
            // Counted on this thread, which runs the whole game, so the runtime's own threads do not blur it.
            var beforePlayer = GC.GetAllocatedBytesForCurrentThread();
            var frameTime = source.Play(engine);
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
                engine.Tick(source.TimeOnly(engine));
                return perf;
            }
            if (engine.QuitRequested) break;
        }
        if (game is not null) perf.Capture(game, runStart is null ? 0 : engine.Time.Time - runStart.Value);
        perf.Finish(frames, gen0, gen1, gen2, allocated);
        return perf;
    }
}
