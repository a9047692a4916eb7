using System.Diagnostics;
using Tandem.Desktop.Tests.Render;
using Xunit.Abstractions;

namespace Tandem.Desktop.Tests.Sound;

/// <summary>
/// The real window played for eight seconds (the silent boot scene, the menu, the start of a run) into a
/// PulseAudio null sink of the test's own, recorded from the sink's monitor and measured by sox. With the
/// stored sound switch on, the device must carry a clearly audible, unclipped mix; with it off, the game
/// still opens its stream on the sink but nothing may sound through it.
/// </summary>
public sealed class CapturedSoundTests(ITestOutputHelper output)
{
    private const string QuitAfter = "8";

    // The boot scene is silent for its first four seconds, so eight seconds hold about four of sound; the
    // menu and run measure near -24 dBFS RMS over the whole capture, this is 16 dB under that.
    private const double AudibleRms = 0.01;
    private const double ClippedPeak = 0.99;
    // Under one step of 16-bit audio in RMS: a mix held at zero, not merely quiet.
    private const double SilentRms = 1.0 / 32768;
    private const double SilentPeak = 2.0 / 32768;

    [SkippableFact]
    public void Sound_on_is_heard_on_the_device_unclipped()
    {
        var heard = PlayAndRecord(sound: 0);
        Assert.True(heard.Levels.Rms > AudibleRms, $"With sound on the device carried only {heard.Levels}.");
        Assert.True(heard.Levels.Peak < ClippedPeak, $"With sound on the mix clipped: {heard.Levels}.");
    }

    [SkippableFact]
    public void Sound_off_leaves_the_device_silent()
    {
        var heard = PlayAndRecord(sound: 1);
        // Silence proves the switch only if the game's stream did reach the sink.
        Assert.True(heard.StreamsOpened > 0, "With sound off the game opened no stream on the sink, so its silence proves nothing.");
        Assert.True(heard.Levels.Rms < SilentRms && heard.Levels.Peak < SilentPeak, $"With sound off the device carried {heard.Levels}.");
    }

    private sealed record Heard(SoxLevels Levels, int StreamsOpened);

    /// <summary>Stores the switch, plays the window into a fresh null sink and measures what the sink played.</summary>
    private Heard PlayAndRecord(int sound)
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
            using var capture = sink.Record(Path.Combine(folder.FullName, "sink.raw"));
            var window = RunWindow(display.Name, sink, "--data-dir", data, "--start", "--quit-after", QuitAfter);
            capture.Stop();
            Assert.True(window.ExitCode == 0, $"The window exited with {window.ExitCode}:\n{window.Output}\n{window.Errors}");
            Assert.True(window.Output.Contains($"Sound: {PulseNullSink.SampleRate} Hz stereo", StringComparison.Ordinal),
                $"The game did not open the sound device on the test's server:\n{window.Output}\n{window.Errors}\nserver: {sink.Log}");

            var heard = new Heard(SoxLevels.Of(capture.RawFile, PulseNullSink.SampleRate), capture.StreamsOpened);
            output.WriteLine($"Sound={sound}: {heard.Levels}, {heard.StreamsOpened} stream(s) opened on the sink");
            return heard;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Runs the built window (tandem.dll beside the tests) on <paramref name="display"/>, heard only by <paramref name="sink"/>.</summary>
    private static TandemProcess.Result RunWindow(string display, PulseNullSink sink, params string[] args)
    {
        var start = TandemProcess.StartInfo(display, args);
        sink.Serve(start);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new TandemProcess.Result(-1, stdout.Result, "tandem did not exit by itself within 30 s\n" + stderr.Result);
        }
        return new TandemProcess.Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
