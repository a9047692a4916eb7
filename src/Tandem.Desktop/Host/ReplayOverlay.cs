using Raylib_cs;

namespace Tandem.Desktop.Host;

/// <summary>The replay's band along the window's top: what is playing and how far it has come, in the game's font.</summary>
public sealed class ReplayOverlay : IDisposable
{
    private static readonly Raylib_cs.Color Band = new(48, 46, 46, 150);
    private static readonly Raylib_cs.Color Ink = new(255, 255, 255, 235);
    private static readonly Raylib_cs.Color Blue = new(98, 191, 223, 255);
    private readonly Font font;
    private readonly bool loaded;

    public ReplayOverlay()
    {
        var path = Path.Combine(Ui.FontPreparation.FontsIn(DesktopHost.AssetFolder), Ui.FontPreparation.BoldFile);
        if (File.Exists(path))
        {
            var glyphs = Enumerable.Range(32, 95).Append(0xB7).ToArray();
            font = Raylib.LoadFontEx(path, 48, glyphs, glyphs.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            loaded = font.Texture.Id != 0;
        }
        if (!loaded) font = Raylib.GetFontDefault();
    }

    public void Draw(string status, float progress)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // Sized from the shorter side, so it reads the same in portrait and landscape.
        var size = Math.Clamp(Math.Min(width, height) / 26f, 14f, 40f);
        var band = (int)(size * 1.9f);
        Raylib.DrawRectangle(0, 0, width, band, Band);
        Raylib.DrawRectangle(0, band - 4, (int)(width * Math.Clamp(progress, 0f, 1f)), 4, Blue);
        var measure = Raylib.MeasureTextEx(font, status, size, 1f);
        Raylib.DrawTextEx(font, status, new Vector2((width - measure.X) / 2f, (band - 4 - measure.Y) / 2f), size, 1f, Ink);
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadFont(font);
    }
}
