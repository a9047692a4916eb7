namespace Tandem.Engine.Rendering;

/// <summary>A picture made in code (a noise map, a gradient): RGBA pixels, row by row from the top.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, Color[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("One pixel per texel.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public Color[] Pixels { get; }

    public override string ToString() => Name;
}
