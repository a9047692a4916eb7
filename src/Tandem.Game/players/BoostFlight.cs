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
    private const int HoldFrames = 3;

    private const int MaxHolds = 24;

    private const int AngleCells = PairSight.Candidates;

    private const int SpeedCells = 15;

    /// <summary>Beyond what the controls reach (about 3.3 radians a second) the speed cells stop.</summary>
    private const float TopSpeed = 3.5f;

    public const float Struck = 100f;

    /// <summary>Past the last obstacle in sight the way runs on a little, and had better end slow, for the ones not yet seen.</summary>
    private const float RunOn = 0.25f;

    private const float EndSpeedCost = 0.3f;

    /// <summary>A held control costs a trifle, so that among equal ways the rig keeps still.</summary>
    private const float PressCost = 0.002f;

    /// <summary>Within this of a character's legs a pick-up is taken.</summary>
    private const float PickupReach = 15f * Angles.Degree;

    private const int MaxPickups = 16;

    private const int Cells = AngleCells * SpeedCells;

    private Way[] now = new Way[Cells];
    private Way[] next = new Way[Cells];
    private int[] nowCells = new int[Cells];
    private int[] nextCells = new int[Cells];
    private readonly int[] stamp = new int[Cells];
    private readonly DodgerBot.Pickup[] near = new DodgerBot.Pickup[MaxPickups];
    private int nearCount;
    private int version;
    private Passing[] passing = new Passing[4];
    private int passingCount;
    private bool levelAtStart;
    private readonly Taking[] taking = new Taking[MaxPickups];
    private int takingCount;
    private readonly SpinModel.Stride[] strides = new SpinModel.Stride[3];

    /// <summary>
    /// An obstacle a hold meets, how far into the hold it starts and ends being level with the pair, whether it lasts
    /// long enough to count twice, and whether it is level already as the hold begins (met where every way starts it).
    /// </summary>
    private readonly record struct Passing(float[] Cost, float From, float To, bool Twice, bool AtStart);

    /// <summary>A pick-up arriving within a hold, how far into it, and what taking it takes off a way's cost.</summary>
    private readonly record struct Taking(float Angle, float Gain, float At);

    /// <summary>The best way into one cell: where it is exactly, what it has cost, and the control it began with.</summary>
    private struct Way
    {
        public float Angle;
        public float Speed;
        public float Cost;
        public int First;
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

        var nowCount = 0;
        version++;
        Prepare(frameTime, holdTime, threats, first, count);
        Spread(new Way { Angle = a0, Speed = s0, Cost = 0f }, opening: true, now, nowCells, ref nowCount);
        var t = frameTime + holdTime;
        for (var h = 1; h < holds; h++)
        {
            var nextCount = 0;
            version++;
            Prepare(t, holdTime, threats, first, count);
            for (var n = 0; n < nowCount; n++) Spread(now[nowCells[n]], opening: false, next, nextCells, ref nextCount);
            (now, next) = (next, now);
            (nowCells, nextCells) = (nextCells, nowCells);
            nowCount = nextCount;
            t += holdTime;
        }

        var best = 0;
        var bestCost = float.MaxValue;
        for (var n = 0; n < nowCount; n++)
        {
            ref readonly var way = ref now[nowCells[n]];
            var cost = way.Cost + EndSpeedCost * MathF.Abs(way.Speed) / TopSpeed;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = way.First;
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
    /// Grows <paramref name="from"/> through the hold <see cref="Prepare"/> was last given under each control, adding
    /// what each way meets meanwhile, and keeps each in its cell of <paramref name="layer"/> if it is the cheapest
    /// there yet. An <paramref name="opening"/> way has no control of its own yet: each grown from it begins with its control.
    /// </summary>
    private void Spread(in Way from, bool opening, Way[] layer, int[] cells, ref int used)
    {
        var start = from.Angle;
        // An obstacle level as the hold begins meets every way at its start, whatever the control.
        var atStart = levelAtStart ? Candidate(start) : 0;
        var passes = passing.AsSpan(0, passingCount);
        var takes = taking.AsSpan(0, takingCount);
        for (var c = -1; c <= 1; c++)
        {
            var a = start;
            var s = from.Speed;
            strides[c + 1].Advance(ref a, ref s);
            // The angle at a point of the hold, as a share of it (already within 0 to 1): from + (to − from)·share.
            var turned = a - start;
            var cost = from.Cost;
            foreach (ref readonly var p in passes)
            {
                cost += p.Cost[p.AtStart ? atStart : Candidate(start + turned * p.From)];
                if (p.Twice) cost += p.Cost[Candidate(start + turned * p.To)];
            }
            foreach (ref readonly var p in takes)
            {
                var d = MathF.Abs(Angles.Wrap(start + turned * p.At - p.Angle));
                if (d < PickupReach || MathF.PI - d < PickupReach) cost -= p.Gain;
            }
            if (c != 0) cost += PressCost;
            Keep(layer, cells, ref used, new Way { Angle = a, Speed = s, Cost = cost, First = opening ? c : from.First });
        }
    }

    /// <summary>The candidate angle nearest <paramref name="angle"/>.</summary>
    private static int Candidate(float angle)
    {
        var k = (int)MathF.Round(angle / PairSight.CandidateStep) % PairSight.Candidates;
        if (k < 0) k += PairSight.Candidates;
        return k;
    }

    /// <summary>Keeps <paramref name="way"/> in its cell of <paramref name="layer"/> if it is the cheapest there yet.</summary>
    private void Keep(Way[] layer, int[] cells, ref int used, in Way way)
    {
        var wrapped = Angles.Wrap(way.Angle);
        var ai = (int)((wrapped + MathF.PI) / MathF.Tau * AngleCells);
        ai = Math.Clamp(ai, 0, AngleCells - 1);
        var si = (int)((Math.Clamp(way.Speed, -TopSpeed, TopSpeed) + TopSpeed) / (2f * TopSpeed) * (SpeedCells - 1) + 0.5f);
        var cell = ai * SpeedCells + si;
        ref var kept = ref layer[cell];
        if (stamp[cell] != version)
        {
            stamp[cell] = version;
            kept = way;
            cells[used++] = cell;
            return;
        }
        if (way.Cost < kept.Cost) kept = way;
    }
}
