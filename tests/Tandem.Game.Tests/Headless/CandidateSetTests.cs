/*
 * Checks `CandidateSet` against plain arrays, first on chosen windows and then on random ones with
 * struck angles taken out. `Counted` works out the expected angles and `Visited` drains a set
 * through `TakeLowest`, so comparing the two checks both the members and their order.
 */
using Tandem.Game.Players;

namespace Tandem.Game.Tests.Headless;

/// <summary>
/// The sight's set of candidate angles: a part's window of angles (wrapping round past the last), less the angles
/// already struck, visited lowest first, against the plain list of the window's angles counted out one by one.
/// </summary>
public class CandidateSetTests
{
    private const int N = PairSight.Candidates;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(10, 5)]
    [InlineData(60, 4)]
    [InlineData(60, 5)]
    [InlineData(63, 2)]
    [InlineData(64, 8)]
    [InlineData(70, 5)]
    [InlineData(N - 1, 1)]
    [InlineData(N - 1, N)]
    [InlineData(0, N)]
    [InlineData(37, N)]
    [InlineData(5, N - 1)]
    public void A_window_holds_the_angles_counted_round_from_its_first(int first, int count)
    {
        var window = CandidateSet.Window(first, count);

        Assert.Equal(Counted(first, count), Visited(window));
        // Read after `Visited` has emptied its argument, so this also needs the drain to leave the
        // caller's set as it was.
        Assert.Equal(count, window.Count);
    }

    [Fact]
    public void Random_windows_less_random_struck_angles_visit_exactly_the_angles_left_lowest_first()
    {
        var random = new Random(22);
        for (var trial = 0; trial < 2000; trial++)
        {
            var first = random.Next(N);
            var count = random.Next(1, N + 1);
            var struck = new CandidateSet();
            var plainStruck = new bool[N];
            // Draws may repeat, and there may be none. A repeated angle must count once, which the
            // comparison of counts below checks.
            for (var s = random.Next(N); s > 0; s--)
            {
                var k = random.Next(N);
                struck.Add(k);
                plainStruck[k] = true;
            }

            var open = CandidateSet.Window(first, count).Except(struck);

            var expected = Counted(first, count).Where(k => !plainStruck[k]).Order().ToArray();
            Assert.Equal(expected, Visited(open));
            for (var k = 0; k < N; k++) Assert.Equal(plainStruck[k], struck.Contains(k));
            Assert.Equal(plainStruck.Count(b => b), struck.Count);
        }
    }

    /// <summary>
    /// Sorted because visits go lowest first: with 72 candidates, 5 from 70 are 70, 71, 0, 1, 2,
    /// expected as 0, 1, 2, 70, 71.
    /// </summary>
    private static int[] Counted(int first, int count) => Enumerable.Range(0, count).Select(s => (first + s) % N).Order().ToArray();

    private static int[] Visited(CandidateSet set)
    {
        var seen = new List<int>();
        while (!set.IsEmpty) seen.Add(set.TakeLowest());
        return seen.ToArray();
    }
}
