using Raylib_cs;
using Tandem.Engine.Storage;

namespace Tandem.Desktop.Host;

/// <summary>
/// The window as the player left it: its size, place and fullscreen come back at the next launch (a place off
/// every monitor opens centred on the primary one instead), fullscreen follows the player's setting the frame it
/// changes, and the mouse cursor hides while a run is on until the mouse moves.
/// </summary>
public sealed class WindowState
{
    // A window must show at least this much of itself on some monitor to count as on screen.
    private const int MinVisible = 64;

    // The cursor hides again after this long without moving during a run.
    private const float CursorRestSeconds = 1.5f;

    private readonly Settings settings;
    private WindowPlacement? windowed;
    private float cursorStill;

    public WindowState(Settings settings)
    {
        this.settings = settings;
        windowed = settings.Window;
    }

    /// <summary>The size to open at: the one asked for, else the one remembered, else the default.</summary>
    public static (int Width, int Height) OpeningSize(Settings settings, (int Width, int Height)? asked, (int Width, int Height) fallback) =>
        asked ?? (settings.Window is { } w ? (w.Width, w.Height) : fallback);

    /// <summary>Puts the just-opened window where it was, or centred on the primary monitor when that is off every screen.</summary>
    public void Place(bool sizeAsked)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var monitors = new List<(int X, int Y, int Width, int Height)>();
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
        }
        var spot = Where(settings.Window, width, height, monitors, sizeAsked);
        if (spot is { } p) Raylib.SetWindowPosition(p.X, p.Y);
    }

    /// <summary>
    /// Where the window goes: the remembered place when enough of the window would show on a monitor, else the
    /// middle of the first (primary) monitor; null when there is nothing to go by (no monitors known).
    /// </summary>
    public static (int X, int Y)? Where(WindowPlacement? remembered, int width, int height,
        IReadOnlyList<(int X, int Y, int Width, int Height)> monitors, bool sizeAsked)
    {
        if (remembered is { } r && !sizeAsked && OnSomeMonitor(r.X, r.Y, width, height, monitors)) return (r.X, r.Y);
        if (monitors.Count == 0) return remembered is { } only ? (only.X, only.Y) : null;
        var primary = monitors[0];
        return (primary.X + Math.Max(0, (primary.Width - width) / 2), primary.Y + Math.Max(0, (primary.Height - height) / 2));
    }

    private static bool OnSomeMonitor(int x, int y, int width, int height, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
        {
            var overlapX = Math.Min(x + width, m.X + m.Width) - Math.Max(x, m.X);
            var overlapY = Math.Min(y + height, m.Y + m.Height) - Math.Max(y, m.Y);
            if (overlapX >= Math.Min(MinVisible, width) && overlapY >= Math.Min(MinVisible, height)) return true;
        }
        return false;
    }

    /// <summary>Once a frame: fullscreen as set, the windowed place noted, the cursor shown or hidden.</summary>
    public void Frame(bool runOn, float dt)
    {
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (settings.Fullscreen != borderless)
        {
            Raylib.ToggleBorderlessWindowed();
            borderless = settings.Fullscreen;
        }
        if (!borderless && !Raylib.IsWindowMinimized())
        {
            var at = Raylib.GetWindowPosition();
            var place = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (place.Width > 0 && place.Height > 0) windowed = place;
        }

        var moved = Raylib.GetMouseDelta() != Vector2.Zero || Raylib.IsMouseButtonDown(MouseButton.Left);
        cursorStill = moved ? 0f : cursorStill + dt;
        var hide = runOn && cursorStill >= CursorRestSeconds;
        if (hide != Raylib.IsCursorHidden())
        {
            if (hide) Raylib.HideCursor();
            else Raylib.ShowCursor();
        }
    }

    /// <summary>Writes the last windowed place and size (and fullscreen) to settings.json as the window closes.</summary>
    public void Remember()
    {
        if (windowed is null || windowed == settings.Window) return;
        settings.Window = windowed;
        settings.Save();
    }
}
