using Tandem.Engine.Audio;
using Tandem.Game.Sounds;

namespace Tandem.Game.Tests.Sound;

/// <summary>The helpers the music is written with: note names, tones that fit a loop, and wrapping a tail onto the head.</summary>
public class SoundKitTests
{
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("D5", 587.33f)]
    [InlineData("F#4", 369.99f)]
    [InlineData("Gb4", 369.99f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("B2", 123.47f)]
    [InlineData("E2", 82.41f)]
    public void Note_names_give_their_equal_tempered_pitch(string note, float hz) =>
        Assert.Equal(hz, SoundKit.Hz(note), 0.01f);

    [Fact]
    public void A_note_name_that_is_not_one_is_refused() => Assert.Throws<ArgumentException>(() => SoundKit.Hz("H4"));

    [Theory]
    [InlineData(49f, 6f)]
    [InlineData(293.66f, 4.8f)]
    public void A_snapped_tone_fits_whole_cycles_into_its_loop(float hz, float loop)
    {
        var snapped = SoundKit.Snap(hz, loop);
        var cycles = snapped * loop;
        Assert.Equal(MathF.Round(cycles), cycles, 0.001f);
        Assert.InRange(Math.Abs(snapped - hz), 0, 0.5f / loop);

        // So the tone's last sample runs on into its first as any two neighbours do.
        var tone = Wavetable.Sine.Play(snapped, loop);
        var step = MathF.Abs(tone[1] - tone[0]);
        Assert.InRange(MathF.Abs(tone[0] - tone[^1]), 0, step * 1.01f);
    }

    [Fact]
    public void Folding_lays_what_rings_past_the_end_over_the_start()
    {
        var loop = 0.01f;
        var n = Synth.Length(loop);
        var rendered = new float[n + 10];
        rendered[3] = 1f;
        rendered[n + 3] = 0.5f;
        rendered[n + 9] = 0.25f;

        var folded = SoundKit.Fold(rendered, loop);

        Assert.Equal(n, folded.Length);
        Assert.Equal(1.5f, folded[3]);
        Assert.Equal(0.25f, folded[9]);
        Assert.Equal(1.75f, folded.Sum(), 5);
    }

    [Fact]
    public void The_score_reads_a_bar_a_line_and_holds_each_note_to_the_next()
    {
        var notes = MusicScore.Read("""
            D5 - - . A4 - - -
            - - B4 . . . E5 .
            """);

        Assert.Equal([(0, 3, "D5"), (4, 6, "A4"), (10, 1, "B4"), (14, 1, "E5")], notes);
        Assert.Throws<FormatException>(() => MusicScore.Read("D5 - - -"));
        // The game's own tune is read the same way and sounds every note of it.
        Assert.All(MusicScore.Melody, n => Assert.InRange(SoundKit.Hz(n.Note), 300f, 1000f));
        Assert.Equal(MusicScore.Bars, MusicScore.Harmony.Length);
    }
}
