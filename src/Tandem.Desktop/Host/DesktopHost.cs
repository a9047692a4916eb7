using System.Diagnostics;
using System.Reflection;
using Raylib_cs;
using Tandem.Desktop.Audio;
using Tandem.Desktop.Cli;
using Tandem.Desktop.Rendering;
using Tandem.Desktop.Ui;
using Tandem.Engine.Storage;
using Tandem.Game;
using Tandem.Game.Players;
using Tandem.Game.Replay;

namespace Tandem.Desktop.Host;

/// <summary>
/// The window and its frame loop: input → the player's turn → <see cref="GameEngine.Tick"/> (which calls the
/// renderer) → screenshots → swap. The host decides nothing about the game; it only feeds and shows it.
/// </summary>
public static class DesktopHost
{
    private const double TargetFrameSeconds = 1.0 / 60.0;

    // A stall (a dragged window, a debugger) must not carry the game ahead by more than this.
    private const float MaxFrameSeconds = 0.1f;

    /// <summary>The fonts, the icon and the other pictures the window loads, beside the game's executable.</summary>
    public static string AssetFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    public static string Version =>
        typeof(DesktopHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    public static int Play(PlaySettings settings)
    {
        var launch = StartupTrace.Launch;
        StartupTrace.Mark("command line read");
        // The graphics driver loads while the command line and the data folder are read; the window then finds it loaded.
        var glDriver = GlDriverWarmUp.Take();
        string dataFolder;
        IPlayer? player;
        try
        {
            dataFolder = DataFolder.Resolve(settings.DataDir);
            player = Player.Create(settings.Bot, settings.InputFile, settings.PressStart, settings.Places, settings.Special);
        }
        catch (DataFolderException e) when (!e.FromCommandLine)
        {
            // Not a bad argument: the home folder or TANDEM_DATA_DIR is what cannot be used.
            Console.Error.WriteLine($"tandem: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is DataFolderException or ArgumentException)
        {
            return CommandLine.Fail(e.Message, CommandLine.PlayUsage);
        }

        StartupTrace.Mark("data folder found");
        if (Window.MissingDisplay() is { } why)
        {
            Console.Error.WriteLine($"tandem: {why}");
            return 1;
        }

        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Acquire(dataFolder, settings.DataDir != null);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"tandem: {e.Message}");
            MessageWindow.Show("Tandem is already running", e.Message);
            return 1;
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"tandem: {e.Message}");
            return 1;
        }

        using var held = folderLock;
        StartupTrace.Mark("display answered, data folder locked");
        // The fonts are rasterised while the window opens (from launch); the window then only uploads their pictures.
        var fonts = FontPreparation.Take(AssetFolder);
        var log = new GameLog();
        using var logFile = LogFile.TryOpen(dataFolder, out var noLogFile);
        if (logFile is not null) log.AddSink(logFile.Write);
        log.AddSink(ConsoleLog.Write);
        if (logFile is null) log.Warning($"The log file could not be written in {dataFolder}: {noLogFile}");
        var windowSettings = Settings.Load(dataFolder, log);
        // --fullscreen holds for this launch only; the player's setting stays as stored until they change it.
        if (settings.Fullscreen) windowSettings.Fullscreen = true;
        var asked = settings.SizeGiven ? (settings.Width, settings.Height) : ((int, int)?)null;
        var (width, height) = WindowState.OpeningSize(windowSettings, asked, (settings.Width, settings.Height));
        var window = new WindowState(windowSettings);
        var seed = settings.Seed ?? Random.Shared.Next();
        var runs = new RunLibrary(dataFolder, log);
        var game = new SessionMaker(settings, windowSettings, player, dataFolder, log, logFile, runs);
        // The sound device, the save and the first game are made on a thread of their own while the window
        // opens: none of them needs the window. raylib's log stays quiet until both are done.
        var opening = Task.Factory.StartNew(() =>
        {
            // No sound device (a server, a container) gives null: the game plays silent. The backend says so in
            // one line; raylib's and ALSA's own warnings about it are held back.
            AlsaQuiet.Apply();
            var sound = RaylibAudioBackend.TryCreate(log.Write, log.Warning);
            StartupTrace.Mark("audio device");
            return (sound, game.Make(new KeyValueStore(dataFolder, log, SaveKeys.Known), sound, seed));
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        StartupTrace.Mark("log and settings read");
        if (!Window.Open(width, height, windowSettings.Fullscreen, () => window.Place(settings.SizeGiven),
                fitDisplayScale: !settings.SizeGiven && windowSettings.Window is null, quietAfter: true))
        {
            Console.Error.WriteLine("tandem: the window could not be opened (no usable display or OpenGL 3.3).");
            return 1;
        }
        glDriver?.Dispose();
        StartupTrace.Mark("window open");

        SceneRenderer? renderer = null;
        RaylibAudioBackend? audio = null;
        try
        {
            (audio, var session) = opening.GetAwaiter().GetResult();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (audio is not null) Raylib.SetMasterVolume(windowSettings.Volume);
            StartupTrace.Mark("game made");
            var firstSession = true;
            while (true)
            {
                var (store, engine, attract, tapes) = session;
                var scale = settings.RenderScale is { } chosen ? chosen.Share : windowSettings.RenderScale;
                renderer = new SceneRenderer(engine, AppContext.BaseDirectory, new RenderScale(scale), firstSession ? fonts : null);
                engine.Renderer = renderer;
                if (firstSession) StartupTrace.Mark("renderer made");

                // The sounds are made (or read from their cache) once the first frame is shown, while the title
                // plays: the run's scene is the first to want them.
                var stats = Loop(engine, renderer, attract, settings, windowSettings, window, launch,
                    firstSession ? () => Task.Run(() => Tandem.Game.Sounds.GameSounds.Prepare(dataFolder)) : () => { });
                firstSession = false;
                tapes?.Finish();
                tapes?.Detach();
                if (WatchRequest.Take(engine) is not { } watch)
                {
                    if (settings.Stats) Console.WriteLine(stats.ToJson(renderer.Scale));
                    // A write that failed is waiting out its pause: one more try as the window closes (the store
                    // warns in one line when even that fails).
                    return store.Close() ? 0 : 1;
                }
                // "Watch best run": the game ends here, the replay plays, and a fresh game starts at its menu.
                engine.Shutdown();
                renderer.Dispose();
                renderer = null;
                store.Close();
                if (!Watch(watch, audio, settings, log)) return 0;
                seed = settings.Seed ?? Random.Shared.Next();
                session = game.Make(new KeyValueStore(dataFolder, log, SaveKeys.Known), audio, seed);
            }
        }
        catch (Exception e)
        {
            var path = CrashLog.Write(dataFolder, e, Version, seed);
            Console.Error.WriteLine($"tandem: the game stopped on an error ({e.GetType().Name}: {FirstLine(e.Message)}); "
                + (path is null ? "the crash log could not be written." : $"details in {path}"));
            return 1;
        }
        finally
        {
            if (Raylib.IsWindowReady()) window.Remember();
            renderer?.Dispose();
            audio?.Dispose();
            Window.Close();
        }
    }

    /// <summary>Plays a replay asked for from the menu; false when the window was closed during it.</summary>
    private static bool Watch(string file, RaylibAudioBackend? audio, PlaySettings settings, GameLog log)
    {
        RunTape tape;
        try
        {
            tape = RunTapeFile.Read(file);
        }
        catch (ReplayFileException e)
        {
            log.Warning(e.Message);
            return true;
        }
        var end = new ReplayWatch(tape, file).Run(audio, null, settings.QuitAfter, Stopwatch.StartNew(), log);
        return end == WatchEnd.Escaped;
    }

    private static FrameStats Loop(GameEngine engine, SceneRenderer renderer, IPlayer? player, PlaySettings settings, Settings windowSettings,
        WindowState window, DateTime launch, Action firstFrameShown)
    {
        var stats = new FrameStats();
        var input = new InputPoller(windowSettings.Keys);
        using var shots = new ShotQueue(settings.Shots, engine.Log);
        var clock = Stopwatch.StartNew();
        // Real time counts from launch, so --quit-after and --shot mean the same on a slow start.
        var launchOffset = (DateTime.Now - launch).TotalSeconds;
        var frames = new FrameClock(MaxFrameSeconds);
        var paused = false;
        var presenter = new FramePresenter();
        renderer.BeforeDrawingOnScreen = presenter.ShowWaiting;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            var sinceLaunch = launchOffset + frameStart;
            if (settings.QuitAfter is { } quit && sinceLaunch >= quit) break;
            var dt = frames.Next(frameStart);

            input.Poll(engine.Input);
            if (input.FullscreenToggled())
            {
                windowSettings.Fullscreen = !windowSettings.Fullscreen;
                windowSettings.Save();
            }
            var runOn = Tandem.Game.Run.GameManager.Instance is { gameStarted: true, gameOver: false } && engine.Time.TimeScale > 0f;
            window.Frame(runOn, dt);
            if (input.FrameRateToggled())
            {
                engine.ShowFrameRate = !engine.ShowFrameRate;
                windowSettings.ShowFps = engine.ShowFrameRate;
                windowSettings.Save();
            }
            var playerStart = clock.Elapsed.TotalSeconds;
            player?.BeforeFrame(engine);
            var playerMs = (clock.Elapsed.TotalSeconds - playerStart) * 1000.0;

            // A minimized window shows nothing, so nothing is drawn; the game and its sound keep their pace.
            engine.Renderer = Raylib.IsWindowMinimized() ? null : renderer;
            Raylib.BeginDrawing();
            engine.Tick(dt);
            if (stats.FirstFrameMs is null) StartupTrace.Mark("first frame played and drawn");
            shots.TakeDue(sinceLaunch);
            if (settings.SlowFrameMs > 0) Thread.Sleep(settings.SlowFrameMs);
            presenter.EndFrame(engine.Renderer is not null);
            // One plain line in the log when the game's time stops or runs again, whatever stopped it (a key,
            // the button, the window losing focus), so the log and the window tests can see the pause.
            if ((engine.Time.TimeScale == 0f) != paused)
            {
                paused = !paused;
                engine.Log.Write(paused ? "Paused." : "Resumed.");
            }

            var work = clock.Elapsed.TotalSeconds - frameStart;
            renderer.Scale.Record(work * 1000.0);
            stats.Record(work * 1000.0, renderer.Counts.DrawCalls, renderer.Counts.Triangles, GameSetup.Boosting, playerMs);
            if (stats.FirstFrameMs is null)
            {
                stats.FirstFrame((DateTime.Now - launch).TotalMilliseconds);
                StartupTrace.Mark("first frame on the screen");
                firstFrameShown();
            }
            // Vsync holds a real display to its rate; under a virtual one this wait does.
            if (work < TargetFrameSeconds && !settings.Unpaced) Raylib.WaitTime(TargetFrameSeconds - work);
        }
        return stats;
    }

    private static string FirstLine(string text)
    {
        var cut = text.IndexOf('\n');
        return cut < 0 ? text : text[..cut].TrimEnd();
    }
}
