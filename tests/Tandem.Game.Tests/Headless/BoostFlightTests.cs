/*
 * Puts the same random boosts to `BoostFlight` and to `PlainFlight`, and demands the same control
 * from both. `PlainFlight.Control` searches in layers, one per hold: `Prepare` gathers what passes
 * during the hold, `Grow` extends a way by one control and adds its cost, and `Keep` holds on to
 * the cheapest way in a cell of angle and speed. The answer is the first control of the cheapest
 * way at the end. Both searches live through the whole loop, so state left over from one boost
 * would show in the next. Equal costs are settled by order, so the loops' order is part of the
 * result.
 */
using Tandem.Game.Players;

namespace Tandem.Game.Tests.Headless;

/// <summary>
/// The autopilot's way through a boost chooses as the plain search does: every way grown through every hold, each
/// control's motion worked out afresh and every obstacle's angle looked up for every way. Random boosts of obstacles
/// and pick-ups, many of them with whole stretches of equally cheap ways (where which way a cell keeps depends on the
/// order the ways come in), ask both the same questions in a row, one flight each, as a run does.
/// </summary>
public class BoostFlightTests
{
    [Theory]
    [InlineData(11, 60f)]
    [InlineData(12, 30f)]
    [InlineData(13, 144f)]
    public void Random_boosts_are_flown_as_the_plain_search_flies_them(int seed, float fps)
    {
        var random = new Random(seed);
        var flight = new BoostFlight();
        var plain = new PlainFlight();
        var frameTime = 1f / fps;
        var stepsPerFrame = frameTime / GameTime.FixedStep;
        var threats = Enumerable.Range(0, 10).Select(_ => new Threat()).ToArray();
        var pickups = new DodgerBot.Pickup[12];
        var differ = new List<string>();
        for (var i = 0; i < 1500; i++)
        {
            var count = random.Next(1, threats.Length + 1);
            // Gives 0 or 1, and just 0 when `count` is 1, so at least one threat is left to fly
            // past. Starting at 1 checks that the entries before `first` are ignored.
            var first = random.Next(0, Math.Min(2, count));
            // Starts between -0.05 and 0.25 s, so the first obstacle may already be passing when
            // the question is asked.
            var next = (float)random.NextDouble() * 0.3f - 0.05f;
            // Sets how much of a blocked window is left open for the whole boost. Near 1 hardly
            // any angle is struck and many ways cost the same, which brings out differences in how
            // ties are settled.
            var openness = random.NextDouble();
            for (var t = 0; t < count; t++)
            {
                var blocked = new bool[PairSight.Candidates];
                var from = random.Next(PairSight.Candidates);
                var width = random.Next(0, PairSight.Candidates);
                for (var k = 0; k < width; k++) blocked[(from + k) % PairSight.Candidates] = random.NextDouble() > openness;
                threats[t].Replace(blocked, ring: false);
                var lasts = 0.01f + (float)random.NextDouble() * 0.12f;
                threats[t].Set(null!, next, next + lasts, 0f);
                // The next entry comes 0.05 to 0.45 s after this one, while an obstacle lasts up
                // to 0.13 s, so neighbours can overlap: one lasting 0.12 s is still there when the
                // next enters 0.06 s later.
                next += 0.05f + (float)random.NextDouble() * 0.4f;
            }
            var pickupCount = random.Next(0, pickups.Length + 1);
            for (var p = 0; p < pickupCount; p++)
                pickups[p] = new DodgerBot.Pickup(Angle(random), (float)random.NextDouble() * 1.4f, random.Next(1, 4) * (random.NextDouble() < 0.2 ? 5f : 1f));
            var angle = Angle(random);
            // Rig angles as they come, now and then one a turn or more away, as the sight's sums may give, and rarely one
            // very far round, where a float holds the angle only to a few hundredths.
            if (random.NextDouble() < 0.1) angle += MathF.Tau * random.Next(-3, 4);
            if (random.NextDouble() < 0.02) angle += random.Next(2) == 0 ? -2e5f : 2e5f;
            var spin = ((float)random.NextDouble() * 2f - 1f) * 3.6f;
            var held = random.Next(-1, 2);
            var span = pickups.AsSpan(0, pickupCount);
            var got = flight.Control(angle, spin, held, frameTime, stepsPerFrame, threats, first, count, span);
            var want = plain.Control(angle, spin, held, frameTime, stepsPerFrame, threats, first, count, span);
            // Differences are gathered rather than asserted at once, so a failure shows up to ten
            // boosts and whether they have something in common.
            if (got != want) differ.Add($"boost {i}: {got} instead of {want}");
        }
        Assert.True(differ.Count == 0, string.Join("; ", differ.Take(10)));
    }

