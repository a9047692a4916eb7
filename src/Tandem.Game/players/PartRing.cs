namespace Tandem.Game.Players;

/// <summary>
/// A body part's bounding sphere as the rig turns: its centre runs round a circle about the rig's axis, at a fixed
/// height. From it, the few candidate angles at which the part can come near something, found without trying all of them.
/// <see cref="Thickness"/> is how far about its core line (<see cref="Bounds.Core"/>) the part reaches, and
/// <see cref="Reach"/> how far about its centre; <see cref="Tall"/> how far above and below its centre it reaches.
/// </summary>
internal readonly record struct PartRing(float Height, float Distance, float Phase, float Reach, float Thickness, float Tall)
{
    // The window is widened a little so that rounding can never leave out an angle the exact test would keep.
    private const float Tolerance = 1e-3f;

    private const float AngleTolerance = 1e-3f;

    /// <summary>The ring of a part whose centre is at <paramref name="local"/> in the rig's frame, with its core line out to ±<paramref name="core"/>.</summary>
    public static PartRing Of(Vector3 local, float rigHeight, Vector3 core, float thickness) =>
        new(rigHeight + local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z), Around(local), core.Length() + thickness, thickness,
            MathF.Abs(core.Y) + thickness);

    /// <summary>
    /// The candidate angles (<paramref name="first"/> on, <paramref name="count"/> of them, wrapping round) at which the
    /// part comes within its reach of a sphere of <paramref name="radius"/> at <paramref name="height"/>, lying
    /// <paramref name="distance"/> from the axis at <paramref name="phase"/> (as <see cref="Around"/> gives it), of
    /// which the thing inside reaches <paramref name="tall"/> above and below.
    /// </summary>
    public bool Window(float height, float tall, float distance, float phase, float radius, out int first, out int count)
    {
        first = 0;
        count = 0;
        var rise = Height - height;
        // The turn never moves a part up or down: apart in height is apart at every angle.
        if (MathF.Abs(rise) > Tall + tall + Tolerance) return false;
        var reach = Reach + radius + Tolerance;
        var rest = reach * reach - rise * rise;
        if (rest <= 0f) return false;
        var gap = Distance - distance;
        if (gap * gap > rest) return false;
        var far = Distance + distance;
        var across = 2f * Distance * distance;
        if (far * far <= rest || across < 1e-8f)
        {
            count = PairSight.Candidates;
            return true;
        }
        // The two centres are (Distance² + distance² - across·cos(turn between them)) apart, squared.
        var cos = (Distance * Distance + distance * distance - rest) / across;
        var half = (MathF.Acos(Math.Clamp(cos, -1f, 1f)) + AngleTolerance) / PairSight.CandidateStep;
        var centre = (phase - Phase) / PairSight.CandidateStep;
        var low = (int)MathF.Ceiling(centre - half);
        count = Math.Min((int)MathF.Floor(centre + half) - low + 1, PairSight.Candidates);
        if (count <= 0) return false;
        first = (low % PairSight.Candidates + PairSight.Candidates) % PairSight.Candidates;
        return true;
    }

    /// <summary>A point's angle about the vertical axis, growing as a candidate turn does.</summary>
    public static float Around(Vector3 offset) => MathF.Atan2(-offset.Z, offset.X);
}
