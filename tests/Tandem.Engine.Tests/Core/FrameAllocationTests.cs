namespace Tandem.Engine.Tests.Core;

/// <summary>
/// After warm-up, a frame in which nothing is created or destroyed allocates no managed memory. Counted on
/// this thread only, so other tests running beside it do not disturb the count.
/// </summary>
public sealed class FrameAllocationTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(200, false)]
    [InlineData(50, true)]
    public void A_steady_frame_allocates_nothing(int movers, bool extras)
    {
        var engine = BusyScene.Create(movers, extras);
        engine.Ticks(120);

        // A steady allocation shows in every window; a one-off growth or the runtime's own warm-up on a loaded
        // machine does not repeat, so one clean window of three is enough.
        var allocated = -1L;
        for (var window = 0; window < 3 && allocated != 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Ticks(300);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        if (movers > 0) Assert.True(engine.ActiveScene.FindFirstOfType<BusyScene.Mover>()!.Pulses > 10);
    }
}
