using Xunit.Abstractions;

namespace Tandem.Desktop.Tests.Sound;

/// <summary>
/// A slow machine on purpose: the window sleeps in every frame (the hidden --slow-frames option) while it
/// plays the menu and a run into the test's own null sink. The device is fed ahead of the frames, so even
/// frames of 80 ms must leave the sound unbroken: no stretch of 5 ms or more where the device ran dry.
/// </summary>
public sealed class SlowFrameSoundTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData(40)]
    [InlineData(80)]
    public void Slow_frames_never_cut_the_sound(int frameMs)
    {
        var recording = WindowSound.Record(0, "--start", "--slow-frames", frameMs.ToString(System.Globalization.CultureInfo.InvariantCulture), "--quit-after", "12");
        var found = WindowSound.CutTimes(recording.Samples, PulseNullSink.SampleRate);
        var cuts = found.Count;
        output.WriteLine($"{frameMs} ms frames: {cuts} cut(s){string.Concat(found.Select(c => FormattableString.Invariant($" [{c.At:F2} s, {c.Ms:F0} ms]")))}; {recording.Levels}");
        // Without sound there is nothing to cut: the recording must carry the game's mix.
        Assert.True(recording.Levels.Rms > 0.005, $"The sink carried almost nothing: {recording.Levels}.");
        Assert.True(cuts == 0, $"With {frameMs} ms frames the sound cut out {cuts} time(s).");
    }
}
