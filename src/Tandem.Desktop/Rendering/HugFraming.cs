namespace Tandem.Desktop.Rendering;

/// <summary>
/// How the camera's field of view becomes the picture's. The game widens its view from 60° to 150° as the pair
/// hugs; drawn as it stands, that shrinks the pair to a speck from the height this camera keeps. The picture keeps
/// the widening's feel but not its size: the widening of the visible field, tan(fov / 2) against tan(30°), is
/// taken to its fifth root. So 60° stays 60°, 90° draws as about 66°, and the hug's 150° as about 80° (the field
/// 1.45 times as wide, not 6.5): the hugging pair stays above a fifth of the window's shorter side and the big
/// ring around it in view.
/// </summary>
public static class HugFraming
{
    /// <summary>The resting field of view, drawn as it is.</summary>
    public const float RestDegrees = 60f;

    private const float WideningPower = 0.2f;

    /// <summary>The vertical field of view, in degrees, the picture is drawn with for the camera's <paramref name="degrees"/>.</summary>
    public static float PictureDegrees(float degrees)
    {
        var rest = MathF.Tan(RestDegrees * MathF.PI / 360f);
        var wanted = MathF.Tan(Math.Clamp(degrees, 1f, 179f) * MathF.PI / 360f);
        var widening = MathF.Pow(wanted / rest, WideningPower);
        return MathF.Atan(rest * widening) * 360f / MathF.PI;
    }
}
