/*
 * Checks that Text.SetNumber shows the same characters as float.ToString, through both Chars and
 * Content, and that number and string writes replace one another. The last test measures allocated
 * bytes around a run of changing numbers.
 */
using System.Globalization;
using Tandem.Engine.UI;

namespace Tandem.Engine.Tests.UI;

/// <summary>A number written into a text: the same characters as its string, read either way, and no allocation as it changes.</summary>
public sealed class TextNumberTests
{
    /// <summary>
    /// An empty culture name selects the invariant culture. The grouped cases differ by culture:
    /// 12345 reads "12,345" in en-US and "12.345" in de-DE.
    /// </summary>
    [Theory]
    [InlineData(1230f, "", "")]
    [InlineData(75.5f, "", "")]
    [InlineData(12345f, "n0", "en-US")]
    [InlineData(12345f, "n0", "de-DE")]
    public void A_number_reads_as_its_formatted_string(float value, string format, string culture)
    {
        var provider = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        var text = new Text { Content = "old" };

        text.SetNumber(value, format, provider);

        var expected = value.ToString(format, provider);
        Assert.Equal(expected, text.Chars.ToString());
        Assert.Equal(expected, text.Content);
    }

    [Fact]
    public void A_string_written_after_a_number_replaces_it_and_the_same_number_again_changes_nothing()
    {
        var text = new Text();
        text.SetNumber(42f, default, CultureInfo.InvariantCulture);
        text.Content = "LEVEL 2";
        Assert.Equal("LEVEL 2", text.Chars.ToString());

        text.SetNumber(42f, default, CultureInfo.InvariantCulture);
        var shown = text.Content;
        text.SetNumber(42f, default, CultureInfo.InvariantCulture);
        // Same, not Equal: an equal but newly built string would mean the repeated number was
        // treated as a change.
        Assert.Same(shown, text.Content);
    }

    [Fact]
    public void A_number_changing_every_frame_allocates_nothing_once_its_buffer_is_made()
    {
        var text = new Text();
        // The first write makes the buffer, so it must stay outside the measured stretch.
        text.SetNumber(1f, default, CultureInfo.InvariantCulture);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs through 1667 values from one to four digits, ending exactly on 5000.
        for (var score = 2; score <= 5000; score += 3) text.SetNumber((float)score, default, CultureInfo.InvariantCulture);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Content is read only after the measurement, since producing a string may allocate.
        Assert.Equal("5000", text.Content);
    }
}
