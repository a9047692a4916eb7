/*
 * Converts float colours to bytes through one shared channel conversion, which the mesh colour
 * upload also calls directly.
 */
namespace Tandem.Desktop.Rendering;

/// <summary>Engine colours (floats, never clamped) as raylib's 8-bit colours.</summary>
public static class ColorBytes
{
    /// <summary>
    /// Clamped before the cast, so 1.2 (306) gives 255 instead of wrapping to 50.
    /// </summary>
    public static byte Channel(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    public static Raylib_cs.Color From(Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    public static Raylib_cs.Color White(byte alpha) => new((byte)255, (byte)255, (byte)255, alpha);

    public static Raylib_cs.Color Black(byte alpha) => new((byte)0, (byte)0, (byte)0, alpha);

    /// <summary>
    /// The alphas multiply before clamping, so 2 times 0.5 still gives 255.
    /// </summary>
    public static Raylib_cs.Color From(Color c, float alpha) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A * alpha));
}
