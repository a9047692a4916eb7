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

        Play(scale, RenderScale.Window * 3, _ => 22.0);
        Assert.Equal(1f - 3 * RenderScale.Step, scale.Current);
        Play(scale, 6000, _ => 22.0);
        Assert.Equal(RenderScale.Lowest, scale.Current);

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
        Play(scale, RenderScale.Window * 2, _ => 30.0);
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
