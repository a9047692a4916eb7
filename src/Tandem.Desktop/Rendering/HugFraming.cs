namespace Tandem.Desktop.Rendering;

/// <summary>
/// How the camera's field of view becomes the picture's. The game widens its view from 60° to 150° as the pair
/// hugs; drawn as it stands, that shrinks the pair to a speck from the height this camera keeps. The picture keeps
/// the widening's feel but not its size: the widening of the visible field, tan(fov / 2) against tan(30°), is
/// taken to its fifth root. So 60° stays 60°, 90° draws as about 66°, and the hug's 150° as about 80° (the field
/// 1.45 times as wide, not 6.5): the hugging pair stays above a fifth of the window's shorter side and the big
/// ring around it in view. A window wider than 3:4 has its height as the shorter side, which the vertical field
/// spans, so there the root deepens with the width (the hug's 150° as about 75° square, 68° at 16:9).
/// </summary>
public static class HugFraming
{
    /// <summary>The resting field of view, drawn as it is.</summary>
    public const float RestDegrees = 60f;

    private const float WideningPower = 0.2f;
    private const float NarrowestAspect = 0.75f;

    /// <summary>
    /// The vertical field of view, in degrees, the picture is drawn with for the camera's <paramref name="degrees"/>
    /// in a picture <paramref name="aspect"/> (width over height) wide.
    /// </summary>
    public static float PictureDegrees(float degrees, float aspect = 9f / 16f)
    {
        var rest = MathF.Tan(RestDegrees * MathF.PI / 360f);
        var wanted = MathF.Tan(Math.Clamp(degrees, 1f, 179f) * MathF.PI / 360f);
        var power = WideningPower * MathF.Min(1f, NarrowestAspect / MathF.Max(aspect, 0.01f));
        var widening = MathF.Pow(wanted / rest, power);
        return MathF.Atan(rest * widening) * 360f / MathF.PI;
    }
}
