using Raylib_cs;

namespace Tandem.Desktop.Host;

/// <summary>Opening and closing the game's window: portrait, resizable, vsync, Escape left to the game.</summary>
public static class Window
{
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    /// <summary>Why no window can open here, or null when the display answers.</summary>
    public static string? MissingDisplay() => DisplayProbe.Problem();

    /// <summary>
    /// Opens the window; <paramref name="place"/> moves it to where it belongs before it goes fullscreen. With
    /// <paramref name="fitDisplayScale"/> (a size nobody chose) a display scaled by 2 gets a window of twice the pixels.
    /// With <paramref name="quietAfter"/> raylib's log stays silent once the window is open (something else is still
    /// starting on another thread); the caller turns its warnings back on.
    /// </summary>
    public static bool Open(int width, int height, bool fullscreen, Action? place = null, bool fitDisplayScale = false,
        bool quietAfter = false)
    {
        // GLFW reports a missing display as a string of warnings; the host prints one line of its own instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // Left to itself raylib stops inside EndDrawing while the window is minimized, so the game never saw
        // it minimized (nor the focus lost with it) and came back running; the host's loop keeps going instead
        // and leaves out the drawing while nothing can be seen.
        // High DPI. macOS sizes windows in points: there the flag asks for a framebuffer of the display's real pixels
        // (the picture is drawn at that size). Elsewhere windows are sized in pixels already, and raylib's flag would
        // draw at the smaller size and stretch it; the window is given the display's scale in pixels instead.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Tandem");
        if (!Raylib.IsWindowReady()) return false;
        if (!quietAfter) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Escape pauses the game; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        SetIcon();
        if (fitDisplayScale && !OperatingSystem.IsMacOS()) FitDisplayScale(width, height);
        place?.Invoke();
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>
    /// The drawing's size in real pixels. On macOS with a scaled display the framebuffer is larger than the window's
    /// size in points, and the picture and the interface are drawn at the framebuffer's size, so they stay sharp.
    /// </summary>
    public static Vector2 PixelSize() => OperatingSystem.IsMacOS()
        ? new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight())
        : new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Real pixels per window point: above 1 only on a scaled macOS display.</summary>
    public static float PixelsPerPoint() => OperatingSystem.IsMacOS() && Raylib.GetScreenWidth() > 0
        ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth()
        : 1f;

    /// <summary>Grows the window by the display's scale (2 on a display scaled by 2), never past nine tenths of the monitor.</summary>
    private static void FitDisplayScale(int width, int height)
    {
        var scale = Raylib.GetWindowScaleDPI();
        var factor = MathF.Max(scale.X, scale.Y);
        if (!(factor > 1.01f) || factor > 8f) return;
        var monitor = Raylib.GetCurrentMonitor();
        var room = MathF.Min(Raylib.GetMonitorWidth(monitor) * 0.9f / width, Raylib.GetMonitorHeight(monitor) * 0.9f / height);
        if (room > 0f) factor = MathF.Min(factor, MathF.Max(1f, room));
        Raylib.SetWindowSize((int)(width * factor), (int)(height * factor));
    }

    /// <summary>The game's icon on the window and the task bar; a missing or unreadable picture leaves the system's own.</summary>
    private static void SetIcon()
    {
        var path = Path.Combine(DesktopHost.AssetFolder, "icon", "tandem.png");
        if (!File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public static void Close()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
