namespace Tandem.Game.Headless;

/// <summary>
/// Which rig angles let an obstacle by. The pair's body parts, in a given pose, are turned to each candidate angle
/// and tried against the obstacle's own colliders flown up (and spun, for a rotating one) to every height at which
/// the two can meet, with the physics' shape test. The obstacle is asked where it stands now; each question moves
/// the part instead, by the motion that takes the obstacle from its pose at that height back to its pose now.
/// An obstacle that does not spin strikes the same angles all the way up, so its answer is kept while the pose holds.
/// </summary>
internal sealed class PairSight
{
    public const int Candidates = 72;

    public const float CandidateStep = MathF.Tau / Candidates;

    // Heights a little apart compared with the thinnest obstacle (0.55) and the slimmest limb.
    private const float SampleSpacing = 0.2f;

    private const int MaxSamples = 28;

    private const float Slack = 0.05f;

    private const int Remembered = 8;

    private static readonly Quaternion[] CandidateTurns = BuildTurns();

    private readonly Vector3[] candidateCentres = new Vector3[Candidates * PosedPair.MaxParts];
    private readonly List<Collider> colliders = new();
    private readonly List<Meeting> meetings = new();
    private readonly Answer[] answers = [new(), new(), new(), new(), new(), new(), new(), new()];
    private int nextAnswer;
    private ObstacleRotator? spinner;
    private PosedPair pair = null!;
    private Vector3 rigPosition;

    /// <summary>
    /// One obstacle collider at one height: where its bounds will be (a box's own frame, or a sphere), and the motion
    /// that poses a part against it as it stands now.
    /// </summary>
    private readonly record struct Meeting(Collider Collider, Vector3 Centre, Quaternion Undo, Vector3 HalfSize, float Radius,
        Vector3 ShiftPosition, Quaternion ShiftRotation);

    private sealed class Answer
    {
        public GameObject? Root;
        public PosedPair? Pose;
        public int PoseVersion;
        public readonly bool[] Blocked = new bool[Candidates];
    }

    /// <summary>Tests with <paramref name="pose"/> about the rig at <paramref name="rig"/>: where each part's bounds lie at every candidate angle.</summary>
    public void Use(PosedPair pose, Transform rig)
    {
        pair = pose;
        rigPosition = rig.Position;
        for (var i = 0; i < pose.Count; i++)
        {
            var local = pose.Centre[i];
            for (var k = 0; k < Candidates; k++)
                candidateCentres[k * PosedPair.MaxParts + i] = rigPosition + Vector3.Transform(local, CandidateTurns[k]);
        }
    }

    /// <summary>How far below and above its root's height an obstacle's live colliders reach.</summary>
    public void Extent(GameObject root, out float below, out float above)
    {
        Gather(root);
        var y = root.Transform.Position.Y;
        below = float.MaxValue;
        above = float.MinValue;
        foreach (var c in colliders)
        {
            var centre = Bounds.Centre(c).Y - y;
            var half = Bounds.HalfHeight(c);
            below = MathF.Min(below, centre - half);
            above = MathF.Max(above, centre + half);
        }
        if (below > above) below = above = 0f;
    }

    /// <summary>
    /// Fills <paramref name="blocked"/> (one flag a candidate angle) for the obstacle under <paramref name="root"/> rising
    /// at <paramref name="speed"/>; false when it has nothing solid left to test.
    /// </summary>
    public bool Blocked(PhysicsWorld physics, GameObject root, float speed, bool[] blocked)
    {
        Array.Clear(blocked);
        if (pair.Count == 0 || speed <= 0f) return false;
        Extent(root, out var below, out var above);
        if (below > above - 1e-6f) return false;
        if (spinner is null && Recall(root) is { } known)
        {
            Array.Copy(known.Blocked, blocked, Candidates);
            return true;
        }

        Meet(root, speed, below, above);
        for (var k = 0; k < Candidates; k++) blocked[k] = Strikes(physics, k);
        if (spinner is null) Remember(root, blocked);
        return true;
    }

