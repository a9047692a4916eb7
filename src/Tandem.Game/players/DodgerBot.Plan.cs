namespace Tandem.Game.Players;

/// <summary>What the autopilot decides: hug through a ring, or the rig angle to pass the next obstacle, by way of a pick-up when there is time.</summary>
public sealed partial class DodgerBot
{
    /// <summary>
    /// Seconds before a ring touches the pair that the hug starts: the pose takes 0.15 s to begin and about 0.27 s to
    /// close and the controls act a frame late, but the legs are inside the hole a little before the pose has closed
    /// (the latest start that still passes is about 0.25 s plus 0.005 s for every unit of speed). Every tenth of a
    /// second more costs the bar a twentieth, so with too little left the hug starts as late as it can.
    /// </summary>
    private float HugLead(Threat ring)
    {
        var speed = game!.gameSpeed;
        var latest = 0.28f + 0.005f * speed;
        var wanted = MathF.Max(0.43f, 0.31f + 0.005f * speed);
        // The bar drains from a tenth of a second into the hug, half a bar a second; the raised legs are still
        // in the ring for a while after its lower edge has passed the resting pair.
        var lasts = 0.1f + rotator!.hugbar_Right.FillAmount / 0.5f;
        var inRing = ring.Exit - ring.Enter + 0.7f / MathF.Max(speed, 1f);
        return Math.Clamp(lasts - inRing - 0.02f, latest, wanted);
    }

    /// <summary>This close to an obstacle the chosen angle is kept: there is no time left to go anywhere else.</summary>
    private const float LockTime = 0.08f;

    private const float Margin = 0.03f;

    /// <summary>A detour for a pick-up must leave this much time to spare before the obstacle it delays.</summary>
    private const float DetourMargin = 0.15f;

    /// <summary>Pick-ups further off than this are left for later turns to weigh.</summary>
    private const float SweepHorizon = 0.9f;

    private readonly BoostFlight flight = new();
    private GameObject? hugging;
    private GameObject? huggedThrough;
    private GameObject? steeringFor;
    private float steeringAngle;

    private bool CanHug => rotator!.hugbar_Right.FillAmount > 0f && !game!.boostOngoing;

    private Hold Plan()
    {
        // A hug goes on until the ring it began for is far enough up that the legs, folding back out and down as
        // the hug ends, pass under it (or until the bar has run dry).
        if (hugging is not null)
        {
            if (rotator!.doingHug && Find(hugging) is { } through && through.Low < 0.95f - 0.04f * game!.gameSpeed) return Hold.Both;
            huggedThrough = hugging;
            hugging = null;
        }
        // A ring hugged through and let go of no longer counts, even while its top is still level with the pair.
        var skip = threatCount > 0 && threats[0].Root == huggedThrough ? 1 : 0;
        var first = At(skip);

        // A first run's tutorial shows an arrow for each control and both for the hug: do as it shows.
        if (first is null && spawner is not null && (spawner.arrowLeft.ActiveSelf || spawner.arrowRight.ActiveSelf))
            return spawner.arrowLeft.ActiveSelf && spawner.arrowRight.ActiveSelf ? Hold.Both : spawner.arrowLeft.ActiveSelf ? Hold.Left : Hold.Right;

        // A boost's obstacles come too close together to stop for each: the rig flies a way through them.
        if (game!.boostOngoing && first is not null)
        {
            var flown = flight.Control(angle, spin, held, frameTime, stepsPerFrame, threats, skip, threatCount, pickups.AsSpan(0, pickupCount));
            return flown < 0 ? Hold.Left : flown > 0 ? Hold.Right : Hold.None;
        }

        var ring = first is { HugOnly: true } ? first : null;
        var lead = ring is null ? 0f : HugLead(ring);
        if (ring is not null && ring.Enter <= lead && CanHug)
        {
            hugging = ring.Root;
            return Hold.Both;
        }

        var pass = ring is null ? first : At(skip + 1);
        var after = ring is null ? At(skip + 1) : At(skip + 2);
        // Time spent hugging through a ring on the way is time the rig cannot turn.
        var lost = ring is null ? 0f : ring.Exit - MathF.Max(0f, ring.Enter - lead);
        var target = Choose(pass, after, lost, ring is null ? float.MaxValue : ring.Enter - lead);
        var control = SpinModel.Decide(angle, spin, held, target, stepsPerFrame);
        return control < 0 ? Hold.Left : control > 0 ? Hold.Right : Hold.None;
    }

