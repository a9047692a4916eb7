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
    private readonly Taking[] taking = new Taking[MaxPickups];
    private int takingCount;
    private float holdDecay;

    /// <summary>An obstacle a hold meets, how far into the hold it starts and ends being level with the pair, and whether it lasts long enough to count twice.</summary>
    private readonly record struct Passing(float[] Cost, float From, float To, bool Twice);

    /// <summary>A pick-up arriving within a hold, and how far into it.</summary>
    private readonly record struct Taking(float Angle, float Value, float At);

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
        holdDecay = SpinModel.Decay(holdSteps);
        nearCount = 0;
        foreach (var p in pickups)
            if (p.Arrive > frameTime && p.Arrive < holds * holdTime + frameTime && nearCount < MaxPickups) near[nearCount++] = p;

        var nowCount = 0;
        version++;
        Prepare(frameTime, holdTime, threats, first, count);
        for (var c = -1; c <= 1; c++)
        {
            var way = new Way { Angle = a0, Speed = s0, Cost = 0f, First = c };
            Grow(ref way, c, holdSteps);
            Keep(now, nowCells, ref nowCount, way);
        }
        var t = frameTime + holdTime;
        for (var h = 1; h < holds; h++)
        {
            var nextCount = 0;
            version++;
            Prepare(t, holdTime, threats, first, count);
            for (var n = 0; n < nowCount; n++)
            {
                var from = now[nowCells[n]];
                for (var c = -1; c <= 1; c++)
                {
                    var way = from;
                    Grow(ref way, c, holdSteps);
                    Keep(next, nextCells, ref nextCount, way);
                }
            }
            (now, next) = (next, now);
            (nowCells, nextCells) = (nextCells, nowCells);
            nowCount = nextCount;
            t += holdTime;
        }

        var best = 0;
        var bestCost = float.MaxValue;
        for (var n = 0; n < nowCount; n++)
        {
            var way = now[nowCells[n]];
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
        for (var i = first; i < count; i++)
        {
            var threat = threats[i];
            if (threat.Exit < start || threat.Enter > stop) continue;
            // The angles the way holds while the obstacle is level with the pair: its ends within this hold, and between.
            var from = MathF.Max(threat.Enter, start);
            var to = MathF.Min(threat.Exit, stop);
            // Clamped here once rather than for every way grown through the hold: the same value either way.
            passing[passingCount++] = new Passing(threat.PassCost, Math.Clamp((from - start) / holdTime, 0f, 1f),
                Math.Clamp((to - start) / holdTime, 0f, 1f), to - from > holdTime * 0.3f);
        }
        takingCount = 0;
        for (var i = 0; i < nearCount; i++)
        {
            var p = near[i];
            if (p.Arrive < start || p.Arrive > stop) continue;
            taking[takingCount++] = new Taking(p.Angle, p.Value, Math.Clamp((p.Arrive - start) / holdTime, 0f, 1f));
        }
    }

    /// <summary>Holds control <paramref name="c"/> for the hold <see cref="Prepare"/> was last given, adding what the way meets meanwhile.</summary>
    private void Grow(ref Way way, int c, float holdSteps)
    {
        var a = way.Angle;
        var s = way.Speed;
        SpinModel.Advance(ref a, ref s, c, holdSteps, holdDecay);
        // The angle at a point of the hold, as a share of it (already within 0 to 1): from + (to − from)·share.
        var start = way.Angle;
        var turned = a - start;
        for (var i = 0; i < passingCount; i++)
        {
            ref readonly var p = ref passing[i];
            way.Cost += Meet(p.Cost, start + turned * p.From);
            if (p.Twice) way.Cost += Meet(p.Cost, start + turned * p.To);
        }
        for (var i = 0; i < takingCount; i++)
        {
            ref readonly var p = ref taking[i];
            var d = MathF.Abs(Angles.Wrap(start + turned * p.At - p.Angle));
            if (d < PickupReach || MathF.PI - d < PickupReach) way.Cost -= 0.1f * p.Value;
        }
        if (c != 0) way.Cost += PressCost;
        way.Angle = a;
        way.Speed = s;
    }

    private static float Meet(float[] cost, float angle)
    {
        var k = (int)MathF.Round(angle / PairSight.CandidateStep) % PairSight.Candidates;
        if (k < 0) k += PairSight.Candidates;
        return cost[k];
    }

    /// <summary>Keeps <paramref name="way"/> in its cell of <paramref name="layer"/> if it is the cheapest there yet.</summary>
    private void Keep(Way[] layer, int[] cells, ref int used, Way way)
    {
        var wrapped = Angles.Wrap(way.Angle);
        var ai = (int)((wrapped + MathF.PI) / MathF.Tau * AngleCells);
        ai = Math.Clamp(ai, 0, AngleCells - 1);
        var si = (int)((Math.Clamp(way.Speed, -TopSpeed, TopSpeed) + TopSpeed) / (2f * TopSpeed) * (SpeedCells - 1) + 0.5f);
        var cell = ai * SpeedCells + si;
        if (stamp[cell] != version)
        {
            stamp[cell] = version;
            layer[cell] = way;
            cells[used++] = cell;
            return;
        }
        if (way.Cost < layer[cell].Cost) layer[cell] = way;
    }
}
