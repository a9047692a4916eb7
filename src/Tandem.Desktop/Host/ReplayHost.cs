/*
 * Plays one recorded run in a window and returns an exit code. The tape is read and the display
 * checked first, so a failure in either ends with a line on stderr before a window exists. Then
 * come the volume, the window and the audio, and ReplayWatch runs the frames until the replay is
 * left; audio and window are released in reverse order, even after an exception.
 */
using System.Diagnostics;
using Raylib_cs;
using Tandem.Desktop.Audio;
using Tandem.Desktop.Cli;
using Tandem.Engine.Storage;
using Tandem.Game.Replay;

namespace Tandem.Desktop.Host;

/// <summary>How <c>tandem replay</c> is asked to play.</summary>
public sealed record ReplaySettings
{
    public required string File { get; init; }

    public string? DataDir { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Seconds on the clock that Play starts first, so reading the tape and opening the window
    /// count towards it; null sets no limit.
    /// </summary>
    public double? QuitAfter { get; init; }

    public IReadOnlyList<Shot> Shots { get; init; } = [];
}

/// <summary><c>tandem replay FILE</c>: one recorded run, in a window of its own.</summary>
public static class ReplayHost
{
    public static int Play(ReplaySettings settings)
    {
        var launch = Stopwatch.StartNew();
        RunTape tape;
        try
        {
            tape = RunTapeFile.Read(settings.File);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine($"tandem: {e.Message}");
            return CommandLine.BadArguments;
        }
        if (Window.MissingDisplay() is { } why)
        {
            Console.Error.WriteLine($"tandem: {why}");
            return 1;
        }

        var log = new GameLog();
        log.AddSink(ConsoleLog.Write);
        // The settings only lend the volume; a replay writes nothing to the data folder.
        var volume = 1f;
        try
        {
            // When the data folder can't be resolved, the volume stays at 1 and the replay goes
            // on.
            volume = Settings.Load(DataFolder.Resolve(settings.DataDir), log).Volume;
        }
        catch (DataFolderException)
        {
        }

        // The window opens at the size the run was played in, unless asked otherwise.
        var width = settings.Width ?? Math.Clamp((int)tape.ScreenSize.X, Window.MinWidth, 4096);
        // Only the tape's size is clamped: a recorded height of 5000 opens at 4096, while a
        // requested height passes as given.
        var height = settings.Height ?? Math.Clamp((int)tape.ScreenSize.Y, Window.MinHeight, 4096);
        if (!Window.Open(width, height, settings.Fullscreen))
        {
            Console.Error.WriteLine("tandem: the window could not be opened (no usable display or OpenGL 3.3).");
            return 1;
        }
        RaylibAudioBackend? audio = null;
        try
        {
            AlsaQuiet.Apply();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            // Null is accepted: the volume call is skipped and the run plays without a backend.
            audio = RaylibAudioBackend.TryCreate(log.Write, log.Warning);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (audio is not null) Raylib.SetMasterVolume(volume);
            var watch = new ReplayWatch(tape, settings.File);
            using (var shots = new ShotQueue(settings.Shots, log)) watch.Run(audio, shots, settings.QuitAfter, launch, log);
            // Difference is set only at the tape's end, so a replay left early also returns 0.
            return watch.Difference is null ? 0 : 1;
        }
        finally
        {
            audio?.Dispose();
            Window.Close();
        }
    }
}
