using System.Numerics;

namespace Tandem.Engine.Audio;

/// <summary>
/// Where a spatial sound sits in the stereo picture: the left and right gains for a sound at some offset from
/// the listener. The pan is equal-power and follows the offset along the listener's right; it is gentle and
/// never hard, because the game's sounds stay close to the tunnel's axis and a sound that leaves one ear
/// entirely reads as a fault. Distance softens a sound without ever losing it: full volume within
/// <see cref="MinDistance"/>, then an inverse roll-off that reaches <see cref="FarGain"/> at
/// <see cref="MaxDistance"/> and holds there.
/// </summary>
internal static class Placement
{
    /// <summary>Within this distance a sound plays at full volume.</summary>
    public const float MinDistance = 6f;

    /// <summary>From this distance on a sound is as quiet as it gets.</summary>
    public const float MaxDistance = 60f;

    /// <summary>The gain at <see cref="MaxDistance"/> and beyond.</summary>
    public const float FarGain = 0.35f;

    /// <summary>The furthest a sound is ever panned, on a scale where 1 would be one speaker alone.</summary>
    public const float MaxPan = 0.6f;

    /// <summary>The sideways offset at which the pan is about halfway to <see cref="MaxPan"/>.</summary>
    public const float PanWidth = 4f;

    // Chosen so that MinDistance / (MinDistance + Rolloff · (MaxDistance − MinDistance)) is FarGain.
    private const float Rolloff = (MinDistance / FarGain - MinDistance) / (MaxDistance - MinDistance);

    // Equal-power gains are scaled by √2 so that a centred sound keeps exactly the level it has unplaced.
    private const float Root2 = 1.41421356f;

    /// <summary>
    /// The channel gains for a sound at <paramref name="offset"/> from the listener, whose right (in world space,
    /// unit length) is <paramref name="right"/>.
    /// </summary>
    public static (float Left, float Right) Gains(Vector3 offset, Vector3 right)
    {
        var side = Vector3.Dot(offset, right);
        // A smooth, bounded curve: near the axis the pan grows with the offset, far out it levels off.
        var pan = MaxPan * side / MathF.Sqrt(side * side + PanWidth * PanWidth);
        var angle = (pan + 1f) * (MathF.PI / 4f);
        var gain = Root2 * Attenuation(offset.Length());
        return (gain * MathF.Cos(angle), gain * MathF.Sin(angle));
    }

    /// <summary>The distance gain alone: 1 up to <see cref="MinDistance"/>, <see cref="FarGain"/> from <see cref="MaxDistance"/>.</summary>
    public static float Attenuation(float distance)
    {
        var d = Math.Clamp(distance, MinDistance, MaxDistance);
        return MinDistance / (MinDistance + Rolloff * (d - MinDistance));
    }
}