    private Threat? At(int i) => i < threatCount ? threats[i] : null;

    private Threat? Find(GameObject root)
    {
        for (var i = 0; i < threatCount; i++)
            if (threats[i].Root == root) return threats[i];
        return null;
    }

    /// <summary>
    /// The angle to steer to now: the best one for <paramref name="pass"/>, or a pick-up before it; settled by
    /// <paramref name="settleBy"/> (when a hug begins: the embrace does not close on a spinning rig).
    /// </summary>
    private float Choose(Threat? pass, Threat? after, float lost, float settleBy)
    {
        // Where the rig will be when the controls chosen now begin to act.
        var a = angle;
        var s = spin;
        SpinModel.Advance(ref a, ref s, held, stepsPerFrame);

        float target;
        if (pass is null || pass.HugOnly)
        {
            var until = MathF.Min(settleBy, pass?.Enter ?? float.MaxValue);
            // Nothing to meet: a pick-up, or else keep out of the way of any that is better missed.
            target = Sweep(a, until, null) ?? Roam(a, s, until);
        }
        else
        {
            float goal;
            if (pass.Enter <= LockTime && steeringFor == pass.Root) goal = steeringAngle;
            else goal = Best(pass, after, a, s, pass.Enter - lost);
            steeringFor = pass.Root;
            steeringAngle = goal;
            target = Sweep(a, MathF.Min(settleBy, pass.Enter - lost), goal) ?? goal;
            if (ReachTime(a, s, target) > settleBy - Margin) target = Best(pass, after, a, s, settleBy);
        }
        if (ReachTime(a, s, target) <= settleBy - Margin) return target;
        // No time to get anywhere before the hug: stop as soon as possible.
        return a + MathF.Sign(s) * SpinModel.BrakeDistance(MathF.Abs(s));
    }

