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

    // The space kept around each glyph in the atlas (raylib's default for a TTF).
    private const int GlyphPadding = 4;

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

    /// <summary>
    /// The font's texture from glyphs rasterised before (on the calling thread, which must own the window);
    /// null when they could not be made.
    /// </summary>
    public static UiFont? Load(Glyphs? glyphs)
    {
        if (glyphs is null) return null;
        var font = glyphs.TakeFont();
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        Raylib.GenTextureMipmaps(&font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new UiFont(font);
    }

    /// <summary>
    /// Reads and rasterises a font file into glyphs and their atlas picture: work for the processor alone, so it
    /// runs on any thread, before the window is open (the window only gets the finished picture). Null when the
    /// file is missing or is no font.
    /// </summary>
    public static Glyphs? Rasterise(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        // As raylib's own font loading packs them: four pixels apart, the default packing.
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        return new Glyphs(glyphs, recs, codepoints.Length, atlas);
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

    /// <summary>A font's rasterised glyphs and atlas picture, not yet on the GPU; taken once by <see cref="Load(Glyphs?)"/>.</summary>
    public sealed class Glyphs
    {
        private readonly GlyphInfo* glyphs;
        private readonly Rectangle* recs;
        private readonly int count;
        private Image atlas;

        internal Glyphs(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
        {
            this.glyphs = glyphs;
            this.recs = recs;
            this.count = count;
            this.atlas = atlas;
        }

        /// <summary>The font with its atlas uploaded as a texture (the glyphs' memory passes to the font).</summary>
        internal Font TakeFont()
        {
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = count,
                GlyphPadding = GlyphPadding,
                Glyphs = glyphs,
                Recs = recs,
                Texture = Raylib.LoadTextureFromImage(atlas),
            };
            Raylib.UnloadImage(atlas);
            atlas = default;
            return font;
        }
    }
}
