using System.Numerics;

namespace Tandem.Engine.UI;

/// <summary>Something drawn on the canvas with a colour.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>A pointer landing on it stops here (a modal box over the page beneath).</summary>
    public bool BlocksPointer { get; set; }
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A line (or lines) of text in the game's font.</summary>
public sealed class Text : Graphic
{
    private string? content = "";
    private char[] digits = [];
    private int digitCount;

    /// <summary>What the text shows. After <see cref="SetNumber"/> the string is made when it is first read.</summary>
    public string Content
    {
        get => content ??= new string(digits, 0, digitCount);
        set => content = value;
    }

    /// <summary>What the text shows, as characters: the host draws from these without making a string.</summary>
    public ReadOnlySpan<char> Chars => content is not null ? content.AsSpan() : digits.AsSpan(0, digitCount);

    /// <summary>
    /// Shows a number as <paramref name="format"/> and <paramref name="provider"/> write it. The characters go
    /// into a buffer the text keeps, so a number that changes every few frames (the score during a boost)
    /// allocates nothing.
    /// </summary>
    public void SetNumber<T>(T value, ReadOnlySpan<char> format, IFormatProvider? provider) where T : ISpanFormattable
    {
        Span<char> written = stackalloc char[64];
        if (!value.TryFormat(written, out var length, format, provider))
        {
            Content = value.ToString(format.ToString(), provider);
            return;
        }
        written = written[..length];
        if (Chars.SequenceEqual(written)) return;
        if (digits.Length < length) digits = new char[Math.Max(length, 16)];
        written.CopyTo(digits);
        digitCount = length;
        content = null;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 64f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Extra space between letters, in canvas units.</summary>
    public float Spacing { get; set; } = 2f;

    /// <summary>A soft dark copy drawn under the text, for reading over a bright picture.</summary>
    public bool Shadow { get; set; }

    /// <summary>A faint pale rim round the letters, so dark text still reads where the picture darkens under it.</summary>
    public bool Halo { get; set; }

    /// <summary>
    /// A rounded plate of this colour drawn close round the text's lines (transparent: none), so the text
    /// reads against the plate whatever the picture does behind it. It fades with the text's own alpha.
    /// </summary>
    public Color Backing { get; set; } = new(1f, 1f, 1f, 0f);
}

public enum ImageShape { Rect, RoundedRect, Circle, Ring, Heart, Arrow, Vignette, Icon }

public enum FillMethod { None, Horizontal, Vertical, Radial }

public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A shape on the canvas. A filled image shows only <see cref="FillAmount"/> of itself from its
/// <see cref="Origin"/>: the hug bar's halves grow toward the middle from either side.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public ImageShape Shape { get; set; } = ImageShape.RoundedRect;

    /// <summary>Corner radius as a fraction of the shorter side (rounded rectangles).</summary>
    public float Roundness { get; set; } = 0.5f;

    public FillMethod Fill { get; set; } = FillMethod.None;

    public FillOrigin Origin { get; set; } = FillOrigin.Left;

    /// <summary>0..1; every write is clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Blend.Clamp01(value);
    }

    /// <summary>For arrows, the way it points (degrees, 0 = right, 90 = down); for icons, the icon's name.</summary>
    public float Angle { get; set; }

    public string Icon { get; set; } = "";

    /// <summary>Thickness of a ring or an outline, in canvas units (0: filled).</summary>
    public float Outline { get; set; }
}
