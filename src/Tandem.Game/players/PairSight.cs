using System.Runtime.InteropServices;

namespace Tandem.Game.Players;

/// <summary>
/// Which rig angles let an obstacle by. The pair's body parts, in a given pose, are turned to each candidate angle
/// and tried against the obstacle's own colliders flown up (and spun, for a rotating one) to every height at which
/// the two can meet, with the physics' shape test. The obstacle is asked where it stands now; each question moves
/// the part instead, by the motion that takes the obstacle from its pose at that height back to its pose now.
/// An obstacle that does not spin strikes the same angles all the way up, so its answer is kept while the pose holds.
/// The exact test is dear: a part is put to it only at the few angles where its bounds can reach the collider's.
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
    private readonly Vector3[] candidatePositions = new Vector3[Candidates * PosedPair.MaxParts];
    private readonly Quaternion[] candidateRotations = new Quaternion[Candidates * PosedPair.MaxParts];
    private readonly Vector3[] candidateCores = new Vector3[Candidates * PosedPair.MaxParts];
    private readonly int[] placedAs = new int[Candidates * PosedPair.MaxParts];
    private readonly PartRing[] rings = new PartRing[PosedPair.MaxParts];
    private readonly Vector3[] cores = new Vector3[PosedPair.MaxParts];
    private int placed;
    private int pairVersion;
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
    private readonly record struct Meeting(Collider Collider, Vector3 Centre, Matrix4x4 Into, Vector3 HalfSize, float Radius, float Tall,
        Vector3 ShiftPosition, Quaternion ShiftRotation);

    private sealed class Answer
    {
        public GameObject? Root;
        public PosedPair? Pose;
        public int PoseVersion;
        public readonly bool[] Blocked = new bool[Candidates];
    }

    /// <summary>
    /// Tests with <paramref name="pose"/> about the rig at <paramref name="rig"/>. Where each part lies at a candidate
    /// angle is worked out the first time a test needs it, and kept while the pose and the rig's place hold.
    /// </summary>
    public void Use(PosedPair pose, Transform rig)
    {
        if (pose == pair && pose.Version == pairVersion && rig.Position == rigPosition) return;
        pair = pose;
        pairVersion = pose.Version;
        rigPosition = rig.Position;
        placed++;
        for (var i = 0; i < pose.Count; i++)
        {
            Bounds.Core(pose.Parts[i], out var axis, out var half, out var thickness);
            cores[i] = Vector3.Transform(axis, pose.Rotation[i]) * half;
            rings[i] = PartRing.Of(pose.Centre[i], rigPosition.Y, cores[i], thickness + Slack);
        }
    }

    /// <summary>Part <paramref name="part"/> of the pose turned to candidate angle <paramref name="candidate"/>, at <paramref name="at"/>.</summary>
    private void Place(int candidate, int part, int at)
    {
        var turn = CandidateTurns[candidate];
        candidateCentres[at] = rigPosition + Vector3.Transform(pair.Centre[part], turn);
        candidatePositions[at] = rigPosition + Vector3.Transform(pair.Position[part], turn);
        candidateRotations[at] = turn * pair.Rotation[part];
        candidateCores[at] = Vector3.Transform(cores[part], turn);
        placedAs[at] = placed;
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
        Strike(physics, blocked);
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
                var radius = Bounds.Radius(c);
                // How far the bounds reach up and down as posed at that height (a spinner's turn may tilt a box).
                var tall = c is BoxCollider ? Vector3.Dot(Vector3.Abs(Vector3.Transform(Vector3.UnitY, undo)), halfSize) : radius;
                // Into the box's own frame as a matrix: cheaper than the quaternion for the many points tried against it.
                var into = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateFromQuaternion(undo);
                meetings.Add(new Meeting(c, centre, into, halfSize, radius, tall, shiftPosition, shiftRotation));
            }
        }
    }

    /// <summary>
    /// Marks the angles at which some part meets some collider. Each part is tried only at the angles where its bounding
    /// sphere can reach the collider's, and no more at an angle once it is struck. Each test stands on its own, so the
    /// angles of a window are tried lowest first, the struck ones left out.
    /// </summary>
    private void Strike(PhysicsWorld physics, bool[] blocked)
    {
        var struck = new CandidateSet();
        var all = CollectionsMarshal.AsSpan(meetings);
        // From the middle height outward: there the obstacle is level with the pair, strikes the most, and spares later tests.
        for (var n = 0; n < all.Length; n++)
        {
            var i = all.Length / 2 + ((n & 1) == 0 ? n / 2 : -(n + 1) / 2);
            ref readonly var m = ref all[i];
            var offset = m.Centre - rigPosition;
            var distance = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
            var phase = PartRing.Around(offset);
            for (var j = 0; j < pair.Count; j++)
            {
                if (!rings[j].Window(m.Centre.Y, m.Tall, distance, phase, m.Radius, out var first, out var count)) continue;
                var open = CandidateSet.Window(first, count).Except(struck);
                while (!open.IsEmpty)
                {
                    var k = open.TakeLowest();
                    var at = k * PosedPair.MaxParts + j;
                    if (placedAs[at] != placed) Place(k, j, at);
                    if (!Near(m, candidateCentres[at], candidateCores[at], rings[j])) continue;
                    var shifted = m.ShiftPosition + Vector3.Transform(candidatePositions[at], m.ShiftRotation);
                    if (!physics.WouldOverlap(pair.Parts[j], shifted, m.ShiftRotation * candidateRotations[at], m.Collider)) continue;
                    struck.Add(k);
                }
                if (struck.Count == Candidates) break;
            }
            if (struck.Count == Candidates) break;
        }
        for (var k = 0; k < Candidates; k++) blocked[k] = struck.Contains(k);
    }

    /// <summary>
    /// Whether a part (its core line from <paramref name="centre"/> out to ±<paramref name="core"/>, thickened by its
    /// ring's thickness) comes near the collider's bounds: its own box, or a sphere around any other shape.
    /// </summary>
    private static bool Near(in Meeting m, Vector3 centre, Vector3 core, in PartRing ring)
    {
        if (m.HalfSize == Vector3.Zero)
        {
            var offset = m.Centre - centre;
            var length = core.LengthSquared();
            var along = length > 0f ? Math.Clamp(Vector3.Dot(offset, core) / length, -1f, 1f) : 0f;
            var reach = ring.Thickness + m.Radius;
            return Vector3.DistanceSquared(offset, core * along) <= reach * reach;
        }
        var local = Vector3.Abs(Vector3.Transform(centre, m.Into));
        // Apart along one of the box's own axes, the core line's extent along it counted in.
        var spread = Vector3.Abs(Vector3.TransformNormal(core, m.Into));
        var apart = local - m.HalfSize - spread;
        if (apart.X > ring.Thickness || apart.Y > ring.Thickness || apart.Z > ring.Thickness) return false;
        var outside = Vector3.Max(local - m.HalfSize, Vector3.Zero);
        return outside.LengthSquared() <= ring.Reach * ring.Reach;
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
