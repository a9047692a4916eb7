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
        // The mipmaps came with the picture (made beside the rasterising), unless it could not have them.
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(&font.Texture);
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
        return new Glyphs(glyphs, recs, codepoints.Length, WithMipmaps(atlas));
    }

    /// <summary>
    /// The atlas with its mipmaps below it, each level the average of 2x2 texels of the one above (what the GL
    /// makes of a power-of-two picture), made here so the window's first frame does not wait for the GL to make
    /// them. A picture whose sides are not powers of two is handed back as it is, for the GL to do.
    /// </summary>
    private static Image WithMipmaps(Image atlas)
    {
        const int channels = 2;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || !IsPowerOfTwo(atlas.Width) || !IsPowerOfTwo(atlas.Height)) return atlas;
        long total = 0;
        var levels = 0;
        for (int w = atlas.Width, h = atlas.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * channels;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(atlas.Data, data, total, (long)atlas.Width * atlas.Height * channels);
        var above = data;
        for (int w = atlas.Width, h = atlas.Height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var below = above + (long)w * h * channels;
            for (var y = 0; y < nh; y++)
            {
                var row0 = above + (long)Math.Min(2 * y, h - 1) * w * channels;
                var row1 = above + (long)Math.Min(2 * y + 1, h - 1) * w * channels;
                for (var x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1) * channels, x1 = Math.Min(2 * x + 1, w - 1) * channels;
                    for (var c = 0; c < channels; c++)
                        below[((long)y * nw + x) * channels + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
                }
            }
            above = below;
            w = nw;
            h = nh;
        }
        Raylib.UnloadImage(atlas);
        return new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Format = atlas.Format, Mipmaps = levels };
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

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
