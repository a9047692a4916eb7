using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tandem.Desktop.Audio;
using Tandem.Desktop.Rendering;
using Tandem.Game.Replay;

namespace Tandem.Desktop.Host;

/// <summary>How a watched replay ended.</summary>
public enum WatchEnd { Escaped, WindowClosed, TimeUp }

/// <summary>
/// Plays a recorded run in the open window at its own pace: each real frame hands the game as many recorded
/// frames as their recorded times fill (space pauses, the right arrow doubles the speed, the left arrow halves it,
/// Escape ends). The run's own engine, with its save in memory, so nothing of the replay is kept.
/// </summary>
public sealed class ReplayWatch
{
    private const double TargetFrameSeconds = 1.0 / 60.0;
    private const int MaxSpeed = 16;
    private const int MaxFramesPerRealFrame = 64;

    private readonly RunTape tape;
    private readonly string name;

    public ReplayWatch(RunTape tape, string name)
    {
        this.tape = tape;
        this.name = name;
    }

    /// <summary>Set when the replay reached its end and ended otherwise than the recording: one line saying how.</summary>
    public string? Difference { get; private set; }

    public bool ReachedEnd { get; private set; }

    /// <param name="quitAt">Seconds since <paramref name="launch"/> after which the window closes (--quit-after).</param>
    public WatchEnd Run(RaylibAudioBackend? audio, ShotQueue? shots, double? quitAt, Stopwatch launch, GameLog log)
    {
        var engine = new GameEngine(new EngineOptions { Seed = tape.Seed, Store = TapeStart.Store(tape, log), Log = log, AudioBackend = audio });
        engine.Log.AddSink(ConsoleLog.Write);
        var start = new TapeStart(engine, tape);
        var check = new TapeRecorder(engine, "replay", null);
        var renderer = new SceneRenderer(engine, AppContext.BaseDirectory);
        var overlay = new ReplayOverlay();
        try
        {
            start.Boot();
            var player = new TapePlayer(tape);
            var speed = 1;
            var paused = false;
            double due = 0, played = 0;
            var last = launch.Elapsed.TotalSeconds;
            while (true)
            {
                if (Raylib.WindowShouldClose()) return WatchEnd.WindowClosed;
                var frameStart = launch.Elapsed.TotalSeconds;
                if (quitAt is { } quit && frameStart >= quit) return WatchEnd.TimeUp;
                var realDt = Math.Clamp(frameStart - last, 0, 0.1);
                last = frameStart;
                // raylib's queue of pressed keys, so a tap quicker than a frame still counts.
                for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
                {
                    if (key == KeyboardKey.Escape) return WatchEnd.Escaped;
                    if (key == KeyboardKey.Space) paused = !paused;
                    if (key == KeyboardKey.Right) speed = Math.Min(MaxSpeed, speed * 2);
                    if (key == KeyboardKey.Left) speed = Math.Max(1, speed / 2);
                }

                if (!paused && !player.Done) due += realDt * speed;
                var ticks = 0;
                while (!player.Done && played + player.PeekTime <= due + 1e-9 && ticks < MaxFramesPerRealFrame)
                {
                    var dt = player.Next(engine);
                    engine.Tick(dt);
                    played += dt;
                    ticks++;
                }
                // A machine too slow for the speed asked drops the backlog rather than racing to catch up.
                if (due - played > 0.25) due = played;
                if (player.Done && !ReachedEnd)
                {
                    ReachedEnd = true;
                    check.Finish();
                    Difference = TapeStart.Difference(tape, check.Last?.Result, player.Frame);
                    if (Difference is not null) Console.Error.WriteLine($"tandem: {name}: {Difference}");
                }

                Raylib.BeginDrawing();
                if (!Raylib.IsWindowMinimized()) renderer.Render(engine.ActiveScene);
                overlay.Draw(Status(player, speed, paused), player.FrameCount == 0 ? 1f : (float)player.Frame / player.FrameCount);
                shots?.TakeDue(frameStart);
                Raylib.EndDrawing();

                var work = launch.Elapsed.TotalSeconds - frameStart;
                if (work < TargetFrameSeconds) Raylib.WaitTime(TargetFrameSeconds - work);
            }
        }
        finally
        {
            check.Detach();
            engine.Shutdown();
            renderer.Dispose();
            overlay.Dispose();
        }
    }

    private string Status(TapePlayer player, int speed, bool paused)
    {
        if (ReachedEnd)
        {
            var score = tape.Result.Score.ToString("n0", CultureInfo.CurrentCulture);
            return Difference is null ? $"END OF REPLAY · SCORE {score} · ESC" : "END OF REPLAY · NOT THE SAME RUN · ESC";
        }
        var pace = paused ? "PAUSED" : speed == 1 ? "REPLAY" : $"REPLAY x{speed}";
        return $"{pace} · SPACE PAUSE · RIGHT FASTER · ESC";
    }
}
