namespace Tandem.Game.Players;

/// <summary>
/// A special level opens by springing the two characters apart along the rig: out to 4 from the axis in half a
/// second, a quarter second there, in to 1.8 in half a second, and back to rest in a quarter. The autopilot knows
/// the rhythm as a player learns it, and reads where in it the pair is from the distance it sees. (The start of a
/// run brings them in first, not out, so it is not taken for a spring.)
/// </summary>
internal sealed class SpringForecast
{
    private const float Out = 4f;
    private const float In = 1.8f;
    private const float Total = 1.5f;

    private float rest = -1f;
    private float last = -1f;
    private int still;
    private float elapsed = -1f;

    /// <summary>Whether the pair is springing now.</summary>
    public bool Active => elapsed >= 0f;

    /// <summary>Seconds of the spring still to come.</summary>
    public float Remaining => Active ? Total - elapsed : 0f;

    /// <summary>The resting distance of a character from the axis: where it last stood still for a while.</summary>
    public float Rest => rest;

    /// <summary>Reads the distance of a character from the axis at the start of a frame of <paramref name="frameTime"/> seconds.</summary>
    public void Observe(float distance, float frameTime)
    {
        still = MathF.Abs(distance - last) < 1e-5f ? still + 1 : 0;
        last = distance;
        if (Active)
        {
            elapsed += frameTime;
            if (elapsed > Total + 0.25f || (elapsed > Total - 0.25f && still > 0)) elapsed = -1f;
            return;
        }
        if (still >= 10) rest = distance;
        // The first stretch outward tells how far into the spring the pair already is.
        if (rest > 0f && still == 0 && distance > rest + 1e-3f && distance < Out) elapsed = (distance - rest) / (Out - rest) * 0.5f;
    }

    /// <summary>The distance from the axis <paramref name="ahead"/> seconds from now.</summary>
    public float At(float ahead)
    {
        if (!Active) return rest;
        var e = elapsed + MathF.Max(0f, ahead);
        if (e < 0.5f) return rest + (Out - rest) * e / 0.5f;
        if (e < 0.75f) return Out;
        if (e < 1.25f) return Out + (In - Out) * (e - 0.75f) / 0.5f;
        if (e < Total) return In + (rest - In) * (e - 1.25f) / 0.25f;
        return rest;
    }
}