    private static float Angle(Random random) => ((float)random.NextDouble() * 2f - 1f) * MathF.PI;

    /// <summary>The search written out plainly: each way copied, grown and kept one control at a time.</summary>
    private sealed class PlainFlight
    {
        // The flight's own tuning: the plain search differs from it only in how it goes about the work.
        private const int HoldFrames = BoostFlight.HoldFrames;
        private const int MaxHolds = BoostFlight.MaxHolds;
        private const int AngleCells = BoostFlight.AngleCells;
        private const int SpeedCells = BoostFlight.SpeedCells;
        private const float TopSpeed = BoostFlight.TopSpeed;
        private const float RunOn = BoostFlight.RunOn;
        private const float EndSpeedCost = BoostFlight.EndSpeedCost;
        private const float PressCost = BoostFlight.PressCost;
        private const float PickupReach = BoostFlight.PickupReach;
        private const int MaxPickups = BoostFlight.MaxPickups;
        /// <summary>
        /// `Keep` numbers cells up to `AngleCells * SpeedCells - 1`, so the arrays below need at
        /// least that many entries.
        /// </summary>
        private const int Cells = BoostFlight.Cells;

        private Way[] now = new Way[Cells];
        private Way[] next = new Way[Cells];
        /// <summary>
        /// Lists the filled cells in the order they were first reached. The next layer is grown in
        /// this order, which decides between ways of equal cost.
        /// </summary>
        private int[] nowCells = new int[Cells];
        private int[] nextCells = new int[Cells];
        /// <summary>
        /// A cell is filled in the current layer only if its stamp equals `version`, so raising
        /// `version` empties the layer without clearing arrays. The first raise comes before the
        /// first `Keep`, so the initial zeros never pass for filled cells.
        /// </summary>
        private readonly int[] stamp = new int[Cells];
        private readonly DodgerBot.Pickup[] near = new DodgerBot.Pickup[MaxPickups];
        private int nearCount;
        private int version;
        private readonly List<(float[] Cost, float From, float To, bool Twice)> passing = new();
        private readonly List<(float Angle, float Value, float At)> taking = new();

        /// <summary>
        /// Being a struct, a way is copied on assignment; the three controls grown from one way
        /// therefore don't disturb each other. `First` is set in the first layer and carried along
        /// unchanged.
        /// </summary>
        private struct Way
        {
            public float Angle;
            public float Speed;
            public float Cost;
            public int First;
        }

