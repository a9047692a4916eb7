using Xunit.Abstractions;

namespace Tandem.Game.Tests.Obstacles;

/// <summary>The three rings pass while the pair hugs, whatever the rig's angle: the embrace draws every part inside the hole.</summary>
public class RingHugTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Obstacle_VanillaRing_1")]
    [InlineData("Obstacle_Big_Ring_1")]
    [InlineData("Obstacle_Ring_Tunnel_1")]
    public void A_ring_passes_a_hugging_pair_at_every_angle(string name)
    {
        var flight = new FlightBench();
        var struck = new List<int>();
        for (var angle = 0; angle < 360; angle += 30)
        {
            var hit = flight.Strikes(name, angle, prepare: gm =>
            {
                // No hug starts during a boost: hold the speed still through a special level's flag instead.
                gm.boostOngoing = false;
                gm.specialLevelGoing = true;
                // A full bar: an earlier flight's hug in the same run may have drained it (a bar that empties ends the hug).
                var rotator = RotatorManager.Instance!;
                rotator.hugbar_Left.FillAmount = 1f;
                rotator.hugbar_Right.FillAmount = 1f;
                var input = flight.Game.Engine.Input;
                input.PressKey(Key.LeftArrow);
                flight.Game.Frame();
                input.PressKey(Key.RightArrow);
                // The pose takes 0.15 s to begin and about 0.27 s to close.
                flight.Game.Seconds(0.6f);
            });
            var input = flight.Game.Engine.Input;
            input.ReleaseKey(Key.LeftArrow);
            input.ReleaseKey(Key.RightArrow);
            flight.Game.Frame();
            if (hit) struck.Add(angle);
        }
        output.WriteLine($"{name}: struck while hugging at [{string.Join(", ", struck)}]");
        Assert.Empty(struck);
    }
}
