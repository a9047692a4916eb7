using Raylib_cs;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// The off-screen pictures of a frame, sized to the window and made again when it resizes: the 3D scene,
/// two full-size ones the image effects ping-pong between, and two at a quarter of the width and height
/// for bloom (a glow is soft anyway, and software GL pays for every pixel).
/// </summary>
public sealed class RenderTargets : IDisposable
{
    public RenderTexture2D Scene;
    public RenderTexture2D PostA;
    public RenderTexture2D PostB;
    public RenderTexture2D BloomA;
    public RenderTexture2D BloomB;

    public const int BloomDivisor = 4;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int BloomWidth => Math.Max(1, Width / BloomDivisor);

    public int BloomHeight => Math.Max(1, Height / BloomDivisor);

    public void Ensure(int width, int height)
    {
        if (width == Width && height == Height) return;
        Dispose();
        Width = width;
        Height = height;
        Scene = Make(width, height);
        PostA = Make(width, height);
        PostB = Make(width, height);
        BloomA = Make(BloomWidth, BloomHeight);
        BloomB = Make(BloomWidth, BloomHeight);
    }

    public void Dispose()
    {
        if (Width == 0) return;
        foreach (var target in new[] { Scene, PostA, PostB, BloomA, BloomB }) Raylib.UnloadRenderTexture(target);
        Width = Height = 0;
    }

    private static RenderTexture2D Make(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // Blur taps at the edge must not wrap round to the far side of the picture.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }
}