        public int Control(float angle, float spin, int held, float frameTime, float stepsPerFrame, Threat[] threats, int first, int count,
            ReadOnlySpan<DodgerBot.Pickup> pickups)
        {
            var a0 = angle;
            var s0 = spin;
            // The control already held acts for one more frame, so the search starts from where
            // the rig will be then, and its first hold begins at `frameTime`.
            SpinModel.Advance(ref a0, ref s0, held, stepsPerFrame);
            var end = 0f;
            for (var i = first; i < count; i++) end = MathF.Max(end, threats[i].Exit);
            var holdTime = frameTime * HoldFrames;
            // Enough holds to cover the last exit plus `RunOn`, rounded up: with holds of 0.1 s,
            // 0.65 s left to cover asks for 7. With no threats `end` stays 0, and there is still
            // at least one hold.
            var holds = Math.Clamp((int)MathF.Ceiling((end + RunOn - frameTime) / holdTime), 1, MaxHolds);
            var holdSteps = stepsPerFrame * HoldFrames;
            nearCount = 0;
            // Takes pick-ups in the order given, so once `MaxPickups` are in, later ones are
            // dropped whatever their value.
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
                // Strictly less, so of equally cheap ways the one listed first wins.
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = way.First;
                }
            }
            return best;
        }

        private void Prepare(float start, float holdTime, Threat[] threats, int first, int count)
        {
            var stop = start + holdTime;
            passing.Clear();
            for (var i = first; i < count; i++)
            {
                var threat = threats[i];
                if (threat.Exit < start || threat.Enter > stop) continue;
                var from = MathF.Max(threat.Enter, start);
                var to = MathF.Min(threat.Exit, stop);
                // The times become shares of the hold. An obstacle present for more than 0.3 of it
                // is met at both ends: in a hold of 0.1 s, one passing from 0.02 to 0.06 s is met
                // at 0.2 and 0.6.
                passing.Add((threat.PassCost, Math.Clamp((from - start) / holdTime, 0f, 1f), Math.Clamp((to - start) / holdTime, 0f, 1f),
                    to - from > holdTime * 0.3f));
            }
            taking.Clear();
            for (var i = 0; i < nearCount; i++)
            {
                var p = near[i];
                if (p.Arrive < start || p.Arrive > stop) continue;
                taking.Add((p.Angle, p.Value, Math.Clamp((p.Arrive - start) / holdTime, 0f, 1f)));
            }
        }

        private void Grow(ref Way way, int c, float holdSteps)
        {
            var a = way.Angle;
            var s = way.Speed;
            SpinModel.Advance(ref a, ref s, c, holdSteps);
            var start = way.Angle;
            // Angles within the hold are taken on a straight line between its start and end,
            // though the speed may change along the way.
            var turned = a - start;
            foreach (var p in passing)
            {
                way.Cost += Meet(p.Cost, start + turned * p.From);
                if (p.Twice) way.Cost += Meet(p.Cost, start + turned * p.To);
            }
            foreach (var p in taking)
            {
                var d = MathF.Abs(Angles.Wrap(start + turned * p.At - p.Angle));
                // `d` lies between 0 and half a turn. A pick-up on the far side counts too, since
                // the pair has a character at either end: `d` = 3.1 is only about 0.04 from the
                // opposite one.
                if (d < PickupReach || MathF.PI - d < PickupReach) way.Cost -= 0.1f * p.Value;
            }
            if (c != 0) way.Cost += PressCost;
            way.Angle = a;
            way.Speed = s;
        }

        /// <summary>
        /// Looks up the nearest candidate angle. The remainder keeps the sign of the angle, so
        /// negative results are moved up by a full round: with 72 candidates, -2 becomes 70.
        /// </summary>
        private static float Meet(float[] cost, float angle)
        {
            var k = (int)MathF.Round(angle / PairSight.CandidateStep) % PairSight.Candidates;
            if (k < 0) k += PairSight.Candidates;
            return cost[k];
        }

        private void Keep(Way[] layer, int[] cells, ref int used, Way way)
        {
            var wrapped = Angles.Wrap(way.Angle);
            var ai = (int)((wrapped + MathF.PI) / MathF.Tau * AngleCells);
            // An angle of exactly half a turn would give `AngleCells`, one past the last, hence
            // the clamp.
            ai = Math.Clamp(ai, 0, AngleCells - 1);
            // Rounds to the nearest of `SpeedCells` evenly spaced speeds. The clamp serves only to
            // choose the cell; the way itself keeps its exact speed and angle.
            var si = (int)((Math.Clamp(way.Speed, -TopSpeed, TopSpeed) + TopSpeed) / (2f * TopSpeed) * (SpeedCells - 1) + 0.5f);
            var cell = ai * SpeedCells + si;
            if (stamp[cell] != version)
            {
                stamp[cell] = version;
                layer[cell] = way;
                cells[used++] = cell;
                return;
            }
            // A tie keeps the way that came first. A cheaper way replaces it in place, and the
            // cell keeps its position in `cells`.
            if (way.Cost < layer[cell].Cost) layer[cell] = way;
        }
    }
}
