using Tandem.Game.Players;

namespace Tandem.Game.Tests.Headless;

/// <summary>
/// How the autopilot weighs an obstacle's struck angles: each free angle's clearance (steps to the nearest struck one,
/// "open" past a half turn) and its steps to a comfortably free one, against the plain definition of both, counted
/// out step by step either way round the circle.
/// </summary>
public class ThreatWeighTests
{
    private const int N = PairSight.Candidates;

    public static TheoryData<string, int[]> Patterns => new()
    {
        { "nothing struck", [] },
        { "everything struck", Enumerable.Range(0, N).ToArray() },
        { "one angle", [10] },
        { "the first angle", [0] },
        { "the last angle", [N - 1] },
        { "a bar through the axis", [0, 1, 2, 3, N / 2, N / 2 + 1, N / 2 + 2] },
        { "a wide wall across the wrap", [.. Enumerable.Range(N - 8, 8), .. Enumerable.Range(0, 9)] },
        { "all but one", Enumerable.Range(0, N).Where(k => k != 40).ToArray() },
        { "all but two apart", Enumerable.Range(0, N).Where(k => k != 3 && k != 5).ToArray() },
        { "every other angle", Enumerable.Range(0, N / 2).Select(k => 2 * k).ToArray() },
        { "two lone angles a half turn apart", [7, 7 + N / 2] },
        { "two lone angles just over a half turn apart", [7, 8 + N / 2] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Clearances_and_the_way_to_comfort_are_counted_as_the_steps_round_the_circle(string name, int[] struck)
    {
        var blocked = new bool[N];
        foreach (var k in struck) blocked[k] = true;
        AssertWeighedAsCounted(name, blocked);
    }

    [Fact]
    public void Random_patterns_of_struck_angles_are_weighed_as_counted()
    {
        var random = new Random(19);
        for (var i = 0; i < 400; i++)
        {
            var blocked = new bool[N];
            var density = random.NextDouble();
            for (var k = 0; k < N; k++) blocked[k] = random.NextDouble() < density;
            AssertWeighedAsCounted($"pattern {i}", blocked);
        }
    }

    private static void AssertWeighedAsCounted(string name, bool[] blocked)
    {
        var threat = new Threat();
        threat.Replace(blocked, ring: false);
        var (clearance, toComfort) = Counted(blocked);
        Assert.True(clearance.SequenceEqual(threat.Clearance), $"{name}: clearance {string.Join(",", threat.Clearance)}");
        Assert.True(toComfort.SequenceEqual(threat.ToComfort), $"{name}: to comfort {string.Join(",", threat.ToComfort)}");
    }

    /// <summary>Both tables step by step: out from each angle either way until something is met, or a half turn has gone by.</summary>
    private static (byte[] Clearance, byte[] ToComfort) Counted(bool[] blocked)
    {
        var clearance = new byte[N];
        for (var k = 0; k < N; k++)
        {
            if (blocked[k]) continue;
            var d = 1;
            while (d <= N / 2 && !blocked[(k + d) % N] && !blocked[(k - d + N) % N]) d++;
            clearance[k] = d > N / 2 ? (byte)99 : (byte)d;
        }
        var comfort = Math.Min((int)clearance.Max(), Threat.Comfort);
        var toComfort = new byte[N];
        for (var k = 0; k < N; k++)
        {
            var d = 0;
            while (d <= N / 2 && clearance[(k + d) % N] < comfort && clearance[(k - d + N) % N] < comfort) d++;
            toComfort[k] = (byte)Math.Min(d, N / 2);
        }
        return (clearance, toComfort);
    }
}