    /// <summary>The free candidate angle for <paramref name="pass"/> that is cheapest to reach, keep clear of its edges, and leave for the one after.</summary>
    private float Best(Threat pass, Threat? after, float a, float s, float available)
    {
        var best = -1;
        var bestCost = float.MaxValue;
        for (var k = 0; k < PairSight.Candidates; k++)
        {
            if (pass.Blocked[k]) continue;
            var at = k * PairSight.CandidateStep;
            var cost = ReachTime(a, s, at);
            if (cost > available - Margin) cost += 100f + cost - available;
            var clear = pass.Clearance[k];
            cost += EdgeCost(clear);
            if (after is { HugOnly: false })
            {
                var gap = after.Enter - pass.Exit;
                var onward = SpinModel.TurnTime(after.ToComfort[k] * PairSight.CandidateStep, 0f) + frameTime;
                // The turn on to the next one gets a margin of its own: it starts only once this one has gone by.
                var slack = gap - onward;
                cost += slack < 0.1f ? 2f + (0.1f - slack) * 5f : 0.3f * onward + MathF.Max(0f, 0.3f - slack);
            }
            if (clear >= Threat.Comfort) cost -= PickupBonus(at, pass.Enter - 0.1f, pass.Exit + 0.1f);
            if (steeringFor == pass.Root && MathF.Abs(Angles.Wrap(at - steeringAngle)) < PairSight.CandidateStep * 0.6f) cost -= 0.15f;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = k;
            }
        }
        if (best < 0) return a;
        return a + Angles.Wrap(best * PairSight.CandidateStep - a);
    }

    /// <summary>
    /// A free angle beside a struck one may be struck itself (the boundary lies somewhere between them), and the rig
    /// settles only to within a couple of degrees: angles deep inside a free stretch are worth a longer turn.
    /// </summary>
    internal static float EdgeCost(int clearance) => clearance switch
    {
        1 => 1f,
        2 => 0.4f,
        3 => 0.1f,
        _ => -0.03f * Math.Min(clearance, 6),
    };

    /// <summary>With nothing to pass before <paramref name="until"/>: stop where the rig is heading, unless a pick-up to be missed arrives there.</summary>
    private float Roam(float a, float s, float until)
    {
        var stop = a + SpinModel.CoastDistance(s);
        if (PickupBonus(stop, 0f, until) >= 0f) return stop;
        var best = stop;
        var bestCost = float.MaxValue;
        for (var k = 0; k < PairSight.Candidates; k++)
        {
            var at = a + Angles.Wrap(k * PairSight.CandidateStep - a);
            var cost = ReachTime(a, s, at) - PickupBonus(at, 0f, until);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = at;
            }
        }
        return best;
    }

    /// <summary>
    /// The turn toward a pick-up that takes the most before <paramref name="deadline"/> and still leaves time to reach
    /// <paramref name="goal"/>: for each pick-up's angle the rig is flown there under the controls the bot would use,
    /// and every pick-up it passes within reach as that one arrives counts (a boost to be missed counts against).
    /// Null when no turn takes anything.
    /// </summary>
    private float? Sweep(float a, float deadline, float? goal)
    {
        float? chosen = null;
        var bestScore = 0f;
        for (var i = 0; i < pickupCount; i++)
        {
            var p = pickups[i];
            if (p.Value <= 0f || p.Arrive <= frameTime || p.Arrive >= deadline - Margin || p.Arrive > SweepHorizon) continue;
            for (var side = 0; side < 2; side++)
            {
                var at = a + Angles.Wrap(p.Angle + side * MathF.PI - a);
                var score = Fly(at, p.Arrive, out var end);
                if (score <= bestScore) continue;
                if (goal is { } g && p.Arrive + SpinModel.TurnTime(MathF.Abs(Angles.Wrap(g - end)), 0f) + frameTime > deadline - DetourMargin) continue;
                bestScore = score;
                chosen = at;
            }
        }
        return chosen;
    }

    /// <summary>The worth of the pick-ups the rig passes within reach while it turns toward <paramref name="at"/> for <paramref name="until"/> seconds.</summary>
    private float Fly(float at, float until, out float end)
    {
        const float reach = 20f * Angles.Degree;
        var a = angle;
        var s = spin;
        var h = held;
        var worth = 0f;
        for (var t = 0f; t < until + frameTime * 0.5f; t += frameTime)
        {
            var next = SpinModel.Decide(a, s, h, at, stepsPerFrame);
            SpinModel.Advance(ref a, ref s, h, stepsPerFrame);
            h = next;
            for (var i = 0; i < pickupCount; i++)
            {
                var p = pickups[i];
                if (p.Arrive <= t || p.Arrive > t + frameTime) continue;
                var d = MathF.Abs(Angles.Wrap(a - p.Angle));
                if (d < reach || MathF.PI - d < reach) worth += p.Value;
            }
        }
        end = a;
        return worth;
    }

    private float ReachTime(float a, float s, float at)
    {
        var d = Angles.Wrap(at - a);
        return SpinModel.TurnTime(MathF.Abs(d), d >= 0f ? s : -s) + frameTime;
    }

    /// <summary>How much the pick-ups arriving between <paramref name="from"/> and <paramref name="to"/> seconds favour the rig angle <paramref name="at"/>.</summary>
    private float PickupBonus(float at, float from, float to)
    {
        // Within this of a character's legs a pick-up is taken; a little more is kept from one to be missed.
        const float reach = 15f * Angles.Degree;
        const float avoid = 35f * Angles.Degree;
        var bonus = 0f;
        for (var i = 0; i < pickupCount; i++)
        {
            var p = pickups[i];
            if (p.Arrive < from || p.Arrive > to) continue;
            var d = MathF.Abs(Angles.Wrap(at - p.Angle));
            var within = p.Value > 0f ? reach : avoid;
            if (d < within || MathF.PI - d < within) bonus += 0.1f * p.Value;
        }
        return bonus;
    }
}
