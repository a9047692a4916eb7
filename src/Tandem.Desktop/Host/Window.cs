using Raylib_cs;

namespace Tandem.Desktop.Host;

/// <summary>Opening and closing the game's window: portrait, resizable, vsync, Escape left to the game.</summary>
public static class Window
{
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    /// <summary>Why no window can open here, or null when the display answers.</summary>
    public static string? MissingDisplay() => DisplayProbe.Problem();

    /// <summary>Opens the window; <paramref name="place"/> moves it to where it belongs before it goes fullscreen.</summary>
    public static bool Open(int width, int height, bool fullscreen, Action? place = null)
    {
        // GLFW reports a missing display as a string of warnings; the host prints one line of its own instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // Left to itself raylib stops inside EndDrawing while the window is minimized, so the game never saw
        // it minimized (nor the focus lost with it) and came back running; the host's loop keeps going instead
        // and leaves out the drawing while nothing can be seen.
        // High DPI: on a display scaled by 2 the window gets a framebuffer of twice its size in each direction.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, "Tandem");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Escape pauses the game; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        SetIcon();
        place?.Invoke();
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>The game's icon on the window and the task bar; a missing or unreadable picture leaves the system's own.</summary>
    private static void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "icon", "tandem.png");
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
