namespace Tandem.Game.Content;

/// <summary>The game's colours: a pale, airy tunnel with dark shapes emerging from it.</summary>
internal static class Palette
{
    /// <summary>The tunnel's air; obstacles and pick-ups start in it and darken as they come close.</summary>
    public static readonly Color Sky = new(0.886f, 0.918f, 0.941f, 1f);

    /// <summary>Dark grey of text on the pale background.</summary>
    public static readonly Color Ink = Color.FromBytes(48, 46, 46, 255);

    /// <summary>
    /// The quieter grey of labels and hints: opaque, 8:1 on the sky and 10:1 on white, so even thin letters,
    /// whose smoothed strokes come out lighter than their colour, read at 4.5:1 and better.
    /// </summary>
    public static readonly Color InkSoft = Color.FromBytes(66, 64, 64, 255);

    /// <summary>The blue for texts: deep enough to read 5:1 on a plate, 7:1 on white.</summary>
    public static readonly Color BlueInk = Color.FromBytes(20, 92, 130, 255);

    /// <summary>The gem's red for texts: 6:1 on a plate.</summary>
    public static readonly Color GemInk = Color.FromBytes(160, 40, 40, 255);

    /// <summary>
    /// The pale plate behind the run's texts: near-opaque, so a text on it reads the same on the pale sky, under
    /// the hug's and the boost's dark vignette and over every special level's tint.
    /// </summary>
    public static readonly Color Plate = new(1f, 1f, 1f, 0.9f);

    public static readonly Color White = Color.White;

    /// <summary>The hug bar's and the buttons' blue.</summary>
    public static readonly Color Blue = Color.FromBytes(98, 191, 223, 255);

    public static readonly Color BlueLight = Color.FromBytes(189, 238, 255, 255);

    public static readonly Color Heart = Color.FromBytes(232, 84, 98, 255);

    public static readonly Color Gem = Color.FromBytes(193, 60, 60, 255);

    public static readonly Color Purple = Color.FromBytes(172, 60, 255, 255);

    public static readonly Color Card = new(1f, 1f, 1f, 0.55f);

    public static readonly Color Track = new(0.19f, 0.18f, 0.18f, 0.12f);

    /// <summary>The two characters' outfits: warm coral and a deep sky blue, the pair's two colours.</summary>
    public static readonly Color OutfitOne = Color.FromBytes(240, 112, 96, 255);

    public static readonly Color OutfitTwo = Color.FromBytes(86, 150, 226, 255);

    public static readonly Color Skin = Color.FromBytes(250, 222, 200, 255);
}
