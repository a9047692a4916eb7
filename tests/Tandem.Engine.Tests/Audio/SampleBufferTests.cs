/*
 * Checks who ends a SampleBuffer's life: the scratch open when it was made, an explicit Dispose,
 * or the AudioClip that holds it. A buffer given back reports length zero, which is how the tests
 * tell it from a live one.
 */
using Tandem.Engine.Audio;

namespace Tandem.Engine.Tests.Audio;

/// <summary>Samples kept outside the managed heap: given back when their work ends, and never read once gone.</summary>
public class SampleBufferTests
{
    [Fact]
    public void A_scratch_gives_back_what_its_work_made_even_on_the_threads_it_started_but_keeps_the_finished_sound()
    {
        // Made before the scratch opens, so closing the scratch must leave it alone.
        var outside = new SampleBuffer(8);
        SampleBuffer kept, step, inTask = null!;
        using (var scratch = SampleScratch.Open())
        {
            step = Synth.Sine(440f, 0.01f);
            // Made on another thread the work started, as the music's parts are.
            var beside = new Thread(() => inTask = Synth.WhiteNoise(0.01f));
            beside.Start();
            // The join makes sure the buffer exists before the scratch closes.
            beside.Join();
            // Gain returns a new buffer, so step is left as an intermediate that the scratch must
            // end.
            kept = scratch.Keep(Synth.Gain(step, 0.5f));
        }

        Assert.Equal(0, step.Length);
        Assert.Equal(0, inTask.Length);
        Assert.Equal(Synth.Length(0.01f), kept.Length);
        Assert.Equal(8, outside.Length);
        // Reads a sample as well as the length, to show the kept sound's contents survived: sample
        // 1 of the sine, halved.
        Assert.Equal(0.5f * MathF.Sin(2f * MathF.PI * 440f / Synth.SampleRate), kept[1], 5);
    }

    [Fact]
    public void A_scratch_inside_another_gives_back_only_its_own_and_the_outer_one_the_rest()
    {
        SampleBuffer outerStep, innerStep, innerKept;
        using (var outer = SampleScratch.Open())
        {
            outerStep = new SampleBuffer(4);
            using (var inner = SampleScratch.Open())
            {
                innerStep = new SampleBuffer(4);
                // Leaving the inner scratch passes this buffer to the outer one.
                innerKept = inner.Keep(new SampleBuffer(4));
            }
            Assert.Equal(0, innerStep.Length);
            Assert.Equal(4, outerStep.Length);
            Assert.Equal(4, innerKept.Length);
        }
        Assert.Equal(0, outerStep.Length);
        // Kept out of the inner scratch only: the outer one still ends it.
        Assert.Equal(4, innerKept.Length);
    }

    [Fact]
    public void A_buffer_reads_and_writes_like_an_array_and_a_given_back_one_has_nothing_to_read()
    {
        var buffer = new SampleBuffer([1f, 2f, 3f]);
        // Reads and writes through the indexer: 2 + 5 gives 7, and the sum becomes 11.
        buffer[1] += 5f;

        Assert.Equal([1f, 7f, 3f], buffer.ToArray());
        Assert.Equal(11f, buffer.Sum());
        Assert.Throws<IndexOutOfRangeException>(() => buffer[3]);
        Assert.Throws<IndexOutOfRangeException>(() => buffer[-1]);

        buffer.Dispose();
        // A second Dispose must do no harm.
        buffer.Dispose();
        Assert.Equal(0, buffer.Length);
        Assert.Throws<IndexOutOfRangeException>(() => buffer[0]);
        Assert.True(buffer.Span.IsEmpty);
    }

    [Fact]
    public void A_clip_given_back_plays_as_silence_that_ends_at_once()
    {
        var clip = new AudioClip("gone", new SampleBuffer([0.5f, 0.5f, 0.5f]));
        Assert.Equal(3, clip.Samples.Length);

        clip.Dispose();

        Assert.True(clip.Samples.IsEmpty);
        Assert.Equal(0f, clip.Length);
    }
}
