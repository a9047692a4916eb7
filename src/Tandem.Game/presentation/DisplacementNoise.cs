namespace Tandem.Game.Presentation;

/// <summary>
/// The glitch's displacement map: square blocks of noise. Red and green are a block's sideways and upward
/// push (0.5 is none); blue decides whether the block moves at all. Made once and shared by every scene load,
/// so the host uploads it once.
/// </summary>
public static class DisplacementNoise
{
    private static readonly Lazy<Texture> map = new(() => Make(128, 16, 1337));

    public static Texture Map => map.Value;

    /// <summary>A <paramref name="size"/>² map of <paramref name="block"/>² blocks, the same for the same seed.</summary>
    public static Texture Make(int size, int block, int seed)
    {
        // Its own generator: the picture is content, and drawing it must not move the game's random draws.
        var rng = new System.Random(seed);
        var blocks = size / block;
        var colors = new Color[blocks * blocks];
        for (var i = 0; i < colors.Length; i++)
            colors[i] = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble(), 1f);
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                pixels[y * size + x] = colors[Math.Min(y / block, blocks - 1) * blocks + Math.Min(x / block, blocks - 1)];
        return new Texture("Glitch Displacement", size, size, pixels);
    }
}
