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
}
