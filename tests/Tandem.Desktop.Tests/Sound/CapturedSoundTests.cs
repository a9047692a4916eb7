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
        var recording = WindowSound.Record(sound, "--start", "--quit-after", QuitAfter);
        var heard = new Heard(recording.Levels, recording.StreamsOpened);
        output.WriteLine($"Sound={sound}: {heard.Levels}, {heard.StreamsOpened} stream(s) opened on the sink");
        return heard;
    }
}
