using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Tandem.Game.Players;

/// <summary>
/// The autopilot's way through a boost. Its obstacles come a third of a second apart and each is level with the pair
/// for a few hundredths of a second, too close together to stop at an angle for each (a turn from rest to rest of
/// twenty degrees takes that third of a second): the rig has to fly through them. So the way is searched over time:
/// from the rig's angle and speed, every control is tried in short holds over the second ahead, and at each moment
/// the cheapest way into each cell of angle and speed is kept. A way costs much where it meets an obstacle at an
/// angle the obstacle strikes, a little where the angle has little room either side, and takes pick-ups as it
/// passes them. The answer is the control to hold now on the cheapest way.
/// </summary>
internal sealed class BoostFlight
{
    /// <summary>Frames a control is held before the next choice on a way.</summary>
    internal const int HoldFrames = 3;

    internal const int MaxHolds = 24;

    internal const int AngleCells = PairSight.Candidates;

    internal const int SpeedCells = 15;

    /// <summary>Beyond what the controls reach (about 3.3 radians a second) the speed cells stop.</summary>
    internal const float TopSpeed = 3.5f;

    public const float Struck = 100f;

    /// <summary>Past the last obstacle in sight the way runs on a little, and had better end slow, for the ones not yet seen.</summary>
    internal const float RunOn = 0.25f;

    internal const float EndSpeedCost = 0.3f;

    /// <summary>A held control costs a trifle, so that among equal ways the rig keeps still.</summary>
    internal const float PressCost = 0.002f;

    /// <summary>Within this of a character's legs a pick-up is taken.</summary>
    internal const float PickupReach = 15f * Angles.Degree;

    internal const int MaxPickups = 16;

    internal const int Cells = AngleCells * SpeedCells;

    /// <summary>Ways are grown eight at a time.</summary>
    private const int Lanes = 8;

    private const int Padded = (Cells + Lanes - 1) / Lanes * Lanes;

    private Layer now = new();
    private Layer next = new();
    private readonly DodgerBot.Pickup[] near = new DodgerBot.Pickup[MaxPickups];
    private int nearCount;
    private long version;
    private Passing[] passing = new Passing[4];
    private int passingCount;
    private bool levelAtStart;
    private readonly Taking[] taking = new Taking[MaxPickups];
    private int takingCount;
    private readonly SpinModel.Stride[] strides = new SpinModel.Stride[3];

    // Where in its layer each cell's way is kept, for the cells reached in the hold being grown: the hold's number
    // above and the slot below, so one look says both whether the cell is reached yet and where its way is.
    private readonly long[] slotOf = new long[Cells];

    // The candidate angle each way of a hold starts at.
    private readonly int[] fromStart = new int[Padded];

    // What each control makes of them.
    private readonly Grown[] grown = [new(), new(), new()];

    /// <summary>
    /// An obstacle a hold meets, how far into the hold it starts and ends being level with the pair, whether it lasts
    /// long enough to count twice, and whether it is level already as the hold begins (met where every way starts it).
    /// </summary>
    private readonly record struct Passing(float[] Cost, float From, float To, bool Twice, bool AtStart);

    /// <summary>A pick-up arriving within a hold, how far into it, and what taking it takes off a way's cost.</summary>
    private readonly record struct Taking(float Angle, float Gain, float At);

    /// <summary>
    /// The best way into each cell reached in one hold, in the order the cells were first reached: where it is exactly,
    /// what it has cost, and the control it began with. Past the last way the arrays run on to whole vectors with
    /// ways of earlier holds, grown along with the rest and never kept.
    /// </summary>
    private sealed class Layer
    {
        public readonly float[] Angle = new float[Padded];
        public readonly float[] Speed = new float[Padded];
        public readonly float[] Cost = new float[Padded];
        public readonly int[] First = new int[Padded];

        public int Count;
    }

    /// <summary>The ways one control grows from the ways of a hold, one for each, and the cells they end in.</summary>
    private sealed class Grown
    {
        public readonly float[] Angle = new float[Padded];
        public readonly float[] Speed = new float[Padded];
        public readonly float[] Cost = new float[Padded];
        public readonly int[] Cell = new int[Padded];
    }

