using Raylib_cs;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// The off-screen pictures of a frame: the 3D scene at the render scale's size (the window's size times the
/// scale), two at a quarter of its width and height for bloom (a glow is soft anyway, and software GL pays for
/// every pixel), and, only for a camera with more than one visible image effect, two of the scene's size the
/// effects ping-pong between. Each is made again when its size changes. The last pass lands on the screen at
/// the window's own size, so the picture is scaled up there and the interface drawn after it stays sharp.
/// </summary>
public sealed class RenderTargets : IDisposable
{
    public const int BloomDivisor = 4;

    private RenderTexture2D postA;
    private RenderTexture2D postB;
    private int postWidth;
    private int postHeight;

    public RenderTexture2D Scene;
    public RenderTexture2D BloomA;
    public RenderTexture2D BloomB;

    /// <summary>The scene's size in pixels (the window's times the render scale).</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The window's size: where the last pass lands.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public int BloomWidth => Math.Max(1, Width / BloomDivisor);

    public int BloomHeight => Math.Max(1, Height / BloomDivisor);

    /// <summary>The scene's size for a window and a render scale: each side at least one pixel, never above the window's.</summary>
    public static (int Width, int Height) SceneSize(int screenWidth, int screenHeight, float scale)
    {
        var s = Math.Clamp(float.IsNaN(scale) ? 1f : scale, 0.01f, 1f);
        return (Math.Clamp((int)MathF.Round(screenWidth * s), 1, screenWidth), Math.Clamp((int)MathF.Round(screenHeight * s), 1, screenHeight));
    }

    public void Ensure(int screenWidth, int screenHeight, float scale)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        var (width, height) = SceneSize(screenWidth, screenHeight, scale);
        if (width == Width && height == Height) return;
        UnloadScene();
        Width = width;
        Height = height;
        Scene = Make(width, height);
        BloomA = Make(BloomWidth, BloomHeight);
        BloomB = Make(BloomWidth, BloomHeight);
    }

    /// <summary>The two pictures a chain of several effects passes between, made at the scene's size on first use.</summary>
    public (RenderTexture2D A, RenderTexture2D B) Post()
    {
        if (postWidth != Width || postHeight != Height)
        {
            UnloadPost();
            postA = Make(Width, Height);
            postB = Make(Width, Height);
            postWidth = Width;
            postHeight = Height;
        }
        return (postA, postB);
    }

    public void Dispose()
    {
        UnloadScene();
        UnloadPost();
        ScreenWidth = ScreenHeight = 0;
    }

    private void UnloadScene()
    {
        if (Width == 0) return;
        Raylib.UnloadRenderTexture(Scene);
        Raylib.UnloadRenderTexture(BloomA);
        Raylib.UnloadRenderTexture(BloomB);
        Width = Height = 0;
    }

    private void UnloadPost()
    {
        if (postWidth == 0) return;
        Raylib.UnloadRenderTexture(postA);
        Raylib.UnloadRenderTexture(postB);
        postWidth = postHeight = 0;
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
