using System.Numerics;

namespace Tandem.Game.Players;

/// <summary>
/// A set of the sight's candidate angles (0 to <see cref="PairSight.Candidates"/> − 1) as bits: angles 0–63 in one
/// word, the rest in another. The sight keeps the angles already struck in one, so it visits only the angles of a
/// part's window it has yet to decide instead of stepping over every struck one.
/// </summary>
internal struct CandidateSet
{
    private const int LowBits = 64;

    private ulong low;
    private ulong high;

    /// <summary>The <paramref name="count"/> angles from <paramref name="first"/> on, wrapping round past the last.</summary>
    public static CandidateSet Window(int first, int count)
    {
        var set = new CandidateSet();
        var end = first + count;
        if (end <= PairSight.Candidates)
        {
            set.AddRange(first, end);
        }
        else
        {
            set.AddRange(first, PairSight.Candidates);
            set.AddRange(0, end - PairSight.Candidates);
        }
        return set;
    }

    public readonly bool IsEmpty => (low | high) == 0;

    public readonly int Count => BitOperations.PopCount(low) + BitOperations.PopCount(high);

    public readonly bool Contains(int angle) =>
        angle < LowBits ? (low & (1UL << angle)) != 0 : (high & (1UL << (angle - LowBits))) != 0;

    public void Add(int angle)
    {
        if (angle < LowBits) low |= 1UL << angle;
        else high |= 1UL << (angle - LowBits);
    }

    /// <summary>The angles of this set that <paramref name="other"/> lacks.</summary>
    public readonly CandidateSet Except(in CandidateSet other) => new() { low = low & ~other.low, high = high & ~other.high };

    /// <summary>Takes out and returns the lowest angle of a set that is not empty.</summary>
    public int TakeLowest()
    {
        if (low != 0)
        {
            var angle = BitOperations.TrailingZeroCount(low);
            low &= low - 1;
            return angle;
        }
        var upper = BitOperations.TrailingZeroCount(high);
        high &= high - 1;
        return LowBits + upper;
    }

    /// <summary>Angles <paramref name="from"/> up to (not including) <paramref name="to"/>, within 0 to the candidates' count.</summary>
    private void AddRange(int from, int to)
    {
        low |= Bits(Math.Min(from, LowBits), Math.Min(to, LowBits));
        high |= Bits(Math.Max(from, LowBits) - LowBits, Math.Max(to, LowBits) - LowBits);
    }

    /// <summary>Bits <paramref name="from"/> up to (not including) <paramref name="to"/> of a word.</summary>
    private static ulong Bits(int from, int to) => to <= from ? 0UL : (ulong.MaxValue >> (LowBits - (to - from))) << from;
}