    /// <summary>
    /// The control to hold now (−1, 0, +1). <paramref name="held"/> still acts through the coming frame; threat and
    /// pick-up times count from now.
    /// </summary>
    public int Control(float angle, float spin, int held, float frameTime, float stepsPerFrame, Threat[] threats, int first, int count,
        ReadOnlySpan<DodgerBot.Pickup> pickups)
    {
        var a0 = angle;
        var s0 = spin;
        SpinModel.Advance(ref a0, ref s0, held, stepsPerFrame);

        var end = 0f;
        for (var i = first; i < count; i++) end = MathF.Max(end, threats[i].Exit);
        var holdTime = frameTime * HoldFrames;
        var holds = Math.Clamp((int)MathF.Ceiling((end + RunOn - frameTime) / holdTime), 1, MaxHolds);
        var holdSteps = stepsPerFrame * HoldFrames;
        var holdDecay = SpinModel.Decay(holdSteps);
        for (var c = -1; c <= 1; c++) strides[c + 1] = new SpinModel.Stride(c, holdSteps, holdDecay);
        nearCount = 0;
        foreach (var p in pickups)
            if (p.Arrive > frameTime && p.Arrive < holds * holdTime + frameTime && nearCount < MaxPickups) near[nearCount++] = p;

        // The first hold grows from where the rig will be after the coming frame; each way begins with its own control.
        next.Angle[0] = a0;
        next.Speed[0] = s0;
        next.Cost[0] = 0f;
        next.Count = 1;
        now.Count = 0;
        version++;
        Prepare(frameTime, holdTime, threats, first, count);
        Spread(next, opening: true, now);
        var t = frameTime + holdTime;
        for (var h = 1; h < holds; h++)
        {
            next.Count = 0;
            version++;
            Prepare(t, holdTime, threats, first, count);
            Spread(now, opening: false, next);
            (now, next) = (next, now);
            t += holdTime;
        }

        var best = 0;
        var bestCost = float.MaxValue;
        for (var n = 0; n < now.Count; n++)
        {
            var cost = now.Cost[n] + EndSpeedCost * MathF.Abs(now.Speed[n]) / TopSpeed;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = now.First[n];
            }
        }
        return best;
    }

    /// <summary>
    /// What every way meets in the hold from <paramref name="start"/>: the obstacles level with the pair then, and
    /// the pick-ups arriving, each with how far into the hold (0 to 1) it is met.
    /// </summary>
    private void Prepare(float start, float holdTime, Threat[] threats, int first, int count)
    {
        var stop = start + holdTime;
        if (passing.Length < count) passing = new Passing[count];
        passingCount = 0;
        levelAtStart = false;
        for (var i = first; i < count; i++)
        {
            var threat = threats[i];
            if (threat.Exit < start || threat.Enter > stop) continue;
            // The angles the way holds while the obstacle is level with the pair: its ends within this hold, and between.
            var from = MathF.Max(threat.Enter, start);
            var to = MathF.Min(threat.Exit, stop);
            // Clamped here once rather than for every way grown through the hold: the same value either way.
            var share = Math.Clamp((from - start) / holdTime, 0f, 1f);
            passing[passingCount++] = new Passing(threat.PassCost, share, Math.Clamp((to - start) / holdTime, 0f, 1f),
                to - from > holdTime * 0.3f, share == 0f);
            levelAtStart |= share == 0f;
        }
        takingCount = 0;
        for (var i = 0; i < nearCount; i++)
        {
            var p = near[i];
            if (p.Arrive < start || p.Arrive > stop) continue;
            taking[takingCount++] = new Taking(p.Angle, 0.1f * p.Value, Math.Clamp((p.Arrive - start) / holdTime, 0f, 1f));
        }
    }

    /// <summary>
    /// Grows the ways of <paramref name="from"/> through the hold <see cref="Prepare"/> was last given under each
    /// control, adding what each meets meanwhile, then keeps each grown way in its cell of <paramref name="into"/> if
    /// it is the cheapest there yet, way by way and control by control. An <paramref name="opening"/> way has no
    /// control of its own yet: each grown from it begins with its control.
    /// </summary>
    private void Spread(Layer from, bool opening, Layer into)
    {
        var count = from.Count;
        // An obstacle level as the hold begins meets every way at its start, whatever the control.
        if (levelAtStart)
            for (var n = 0; n < count; n += Lanes) Candidates(Vector256.Create(from.Angle, n)).CopyTo(fromStart, n);
        for (var c = -1; c <= 1; c++) Grow(c, from, grown[c + 1]);

        // Way by way, control by control: where costs tie, the way that came first keeps the cell.
        var keep = new Keeper(slotOf, version, into);
        var left = grown[0];
        var still = grown[1];
        var right = grown[2];
        var firsts = from.First.AsSpan(0, count);
        for (var n = 0; n < count; n++)
        {
            var first = firsts[n];
            keep.Offer(left.Cell[n], left.Cost[n], left.Angle[n], left.Speed[n], opening ? -1 : first);
            keep.Offer(still.Cell[n], still.Cost[n], still.Angle[n], still.Speed[n], opening ? 0 : first);
            keep.Offer(right.Cell[n], right.Cost[n], right.Angle[n], right.Speed[n], opening ? 1 : first);
        }
        into.Count = keep.Count;
    }

    /// <summary>Keeps each way offered in its cell of a layer if it is the cheapest there yet.</summary>
    private ref struct Keeper(long[] slotOf, long version, Layer into)
    {
        private readonly Span<long> slotOf = slotOf;
        private readonly long reached = version << 32;
        private readonly Span<float> angle = into.Angle;
        private readonly Span<float> speed = into.Speed;
        private readonly Span<float> cost = into.Cost;
        private readonly Span<int> first = into.First;

        public int Count = into.Count;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Offer(int cell, float wayCost, float wayAngle, float waySpeed, int wayFirst)
        {
            ref var mark = ref slotOf[cell];
            int slot;
            if (mark < reached)
            {
                slot = Count++;
                mark = reached | (uint)slot;
            }
            else
            {
                slot = (int)mark;
                if (!(wayCost < cost[slot])) return;
            }
            angle[slot] = wayAngle;
            speed[slot] = waySpeed;
            cost[slot] = wayCost;
            first[slot] = wayFirst;
        }
    }

    /// <summary>Holds control <paramref name="c"/> through the hold from each way of <paramref name="from"/>, eight at a time.</summary>
    private void Grow(int c, Layer from, Grown into)
    {
        var stride = strides[c + 1];
        var passes = passing.AsSpan(0, passingCount);
        var takes = taking.AsSpan(0, takingCount);
        for (var n = 0; n < from.Count; n += Lanes)
        {
            var start = Vector256.Create(from.Angle, n);
            var a = start;
            var s = Vector256.Create(from.Speed, n);
            stride.Advance(ref a, ref s);
            // The angle at a point of the hold, as a share of it (already within 0 to 1): from + (to − from)·share.
            var turned = a - start;
            var cost = Vector256.Create(from.Cost, n);
            foreach (ref readonly var p in passes)
            {
                cost += Look(p.Cost, p.AtStart ? Vector256.Create(fromStart, n) : Candidates(start + turned * p.From));
                if (p.Twice) cost += Look(p.Cost, Candidates(start + turned * p.To));
            }
            foreach (ref readonly var p in takes)
            {
                var d = Vector256.Abs(Wrap(start + turned * p.At - Vector256.Create(p.Angle)));
                var reach = Vector256.Create(PickupReach);
                var taken = Vector256.LessThan(d, reach) | Vector256.LessThan(Vector256.Create(MathF.PI) - d, reach);
                cost = Vector256.ConditionalSelect(taken, cost - Vector256.Create(p.Gain), cost);
            }
            if (c != 0) cost += Vector256.Create(PressCost);
            a.CopyTo(into.Angle, n);
            s.CopyTo(into.Speed, n);
            cost.CopyTo(into.Cost, n);
            Cell(a, s).CopyTo(into.Cell, n);
        }
    }

    /// <summary>The cell of angle and speed each way ends in.</summary>
    private static Vector256<int> Cell(Vector256<float> angle, Vector256<float> speed)
    {
        var ai = Vector256.ConvertToInt32((Wrap(angle) + Vector256.Create(MathF.PI)) / MathF.Tau * AngleCells);
        ai = Vector256.Clamp(ai, Vector256<int>.Zero, Vector256.Create(AngleCells - 1));
        var clamped = Vector256.Clamp(speed, Vector256.Create(-TopSpeed), Vector256.Create(TopSpeed));
        var si = Vector256.ConvertToInt32((clamped + Vector256.Create(TopSpeed)) / (2f * TopSpeed) * (SpeedCells - 1) + Vector256.Create(0.5f));
        return ai * SpeedCells + si;
    }

    /// <summary>
    /// <see cref="Angles.Wrap"/> of each: the angles well inside a half turn, or a turn off either way, as it takes them;
    /// any lying elsewhere (close to a half turn, or far round), one by one.
    /// </summary>
    private static Vector256<float> Wrap(Vector256<float> radians)
    {
        var inside = Vector256.GreaterThan(radians, Vector256.Create(-3f)) & Vector256.LessThan(radians, Vector256.Create(3f));
        var above = Vector256.GreaterThan(radians, Vector256.Create(3.2f)) & Vector256.LessThan(radians, Vector256.Create(9.3f));
        var below = Vector256.LessThan(radians, Vector256.Create(-3.2f)) & Vector256.GreaterThan(radians, Vector256.Create(-9.3f));
        var wrapped = Vector256.ConditionalSelect(inside, radians,
            Vector256.ConditionalSelect(above, radians - Vector256.Create(MathF.Tau), radians + Vector256.Create(MathF.Tau)));
        var elsewhere = (~(inside | above | below)).ExtractMostSignificantBits();
        if (elsewhere == 0) return wrapped;
        Span<float> each = stackalloc float[Lanes];
        wrapped.CopyTo(each);
        for (; elsewhere != 0; elsewhere &= elsewhere - 1)
        {
            var i = BitOperations.TrailingZeroCount(elsewhere);
            each[i] = Angles.Wrap(radians.GetElement(i));
        }
        return Vector256.Create<float>(each);
    }

    /// <summary>
    /// The candidate angle nearest each angle: the nearest whole number of candidate steps, taken round the circle
    /// (exact in floats this far from zero; further out, one by one as integers).
    /// </summary>
    private static Vector256<int> Candidates(Vector256<float> angle)
    {
        var steps = Vector256.Round(angle / PairSight.CandidateStep);
        if (!Vector256.LessThanAll(Vector256.Abs(steps), Vector256.Create(1e6f)))
        {
            Span<int> each = stackalloc int[Lanes];
            for (var i = 0; i < Lanes; i++) each[i] = Candidate(angle.GetElement(i));
            return Vector256.Create<int>(each);
        }
        var turns = Vector256.Floor(steps / PairSight.Candidates);
        return Vector256.ConvertToInt32(steps - turns * PairSight.Candidates);
    }

    /// <summary>The candidate angle nearest <paramref name="angle"/>.</summary>
    private static int Candidate(float angle)
    {
        var k = (int)MathF.Round(angle / PairSight.CandidateStep) % PairSight.Candidates;
        if (k < 0) k += PairSight.Candidates;
        return k;
    }

    /// <summary>What <paramref name="cost"/> says for each of eight candidate angles.</summary>
    private static Vector256<float> Look(float[] cost, Vector256<int> k) =>
        Vector256.Create(cost[k.GetElement(0)], cost[k.GetElement(1)], cost[k.GetElement(2)], cost[k.GetElement(3)],
            cost[k.GetElement(4)], cost[k.GetElement(5)], cost[k.GetElement(6)], cost[k.GetElement(7)]);
}
