namespace Tandem.Game.Players;

/// <summary>What the autopilot sees each frame: the rig's state, and what comes up the tunnel and when it arrives.</summary>
public sealed partial class DodgerBot
{
    private const int MaxThreats = 3;

    private const int MaxPickups = 64;

    /// <summary>Frames of rest (no hug, no boost) after which the pair's pose is taken as its resting one.</summary>
    private const int SettleFrames = 60;

    private static readonly (string Tag, float Value)[] PickupTags = [("Collectable", 1f), ("Collectable_Big", 3f), ("Collectable_Boost", 5f)];

    /// <summary>What a boost pick-up is worth to this bot: negative to keep clear of one.</summary>
    private readonly float boostValue;

    private readonly Threat[] threats = [new(), new(), new()];
    private readonly Pickup[] pickups = new Pickup[MaxPickups];
    private readonly PosedPair posedNow = new();
    private readonly PosedPair posedAtRest = new();
    private readonly PosedPair sprung = new();
    private readonly SpringForecast spring = new();
    private readonly bool[] inAny = new bool[PairSight.Candidates];
    private readonly bool[] inAll = new bool[PairSight.Candidates];
    private readonly bool[] inOne = new bool[PairSight.Candidates];
    private bool restKnown;
    private int settled;
    private Vector3 lastApart;
    private int threatCount;
    private int pickupCount;
    private float angle;
    private float spin;
    private int held;
    private float frameTime;
    private float stepsPerFrame;

    /// <summary>A pick-up on its way: the rig angle that brings a character's legs over it (or the opposite one), and when.</summary>
    internal readonly record struct Pickup(float Angle, float Arrive, float Value);

    private void Look(GameEngine engine)
    {
        var rig = rotator!.Transform;
        angle = Angles.Yaw(rig.Rotation);
        spin = rigBody!.AngularVelocity.Y;
        // The controls set now act from the frame after next: this frame's physics still runs on the flags of the last update.
        held = rotator.leftMovePressed == rotator.rightMovePressed ? 0 : rotator.leftMovePressed ? -1 : 1;
        frameTime = engine.Time.UnscaledDeltaTime * engine.Time.TimeScale;
        if (frameTime <= 0f) frameTime = 1f / 60f;
        stepsPerFrame = frameTime / SpinModel.Step;
        var speed = MathF.Max(game!.gameSpeed, 0.1f);

        var pose = PoseToMeet(rig);
        RankObstacles(speed, MathF.Min(pose.Bottom, posedNow.Bottom), MathF.Max(pose.Top, posedNow.Top));
        if (boostValue < 0f && !game.boostOngoing) AvoidBoosts(rig.Position.Y, speed);
        for (var i = 0; i < threatCount; i++)
        {
            var threat = threats[i];
            threat.Measure(sight, engine.Physics, speed);
            if (spring.Active && threat.Enter < spring.Remaining && pose == posedAtRest && threat.AvoidHalfWidth == 0f)
                MeetSprung(threat, rig, engine.Physics, speed);
        }
        ReadPickups(rig.Position.Y, speed);
    }

    /// <summary>
    /// Obstacles are met in the pose the pair will have then: the boost's embrace while a boost lasts, otherwise the
    /// resting pose, which a hug, a boost's end or a special level's spring returns to within a second or so.
    /// </summary>
    private PosedPair PoseToMeet(Transform rig)
    {
        posedNow.Capture(rig, partColliders);
        var apart = game!.char1.Transform.LocalPosition;
        var moving = apart != lastApart;
        lastApart = apart;
        spring.Observe(apart.Length(), frameTime);
        settled = rotator!.doingHug || game.boostOngoing || game.Hugging || moving ? 0 : settled + 1;
        if (settled >= SettleFrames)
        {
            // The tremble is ignored: a pose kept lets the answers worked out for it be kept too.
            posedAtRest.Follow(posedNow, 0.05f);
            restKnown = true;
        }
        var pose = game.boostOngoing || !restKnown ? posedNow : posedAtRest;
        sight.Use(pose, rig);
        return pose;
    }

