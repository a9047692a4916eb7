using System.Text.Json;
using Tandem.Desktop.Host;

namespace Tandem.Desktop.Tests.Host;

/// <summary>What --stats says about the window's frames that allocate.</summary>
public sealed class FrameStatsTests
{
    [Fact]
    public void Only_frames_after_warm_up_that_allocate_are_counted_as_allocating()
    {
        var stats = new FrameStats();
        var kept = new List<int[]>();
        for (var frame = 1; frame <= FrameStats.WarmUpFrames + 60; frame++)
        {
            // Warm-up frames allocate freely; after it, two frames make something.
            if (frame <= FrameStats.WarmUpFrames / 2 || frame == FrameStats.WarmUpFrames + 10 || frame == FrameStats.WarmUpFrames + 40)
                kept.Add(new int[16]);
            stats.Record(8.0, 10, 100);
        }

        using var json = JsonDocument.Parse(stats.ToJson());
        Assert.Equal(2, json.RootElement.GetProperty("framesAllocating").GetInt32());
        Assert.Equal(FrameStats.WarmUpFrames + 60, json.RootElement.GetProperty("frames").GetInt32());
        GC.KeepAlive(kept);
    }

    [Fact]
    public void The_boosts_frames_are_given_with_and_without_the_bots_own_time()
    {
        var stats = new FrameStats();
        // Twenty boost frames of 8 ms, two of which the bot spends 12 ms more thinking in; calm frames do not count.
        for (var frame = 0; frame < 20; frame++)
            stats.Record(frame % 10 == 0 ? 20.0 : 8.0, 10, 100, boosting: true, playerMs: frame % 10 == 0 ? 12.0 : 0.5);
        stats.Record(30.0, 10, 100, boosting: false, playerMs: 25.0);

        using var json = JsonDocument.Parse(stats.ToJson());
        var root = json.RootElement;
        Assert.Equal(20, root.GetProperty("boostFrames").GetInt32());
        Assert.Equal(20.0, root.GetProperty("boostFrameMsP95").GetDouble(), 2);
        Assert.Equal(7.5, root.GetProperty("boostGameMsMedian").GetDouble(), 2);
        Assert.Equal(8.0, root.GetProperty("boostGameMsP95").GetDouble(), 2);
        Assert.Equal(25.0, root.GetProperty("playerMsMax").GetDouble(), 2);
    }
}
