using Raylib_cs;
using Tandem.Desktop.Rendering;

namespace Tandem.Desktop.Ui;

/// <summary>
/// A TTF font rasterised once at a large size, with mipmaps and trilinear filtering so it stays smooth
/// when drawn small. Glyph advances are kept on the managed side so measuring a line calls nothing native.
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
    public const int BaseSize = 96;

    private readonly Dictionary<int, float> advances = new();
    private readonly int fallback;

    private UiFont(Font font)
    {
        Font = font;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }
        fallback = advances.ContainsKey('?') ? '?' : ' ';
    }

    public Font Font { get; }

    /// <summary>Loads a font file; null when it cannot be read (the caller falls back to raylib's own).</summary>
    public static UiFont? Load(string path, NativeNames names)
    {
        if (!File.Exists(path)) return null;
        var codepoints = Codepoints();
        Font font;
        fixed (int* points = codepoints) font = Raylib.LoadFontEx(names.Get(path), BaseSize, points, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return null;
        Raylib.GenTextureMipmaps(&font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new UiFont(font);
    }

    /// <summary>The glyph drawn for a character: itself, a space for any kind of space, else '?'.</summary>
    public int Resolve(int codepoint)
    {
        if (advances.ContainsKey(codepoint)) return codepoint;
        return codepoint < 0x10000 && char.IsWhiteSpace((char)codepoint) ? ' ' : fallback;
    }

    /// <summary>Advance of a resolved glyph at <see cref="BaseSize"/>.</summary>
    public float Advance(int codepoint) => advances.GetValueOrDefault(codepoint);

    public void Dispose() => Raylib.UnloadFont(Font);

    // ASCII, Latin-1 and the punctuation a score or a quote may use (dashes, quotes, ellipsis, euro).
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return list.ToArray();
    }
}
