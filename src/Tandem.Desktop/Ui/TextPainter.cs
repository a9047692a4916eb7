using Raylib_cs;
using Tandem.Engine.UI;

namespace Tandem.Desktop.Ui;

/// <summary>
/// Lays a <see cref="Text"/> out in its rectangle (line breaks, word wrap at the rectangle's width, the
/// nine alignments) and draws it glyph by glyph, so no string is ever handed to native code.
/// </summary>
public sealed class TextPainter(UiFont? regular, UiFont? bold)
{
    private const float LineSpacing = 1.12f;

    /// <summary>No text is drawn smaller than this many pixels, however small the window.</summary>
    public const float MinPixels = 12f;

    private readonly List<Line> lines = new();

    /// <summary>Draws <paramref name="text"/> in a rectangle of window pixels; <paramref name="scale"/> is canvas units to pixels.</summary>
    public void Draw(Text text, float x, float y, float w, float h, float scale, Raylib_cs.Color color)
    {
        // Read as characters: a number the game writes into the text (the score) is never made a string.
        var content = text.Chars;
        if (content.IsEmpty || color.A == 0) return;
        var font = (text.Bold ? bold : regular) ?? regular ?? bold;
        if (font is null) return;
        if (text.FontSize <= 0f) return;
        var size = PixelSize(text, scale);
        var spacing = text.Spacing * scale;
        Layout(font, content, size, spacing, w);

        var lineHeight = size * LineSpacing;
        var blockHeight = size + lineHeight * (lines.Count - 1);
        var (column, row) = Placement(text.Alignment);
        var top = y + (h - blockHeight) * row;
        if (text.Shadow)
        {
            var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.35f));
            var offset = MathF.Max(1f, size * 0.05f);
            DrawLines(font, content, x + offset, top + offset, w, size, spacing, lineHeight, column, shadow);
        }
        if (text.Halo)
        {
            // Four pale copies a little off each way: invisible on the pale sky, a rim on a dark vignette.
            var halo = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(color.A * 0.5f));
            var r = MathF.Max(1f, size * 0.035f);
            DrawLines(font, content, x - r, top, w, size, spacing, lineHeight, column, halo);
            DrawLines(font, content, x + r, top, w, size, spacing, lineHeight, column, halo);
            DrawLines(font, content, x, top - r, w, size, spacing, lineHeight, column, halo);
            DrawLines(font, content, x, top + r, w, size, spacing, lineHeight, column, halo);
        }
        DrawLines(font, content, x, top, w, size, spacing, lineHeight, column, color);
    }

    /// <summary>
    /// The rectangle (window pixels) the text's lines cover when laid out in the given box, or null when it
    /// draws nothing: where its backing plate goes.
    /// </summary>
    public Raylib_cs.Rectangle? Extent(Text text, float x, float y, float w, float h, float scale)
    {
        var content = text.Chars;
        var font = (text.Bold ? bold : regular) ?? regular ?? bold;
        if (content.IsEmpty || font is null || text.FontSize <= 0f) return null;
        var size = PixelSize(text, scale);
        Layout(font, content, size, text.Spacing * scale, w);
        var width = 0f;
        foreach (var line in lines) width = MathF.Max(width, line.Width);
        var blockHeight = size + size * LineSpacing * (lines.Count - 1);
        var (column, row) = Placement(text.Alignment);
        return new Raylib_cs.Rectangle(x + (w - width) * column, y + (h - blockHeight) * row, width, blockHeight);
    }

    private static float PixelSize(Text text, float scale) => MathF.Max(MinPixels, text.FontSize * scale);

    /// <summary>Width of one unwrapped line in pixels at <paramref name="size"/> (for tests and layout checks).</summary>
    public static float Measure(UiFont font, ReadOnlySpan<char> line, float size, float spacing)
    {
        var scale = size / UiFont.BaseSize;
        var width = 0f;
        var glyphs = 0;
        for (var i = 0; i < line.Length; i++)
        {
            var cp = Next(line, ref i);
            width += font.Advance(font.Resolve(cp)) * scale;
            glyphs++;
        }
        return glyphs > 1 ? width + spacing * (glyphs - 1) : width;
    }

    private void DrawLines(UiFont font, ReadOnlySpan<char> content, float x, float top, float w, float size, float spacing,
        float lineHeight, float column, Raylib_cs.Color color)
    {
        var scale = size / UiFont.BaseSize;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var pen = new Vector2(x + (w - line.Width) * column, top + l * lineHeight);
            var end = line.Start + line.Length;
            for (var i = line.Start; i < end; i++)
            {
                var cp = font.Resolve(Next(content, ref i));
                if (cp != ' ') Raylib.DrawTextCodepoint(font.Font, cp, pen, size, color);
                pen.X += font.Advance(cp) * scale + spacing;
            }
        }
    }

    /// <summary>Splits the content at line breaks and, where a line is wider than the box, at the last space that fits.</summary>
    private void Layout(UiFont font, ReadOnlySpan<char> content, float size, float spacing, float maxWidth)
    {
        lines.Clear();
        var start = 0;
        while (start <= content.Length)
        {
            var newline = content[start..].IndexOf('\n');
            if (newline >= 0) newline += start;
            var end = newline < 0 ? content.Length : newline;
            WrapParagraph(font, content, start, end, size, spacing, maxWidth);
            if (newline < 0) break;
            start = newline + 1;
        }
    }

    private void WrapParagraph(UiFont font, ReadOnlySpan<char> content, int start, int end, float size, float spacing, float maxWidth)
    {
        while (true)
        {
            var length = end - start;
            var width = Measure(font, content.Slice(start, length), size, spacing);
            if (width <= maxWidth + 0.5f || length <= 1)
            {
                lines.Add(new Line(start, length, width));
                return;
            }
            // The longest run up to a space that still fits; a single long word stays whole.
            var cut = -1;
            for (var i = start + 1; i < end; i++)
            {
                if (content[i] != ' ') continue;
                if (Measure(font, content.Slice(start, i - start), size, spacing) > maxWidth) break;
                cut = i;
            }
            if (cut < 0)
            {
                lines.Add(new Line(start, length, width));
                return;
            }
            lines.Add(new Line(start, cut - start, Measure(font, content.Slice(start, cut - start), size, spacing)));
            start = cut + 1;
        }
    }

    private static int Next(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    private static (float Column, float Row) Placement(TextAlign align) => align switch
    {
        TextAlign.TopLeft => (0f, 0f),
        TextAlign.Top => (0.5f, 0f),
        TextAlign.TopRight => (1f, 0f),
        TextAlign.Left => (0f, 0.5f),
        TextAlign.Center => (0.5f, 0.5f),
        TextAlign.Right => (1f, 0.5f),
        TextAlign.BottomLeft => (0f, 1f),
        TextAlign.Bottom => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private readonly record struct Line(int Start, int Length, float Width);
}
