using System.Diagnostics;
using Tandem.Desktop.Tests.Render;

namespace Tandem.Desktop.Tests.Sound;

/// <summary>
/// The real window played into a PulseAudio null sink of the test's own, recorded from the sink's monitor:
/// what a player's speakers would have carried, as 16-bit stereo samples, with sox's measure of it.
/// </summary>
internal static class WindowSound
{
    public sealed record Recording(SoxLevels Levels, int StreamsOpened, short[] Samples, string GameLog);

    /// <summary>
    /// Stores the sound switch (0 on, 1 off), plays the window with <paramref name="args"/> (which must end it,
    /// e.g. with --quit-after) and returns what the sink played. Skips when the tools, a display or the
    /// server are missing.
    /// </summary>
    public static Recording Record(int sound, params string[] args)
    {
        var missing = PulseNullSink.MissingTools();
        Skip.If(missing.Length > 0, $"The captured-sound test needs {string.Join(", ", missing)} on PATH.");
        using var display = VirtualDisplay.Find(out var noDisplay);
        Skip.If(display is null, $"The captured-sound test needs a display: {noDisplay}.");

        var folder = Directory.CreateTempSubdirectory("tandem-sound-");
        try
        {
            var data = Path.Combine(folder.FullName, "data");
            // A first run's tutorial would hold the run back; the sim also leaves the sound cache for the window.
            var prepared = TandemProcess.Run(null, "sim", "--data-dir", data, "--set", $"Sound={sound}", "--set", "TutorialCheck=1", "--seconds", "1");
            Assert.True(prepared.ExitCode == 0, $"Preparing the store failed ({prepared.ExitCode}):\n{prepared.Errors}");

            using var sink = PulseNullSink.Start(out var noServer);
            Skip.If(sink is null, $"The captured-sound test could not start its own PulseAudio server: {noServer}");
            var raw = Path.Combine(folder.FullName, "sink.raw");
            using var capture = sink.Record(raw);
            var window = RunWindow(display.Name, sink, ["--data-dir", data, .. args]);
            capture.Stop();
            Assert.True(window.ExitCode == 0, $"The window exited with {window.ExitCode}:\n{window.Output}\n{window.Errors}");
            var logFile = Path.Combine(data, "tandem.log");
            var gameLog = window.Output + (File.Exists(logFile) ? File.ReadAllText(logFile) : "");
            Assert.True(gameLog.Contains($"Sound: {PulseNullSink.SampleRate} Hz stereo", StringComparison.Ordinal),
                $"The game did not open the sound device on the test's server:\n{gameLog}\n{window.Errors}\nserver: {sink.Log}");

            var bytes = File.ReadAllBytes(raw);
            var samples = new short[bytes.Length / 2];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
            return new Recording(SoxLevels.Of(raw, PulseNullSink.SampleRate), capture.StreamsOpened, samples, gameLog);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The cuts in a recording: stretches of at least <paramref name="shortestMs"/> where both channels sit at
    /// exact digital zero, between the first and the last sample that sounds. The game's mix always carries its
    /// ambience and music once it has begun, so such a stretch is the device running dry, not a quiet moment.
    /// </summary>
    public static int Cuts(short[] stereo, int sampleRate, double shortestMs = 5) => CutTimes(stereo, sampleRate, shortestMs).Count;

    /// <summary>Where each cut of <see cref="Cuts"/> begins, in seconds from the recording's start, and how long it lasts in ms.</summary>
    public static List<(double At, double Ms)> CutTimes(short[] stereo, int sampleRate, double shortestMs = 5)
    {
        var frames = stereo.Length / 2;
        bool Silent(int frame) => stereo[2 * frame] == 0 && stereo[2 * frame + 1] == 0;
        var first = 0;
        while (first < frames && Silent(first)) first++;
        var last = frames - 1;
        while (last > first && Silent(last)) last--;

        var shortest = (int)(shortestMs * sampleRate / 1000);
        var cuts = new List<(double, double)>();
        var run = 0;
        for (var f = first; f <= last; f++)
        {
            if (Silent(f))
            {
                run++;
                continue;
            }
            if (run >= shortest) cuts.Add(((f - run) / (double)sampleRate, run * 1000.0 / sampleRate));
            run = 0;
        }
        return cuts;
    }

    /// <summary>Runs the built window on <paramref name="display"/>, heard only by <paramref name="sink"/>.</summary>
    private static TandemProcess.Result RunWindow(string display, PulseNullSink sink, string[] args)
    {
        var start = TandemProcess.StartInfo(display, args);
        sink.Serve(start);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(40)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new TandemProcess.Result(-1, stdout.Result, "tandem did not exit by itself within 40 s\n" + stderr.Result);
        }
        return new TandemProcess.Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
