using Tandem.Desktop.Rendering;

namespace Tandem.Desktop.Tests.Rendering;

/// <summary>
/// The render scale: by hand it holds whatever the frames do; automatic, it steps down while frames run long, back
/// up while they are short, and a load that only a lower scale can carry makes it settle rather than go up and down.
/// </summary>
public sealed class RenderScaleTests
{
    [Theory]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.2f, RenderScale.Lowest)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void AScaleSetByHandHoldsWhateverTheFramesDo(float chosen, float held)
    {
        var scale = new RenderScale(chosen);
        Play(scale, 600, _ => 40.0);
        Assert.Equal(held, scale.Current);
        Play(scale, 600, _ => 2.0);
        Assert.Equal(held, scale.Current);
    }

    [Fact]
    public void TheAutomaticScaleStepsDownWhileFramesRunLongAndBackUpWhenTheyAreShort()
    {
        var scale = new RenderScale(null);
        Assert.False(scale.Fixed);
        Assert.Equal(1f, scale.Current);

        // A hitch now and then (one frame in thirty) is not a slow window.
        Play(scale, 600, i => i % RenderScale.Window == 0 ? 80.0 : 8.0);
        Assert.Equal(1f, scale.Current);

        // A picture whose pixels are nearly all of the frame: 40 ms at full size, 10 ms at half. Each step down is
        // kept once the windows after it show what it bought.
        Play(scale, RenderScale.Window * (RenderScale.JudgeWindows + 1) * 3, _ => 40.0 * scale.Current * scale.Current);
        Assert.Equal(1f - 3 * RenderScale.Step, scale.Current);
        Play(scale, 6000, _ => 40.0 * scale.Current * scale.Current);
        Assert.Equal(RenderScale.Lowest, scale.Current);
        Assert.Equal(0, scale.StepsTakenBack);

        Play(scale, 6000, _ => 5.0);
        Assert.Equal(1f, scale.Current);
    }

    [Fact]
    public void ALoadOnlyALowerScaleCarriesSettlesItInsteadOfFlickering()
    {
        // Frames cost 4 ms plus 14 ms for a full picture (by its pixels): 18 ms at full scale (too long), 14.7 ms at
        // seven eighths (fine, yet not short enough that the step up would stay fine).
        var scale = new RenderScale(null);
        var changes = 0;
        var last = scale.Current;
        for (var i = 0; i < 60 * 120; i++)
        {
            scale.Record(4.0 + 14.0 * scale.Current * scale.Current);
            if (scale.Current != last) changes++;
            last = scale.Current;
        }
        Assert.Equal(1f - RenderScale.Step, scale.Current);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void AStepUpThatRunsLongIsTakenBackAndTriedAgainOnlyAfterLonger()
    {
        // 13 ms at three quarters, 16.5 ms at seven eighths: each step up is taken back, ever more rarely.
        var scale = new RenderScale(null);
        for (var i = 0; i < RenderScale.Window * 20 && scale.Current > 0.75f; i++)
            scale.Record(scale.Current > 0.9f ? 30.0 : scale.Current > 0.8f ? 16.5 : 9.0);
        Assert.Equal(0.75f, scale.Current);
        var ups = new List<int>();
        for (var i = 0; i < 60 * 300; i++)
        {
            var before = scale.Current;
            scale.Record(scale.Current > 0.8f ? 16.5 : 9.0);
            if (scale.Current > before) ups.Add(i);
        }
        Assert.Equal(0.75f, scale.Current);
        Assert.True(ups.Count is >= 3 and <= 8, $"{ups.Count} steps up in five minutes");
        for (var i = 2; i < ups.Count; i++) Assert.True(ups[i] - ups[i - 1] > ups[i - 1] - ups[i - 2]);
    }

    [Theory]
    // Pixels cost next to nothing: a smaller picture buys under a tenth of a millisecond; back to full size.
    [InlineData(16.0, 0.5, 1f, true)]
    // A smaller picture buys 1.2 ms of 16 (7 %): too little to be worth a blurrier tunnel.
    [InlineData(11.0, 5.0, 1f, true)]
    // Just over the line: 1.4 ms of 16 (9 %) at seven eighths, which brings the frame to 14.6 ms.
    [InlineData(10.0, 6.0, 0.875f, false)]
    // Pixels are most of the frame: down to five eighths (11.8 ms) and it stays there.
    [InlineData(4.0, 20.0, 0.625f, false)]
    // A frame over budget however small its picture: steps that do not pay are given up, full size stays.
    [InlineData(25.0, 1.0, 1f, true)]
    public void AStepDownIsKeptOnlyWhenTheSmallerPictureMakesTheFrameShorter(
        double fixedMs, double fullPictureMs, float settled, bool takenBack)
    {
        var scale = new RenderScale(null);
        var framesBelowFull = 0;
        var frames = 60 * 120;
        for (var i = 0; i < frames; i++)
        {
            scale.Record(fixedMs + fullPictureMs * scale.Current * scale.Current);
            if (i >= frames / 2 && scale.Current < settled) framesBelowFull++;
        }
        Assert.Equal(settled, scale.Current);
        Assert.Equal(takenBack, scale.StepsTakenBack > 0);
        // Settled: in the second minute it is (almost) never below where it settled, and it barely changes.
        Assert.True(framesBelowFull <= RenderScale.Window * RenderScale.JudgeWindows, $"{framesBelowFull} frames below {settled}");
        Assert.True(scale.StepsDown + scale.StepsUp <= 8, $"{scale.StepsDown} down, {scale.StepsUp} up");
    }

    [Fact]
    public void AStepDownThatShortensOnlyTheSlowFramesIsKept()
    {
        // A paced window whose picture is shown a frame late: four frames in five fit their rasterizing in the wait
        // (7 ms whatever the size); the fifth does not, and its time follows the picture: 20 ms at full size, 17.2 at
        // seven eighths, 14.75 at three quarters.
        var scale = new RenderScale(null);
        Play(scale, 60 * 60, i => i % 5 == 0 ? 8.0 + 12.0 * scale.Current * scale.Current : 7.0);
        Assert.Equal(0.75f, scale.Current);
        Assert.Equal(0, scale.StepsTakenBack);
    }

    [Fact]
    public void AStepDownThatDidNotPayIsTriedAgainOnlyAfterLongerAndLonger()
    {
        // 16.3 ms whatever the size of the picture, for ten minutes.
        var scale = new RenderScale(null);
        var downs = new List<int>();
        for (var i = 0; i < 60 * 600; i++)
        {
            var before = scale.Current;
            scale.Record(16.0 + 0.3 * scale.Current * scale.Current);
            if (scale.Current < before) downs.Add(i);
        }
        Assert.Equal(1f, scale.Current);
        Assert.Equal(downs.Count, scale.StepsTakenBack);
        Assert.True(downs.Count is >= 3 and <= 6, $"{downs.Count} tries in ten minutes");
        Assert.True(downs[1] - downs[0] >= 60 * 60, "the first try is not repeated within a minute");
        for (var i = 2; i < downs.Count; i++) Assert.True(downs[i] - downs[i - 1] > downs[i - 1] - downs[i - 2]);
    }

    [Fact]
    public void WhenTheLoadEasesItStepsUpByWhatTheStepDownBoughtThoughFramesStayOverTheLowMark()
    {
        // 10 ms fixed + 8 ms of pixels: 18 ms at full size, 14.5 at three quarters, where it stays.
        var scale = new RenderScale(null);
        var fixedMs = 10.0;
        Play(scale, 60 * 30, _ => fixedMs + 8.0 * scale.Current * scale.Current);
        Assert.Equal(0.75f, scale.Current);
        Play(scale, 60 * 30, _ => fixedMs + 8.0 * scale.Current * scale.Current);
        Assert.Equal(0.75f, scale.Current);

        // The rest of the frame gets 5 ms cheaper: 9.5 ms at three quarters (not under the low mark), 13 at full
        // size. The steps down bought 1.6 and 1.9 ms; both fit back in.
        fixedMs = 5.0;
        Play(scale, 60 * 30, _ => fixedMs + 8.0 * scale.Current * scale.Current);
        Assert.Equal(1f, scale.Current);
        Assert.Equal(0, scale.StepsTakenBack);
    }

    [Fact]
    public void JudgingTheFramesAllocatesNothing()
    {
        // Every frame of the window is recorded: a load that comes and goes makes it step down, judge, take back
        // and step up, and none of that may leave garbage behind, menu or run.
        var scale = new RenderScale(null);
        Func<int, double> load = i => (i / 600) % 2 == 0 ? 40.0 * scale.Current * scale.Current : 4.0;
        Play(scale, 600, load);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(scale, 60 * 60, load);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(scale.StepsDown > 0 && scale.StepsUp > 0, $"{scale.StepsDown} down, {scale.StepsUp} up: the load moved nothing.");
    }

    [Theory]
    [InlineData(540, 960, 1f, 540, 960)]
    [InlineData(1080, 1920, 0.5f, 540, 960)]
    [InlineData(1081, 1921, 0.625f, 676, 1201)]
    [InlineData(1, 1, 0.5f, 1, 1)]
    public void TheScenePictureIsTheWindowTimesTheScale(int w, int h, float scale, int sw, int sh) =>
        Assert.Equal((sw, sh), RenderTargets.SceneSize(w, h, scale));

    private static void Play(RenderScale scale, int frames, Func<int, double> ms)
    {
        for (var i = 0; i < frames; i++) scale.Record(ms(i));
    }
}
