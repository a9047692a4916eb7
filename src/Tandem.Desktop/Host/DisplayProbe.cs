using System.Runtime.InteropServices;

namespace Tandem.Desktop.Host;

/// <summary>
/// Makes sure a window can open before the window library is asked to: raylib's GLFW talks to X11 (a Wayland
/// desktop serves it through XWayland), and when the display named in DISPLAY cannot be opened it goes on with
/// no window and the process dies on a null pointer. Opening the display once here, through libX11 itself,
/// turns that into one clear line.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Why no window can open here, or null when the display answers (or on a system without X11 displays).</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), TryOpenX11);

    internal static string? Problem(string? display, string? wayland, Func<bool?> openX11)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY and WAYLAND_DISPLAY are unset, so there is nowhere to open the window (the headless game is 'tandem sim')."
                : $"no X11 display: WAYLAND_DISPLAY is '{wayland}' but DISPLAY is unset, and the window needs X11 (XWayland on a Wayland desktop).";
        }

        return openX11() switch
        {
            true => null,
            false => $"the display '{display}' (DISPLAY) cannot be opened: no X server answers there, or it refuses this user.",
            null => "the X11 library (libX11.so.6) is not installed, so no window can be opened (the headless game is 'tandem sim').",
        };
    }

    /// <summary>True when the display opens, false when it does not, null when libX11 is missing.</summary>
    private static bool? TryOpenX11()
    {
        try
        {
            var connection = XOpenDisplay(0);
            if (connection == 0) return false;
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