    /// <summary>
    /// The obstacles on their way, timed against the pair's lowest and highest points: <paramref name="bottom"/> and
    /// <paramref name="top"/> come from whichever pose reaches further, so a hug lasts until a ring has cleared raised legs.
    /// </summary>
    private void RankObstacles(float speed, float bottom, float top)
    {
        threatCount = 0;
        found.Clear();
        scene!.FindGameObjectsWithTag("Obstacle", found);
        foreach (var obj in found)
        {
            if (obj.GetComponent<ObstacleController>() is not { gameOver: false }) continue;
            sight.Extent(obj, out var below, out var above);
            var y = obj.Transform.Position.Y;
            var exit = (top - (y + below)) / speed;
            if (exit <= 0f) continue;
            Rank(obj, (bottom - (y + above)) / speed, exit, y + below);
        }
    }

    /// <summary>The pick-ups on their way, and what each is worth; the emptier the hug bar, the more (they refill it).</summary>
    private void ReadPickups(float legs, float speed)
    {
        pickupCount = 0;
        var need = 1f + 2f * (1f - Math.Clamp(rotator!.hugbar_Right.FillAmount, 0f, 1f));
        foreach (var (tag, worth) in PickupTags)
        {
            var value = tag == "Collectable_Boost" ? boostValue : worth * need;
            found.Clear();
            scene!.FindGameObjectsWithTag(tag, found);
            foreach (var obj in found)
            {
                if (pickupCount == MaxPickups || obj.GetComponent<CollectableController>() is null) continue;
                var p = obj.Transform.Position;
                if (p.Y > legs || p.X * p.X + p.Z * p.Z < 0.25f) continue;
                pickups[pickupCount++] = new Pickup(Angles.Around(p), (legs - p.Y) / speed, value);
            }
        }
    }

    /// <summary>
    /// An obstacle met during a spring is tried in the poses the pair will have as it arrives, halfway through and as
    /// it leaves: an angle is struck if any of them is; when that leaves none free (the pair closing in on a bar
    /// through the axis), the angles struck in all of them are the ones to keep away from.
    /// </summary>
    private void MeetSprung(Threat threat, Transform rig, PhysicsWorld physics, float speed)
    {
        var ring = threat.HugOnly;
        Array.Fill(inAny, false);
        Array.Fill(inAll, true);
        foreach (var when in (ReadOnlySpan<float>)[threat.Enter, (threat.Enter + threat.Exit) * 0.5f, threat.Exit])
        {
            sprung.Spread(posedAtRest, spring.At(when) - spring.Rest);
            sight.Use(sprung, rig);
            sight.Blocked(physics, threat.Root, speed, inOne);
            for (var k = 0; k < PairSight.Candidates; k++)
            {
                inAny[k] |= inOne[k];
                inAll[k] &= inOne[k];
            }
        }
        sight.Use(posedAtRest, rig);
        threat.Replace(Array.IndexOf(inAny, false) >= 0 ? inAny : inAll, ring);
    }

    /// <summary>
    /// A boost pick-up to be missed is met like an obstacle: the legs' reach (0.75) and its own (0.6) touch within
    /// about 31 degrees of it, and within that distance above or below.
    /// </summary>
    private void AvoidBoosts(float legs, float speed)
    {
        const float touch = 1.35f;
        found.Clear();
        scene!.FindGameObjectsWithTag("Collectable_Boost", found);
        foreach (var obj in found)
        {
            if (obj.GetComponent<CollectableController>() is null) continue;
            var p = obj.Transform.Position;
            var arrive = (legs - p.Y) / speed;
            if (arrive < -touch / speed) continue;
            Rank(obj, arrive - touch / speed, arrive + touch / speed, p.Y, Angles.Around(p), 36f * Angles.Degree);
        }
    }

    /// <summary>Keeps the few obstacles that reach the pair soonest, soonest first.</summary>
    private void Rank(GameObject root, float enter, float exit, float low, float avoidAngle = 0f, float avoidHalfWidth = 0f)
    {
        var at = threatCount;
        while (at > 0 && threats[at - 1].Enter > enter) at--;
        if (at >= MaxThreats) return;
        // The last slot's object is recycled into the opened one.
        var spare = threats[Math.Min(threatCount, MaxThreats - 1)];
        for (var i = Math.Min(threatCount, MaxThreats - 1); i > at; i--) threats[i] = threats[i - 1];
        threats[at] = spare;
        spare.Set(root, enter, exit, low, avoidAngle, avoidHalfWidth);
        if (threatCount < MaxThreats) threatCount++;
    }
}
