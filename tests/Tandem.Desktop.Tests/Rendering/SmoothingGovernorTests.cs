/*
 * Feeds made-up frame times, in seconds, to a SmoothingGovernor and reads its On flag. A test
 * first spends the WarmUp frames, mostly through Warm, then feeds stretches of Frames frames, the
 * length after which a changed verdict is expected. Time exists just as the numbers passed in, so
 * no window or clock is needed and results don't depend on the machine.
 */
using Tandem.Desktop.Rendering;

namespace Tandem.Desktop.Tests.Rendering;

/// <summary>The edge smoothing gives way to slow frames and comes back when they are quick, without flickering.</summary>
public sealed class SmoothingGovernorTests
{
    private const float Steady = 1f / 60f;
    private const float Slow = 1f / 30f;
    private const float Quick = 1f / 120f;

    [Fact]
    public void StartUpsSlowFramesAreNotJudged()
    {
        var governor = new SmoothingGovernor();
        // These frames are three times as long as Slow, so counting them would turn the smoothing
        // off.
        Feed(governor, 0.1f, SmoothingGovernor.WarmUp);
        Feed(governor, Steady, SmoothingGovernor.Frames);
        Assert.True(governor.On);
    }

    [Fact]
    public void SteadySixtyKeepsTheSamplesAndAFewStallsDoNotTakeThemAway()
    {
        var governor = Warm();
        // One frame in twenty takes 100 ms, which lifts the mean to about 20.8 ms (5 + 15.8),
        // still well under Slow's 33.3 ms.
        for (var i = 0; i < 10 * SmoothingGovernor.Frames; i++) governor.Frame(i % 20 == 0 ? 0.1f : Steady);
        Assert.True(governor.On);
    }

    [Fact]
    public void SlowFramesTurnTheSamplesOffAndQuickOnesBringThemBackUntilTheThirdFall()
    {
        var governor = Warm();
        for (var fall = 1; fall <= 3; fall++)
        {
            Feed(governor, Slow, SmoothingGovernor.Frames);
            Assert.False(governor.On);
            Feed(governor, Quick, SmoothingGovernor.Frames);
            // Falls 1 and 2 are forgiven after a quick stretch; the third is not, and the longer
            // quick stretch after the loop checks that it stays so.
            Assert.Equal(fall < 3, governor.On);
        }
        Feed(governor, Quick, 5 * SmoothingGovernor.Frames);
        Assert.False(governor.On);
    }

    [Fact]
    public void FramesInBetweenChangeNothing()
    {
        var governor = Warm();
        Feed(governor, Slow, SmoothingGovernor.Frames);
        // Off, at 60 a second: not quick enough to try the samples again.
        Feed(governor, Steady, 5 * SmoothingGovernor.Frames);
        Assert.False(governor.On);
    }

    /// <summary>A governor past its start-up frames.</summary>
    private static SmoothingGovernor Warm()
    {
        var governor = new SmoothingGovernor();
        Feed(governor, Steady, SmoothingGovernor.WarmUp);
        return governor;
    }

    private static void Feed(SmoothingGovernor governor, float seconds, int frames)
    {
        for (var i = 0; i < frames; i++) governor.Frame(seconds);
    }
}
