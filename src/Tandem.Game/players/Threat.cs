namespace Tandem.Game.Players;

/// <summary>
/// One obstacle on its way to the pair, as the autopilot weighs it: when it first can touch the pair and when it has
/// gone by, which candidate rig angles it strikes, how far each free angle lies from a struck one, and how far
/// each angle lies from a comfortably free one.
/// </summary>
internal sealed class Threat
{
    /// <summary>Clearance this many candidate steps each way is comfortable: the boundary may lie anywhere within one.</summary>
    public const int Comfort = 2;

    private const byte Open = 99;

    private readonly int[] steps = new int[PairSight.Candidates];
    private readonly bool[] comfortable = new bool[PairSight.Candidates];

    public GameObject Root { get; private set; } = null!;

    /// <summary>Seconds until its colliders reach the pair's lowest point, and until they pass its highest.</summary>
    public float Enter { get; private set; }

    public float Exit { get; private set; }

    public bool[] Blocked { get; } = new bool[PairSight.Candidates];

    /// <summary>Candidate steps from each angle to the nearest struck one (0 when struck).</summary>
    public byte[] Clearance { get; } = new byte[PairSight.Candidates];

    /// <summary>Candidate steps from each angle to the nearest one with at least <see cref="Comfort"/> clearance.</summary>
    public byte[] ToComfort { get; } = new byte[PairSight.Candidates];

    /// <summary>
    /// What a way through a boost pays for being at each angle while it is level with the pair: much where it strikes,
    /// by the clearance elsewhere (worked out with the clearances, so a boost's search only looks it up).
    /// </summary>
    public float[] PassCost { get; } = new float[PairSight.Candidates];

    /// <summary>Every angle is struck in the resting pose: only a hug passes it (a ring).</summary>
    public bool HugOnly { get; private set; }

    /// <summary>For a pick-up to be missed: the rig angle that would take it, and how far to keep from it; a half width of 0 for an obstacle.</summary>
    public float AvoidAngle { get; private set; }

    public float AvoidHalfWidth { get; private set; }

    /// <summary>The height of its lowest point now.</summary>
    public float Low { get; private set; }

    public void Set(GameObject root, float enter, float exit, float low, float avoidAngle = 0f, float avoidHalfWidth = 0f)
    {
        Root = root;
        Low = low;
        Enter = enter;
        Exit = exit;
        AvoidAngle = avoidAngle;
        AvoidHalfWidth = avoidHalfWidth;
    }

    /// <summary>Works out which angles it strikes, with the pose <paramref name="sight"/> is using.</summary>
    public void Measure(PairSight sight, PhysicsWorld physics, float speed)
    {
        if (AvoidHalfWidth > 0f)
        {
            // Either character's legs would take it: both angles a half turn apart are struck.
            for (var k = 0; k < PairSight.Candidates; k++)
            {
                var d = MathF.Abs(Angles.Wrap(k * PairSight.CandidateStep - AvoidAngle));
                Blocked[k] = d < AvoidHalfWidth || MathF.PI - d < AvoidHalfWidth;
            }
        }
        else
        {
            sight.Blocked(physics, Root, speed, Blocked);
        }
        Weigh();
    }

    /// <summary>Takes <paramref name="blocked"/> as the angles it strikes; a ring (only a hug passes) stays one whatever they say.</summary>
    public void Replace(bool[] blocked, bool ring)
    {
        Array.Copy(blocked, Blocked, PairSight.Candidates);
        Weigh();
        HugOnly = ring;
    }

    private void Weigh()
    {
        var n = PairSight.Candidates;
        Nearest(Blocked, steps);
        var free = 0;
        for (var k = 0; k < n; k++)
        {
            if (Blocked[k])
            {
                Clearance[k] = 0;
                continue;
            }
            free++;
            Clearance[k] = steps[k] > n / 2 ? Open : (byte)steps[k];
        }
        HugOnly = free == 0;
        for (var k = 0; k < n; k++) PassCost[k] = Blocked[k] ? BoostFlight.Struck : DodgerBot.EdgeCost(Clearance[k]);

        var best = 0;
        for (var k = 0; k < n; k++) best = Math.Max(best, Clearance[k]);
        var comfort = Math.Min(best, Comfort);
        for (var k = 0; k < n; k++) comfortable[k] = Clearance[k] >= comfort;
        Nearest(comfortable, steps);
        for (var k = 0; k < n; k++) ToComfort[k] = (byte)Math.Min(steps[k], n / 2);
    }

    /// <summary>
    /// For each angle, the candidate steps to the nearest marked one either way round (0 on a marked one), or
    /// int.MaxValue when none is: one sweep each way, the last marked one carried along.
    /// </summary>
    internal static void Nearest(bool[] marked, int[] steps)
    {
        var n = marked.Length;
        var last = Array.LastIndexOf(marked, true);
        if (last < 0)
        {
            Array.Fill(steps, int.MaxValue);
            return;
        }
        var behind = last - n;
        for (var k = 0; k < n; k++)
        {
            if (marked[k]) behind = k;
            steps[k] = k - behind;
        }
        var ahead = Array.IndexOf(marked, true) + n;
        for (var k = n - 1; k >= 0; k--)
        {
            if (marked[k]) ahead = k;
            steps[k] = Math.Min(steps[k], ahead - k);
        }
    }
}