    /// <summary>Every pairing of a collider with a height at which it can touch the pair.</summary>
    private void Meet(GameObject root, float speed, float below, float above)
    {
        var pivot = spinner?.Transform.Position ?? Vector3.Zero;
        var axis = spinner?.Transform.Up ?? Vector3.UnitY;
        var spin = spinner is null ? 0f : spinner.rotateSpeed * spinner.rotateDirection * Angles.Degree;

        // The root's rise from now until its colliders first reach the pair's bottom, and until they leave its top.
        var y = root.Transform.Position.Y;
        var first = pair.Bottom - above - y;
        var last = pair.Top - below - y;
        var samples = Math.Clamp((int)MathF.Ceiling((last - first) / SampleSpacing) + 1, 2, MaxSamples);
        meetings.Clear();
        for (var s = 0; s < samples; s++)
        {
            var rise = first + (last - first) * s / (samples - 1);
            var turn = spinner is null ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis, spin * MathF.Max(0f, rise) / speed);
            foreach (var c in colliders)
            {
                if (c.AttachedRigidbody is not { } body) continue;
                var q = spinner is not null && IsUnder(c.Transform, spinner.Transform) ? turn : Quaternion.Identity;
                var centre = Move(Bounds.Centre(c), q, pivot, rise);
                var half = Bounds.HalfHeight(c);
                if (centre.Y + half < pair.Bottom - Slack || centre.Y - half > pair.Top + Slack) continue;
                var halfSize = c is BoxCollider box ? Vector3.Abs(box.Size * c.Transform.LossyScale) * 0.5f : Vector3.Zero;
                var undo = Quaternion.Conjugate(q * c.Transform.Rotation);
                // The body's pose at that height, and the motion that carries it from there back to where the physics has it now.
                var bt = body.Transform;
                var atPosition = Move(bt.Position, q, pivot, rise);
                var atRotation = q * bt.Rotation;
                var shiftRotation = body.Rotation * Quaternion.Conjugate(atRotation);
                var shiftPosition = body.Position - Vector3.Transform(atPosition, shiftRotation);
                meetings.Add(new Meeting(c, centre, undo, halfSize, Bounds.Radius(c), shiftPosition, shiftRotation));
            }
        }
    }

    private bool Strikes(PhysicsWorld physics, int candidate)
    {
        var turn = CandidateTurns[candidate];
        foreach (var m in meetings)
        {
            for (var j = 0; j < pair.Count; j++)
            {
                if (!Near(m, candidateCentres[candidate * PosedPair.MaxParts + j], pair.Radius[j] + Slack)) continue;
                var position = rigPosition + Vector3.Transform(pair.Position[j], turn);
                var rotation = turn * pair.Rotation[j];
                var shifted = m.ShiftPosition + Vector3.Transform(position, m.ShiftRotation);
                if (physics.WouldOverlap(pair.Parts[j], shifted, m.ShiftRotation * rotation, m.Collider)) return true;
            }
        }
        return false;
    }

    /// <summary>Whether a sphere around a part comes near the collider's bounds: its own box, or a sphere around any other shape.</summary>
    private static bool Near(in Meeting m, Vector3 point, float radius)
    {
        if (m.HalfSize == Vector3.Zero)
        {
            var reach = radius + m.Radius;
            return Vector3.DistanceSquared(point, m.Centre) <= reach * reach;
        }
        var local = Vector3.Transform(point - m.Centre, m.Undo);
        var outside = Vector3.Max(Vector3.Abs(local) - m.HalfSize, Vector3.Zero);
        return outside.LengthSquared() <= radius * radius;
    }

    /// <summary>The obstacle's solid live colliders and its spinner, walked by index (no enumerator is made).</summary>
    private void Gather(GameObject root)
    {
        colliders.Clear();
        spinner = null;
        Walk(root.Transform);
    }

    private void Walk(Transform t)
    {
        var behaviours = t.GameObject.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Collider { IsTrigger: false, IsActiveAndEnabled: true } c) colliders.Add(c);
            else if (behaviours[i] is ObstacleRotator r && spinner is null) spinner = r;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i]);
    }

    private Answer? Recall(GameObject root)
    {
        foreach (var a in answers)
            if (a.Root == root && a.Pose == pair && a.PoseVersion == pair.Version) return a;
        return null;
    }

    private void Remember(GameObject root, bool[] blocked)
    {
        var a = answers[nextAnswer];
        nextAnswer = (nextAnswer + 1) % Remembered;
        a.Root = root;
        a.Pose = pair;
        a.PoseVersion = pair.Version;
        Array.Copy(blocked, a.Blocked, Candidates);
    }

    /// <summary>A point of the obstacle after it has risen by <paramref name="rise"/> and turned by <paramref name="turn"/> about its spinner.</summary>
    private static Vector3 Move(Vector3 point, Quaternion turn, Vector3 pivot, float rise) =>
        pivot + Vector3.Transform(point - pivot, turn) + new Vector3(0, rise, 0);

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static Quaternion[] BuildTurns()
    {
        var turns = new Quaternion[Candidates];
        for (var k = 0; k < Candidates; k++) turns[k] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * CandidateStep);
        return turns;
    }
}
