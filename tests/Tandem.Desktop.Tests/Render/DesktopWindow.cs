using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// The game's window on an X display, handled as a player and a window manager would. xdotool finds it, sizes
/// it, moves the keyboard focus and presses keys. Xvfb runs no window manager, so xdotool's minimize (a request
/// to one) does nothing and there is no close button: those two are done here through libX11 the way a window
/// manager does them, by setting the window's WM_STATE and by sending it WM_DELETE_WINDOW.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int NormalState = 1;
    private const int IconicState = 3;
    private const int ClientMessage = 33;

    // Xlib's own handler ends the whole process on any X error (a window already gone); errors are ignored instead.
    private static readonly XErrorHandler IgnoreErrors = (_, _) => 0;

    private readonly string display;
    private readonly IntPtr connection;
    private readonly ulong window;
    private readonly ulong root;

    private DesktopWindow(string display, IntPtr connection, ulong window)
    {
        this.display = display;
        this.connection = connection;
        this.window = window;
        root = XDefaultRootWindow(connection);
    }

    /// <summary>Why the window cannot be handled here (no xdotool, no libX11), or null when it can.</summary>
    public static string? Missing()
    {
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(folder => File.Exists(Path.Combine(folder, "xdotool")));
        if (!onPath) return "xdotool is not installed";
        if (!NativeLibrary.TryLoad(X11, out var library)) return "libX11 is not installed";
        NativeLibrary.Free(library);
        return null;
    }

    /// <summary>Waits (up to 20 s) for the window titled Tandem that the process <paramref name="pid"/> opens.</summary>
    public static DesktopWindow Find(string display, int pid)
    {
        var id = Xdo(display, "search", "--sync", "--pid", pid.ToString(), "--name", "^Tandem$").Split('\n')[0];
        XSetErrorHandler(IgnoreErrors);
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) throw new InvalidOperationException($"libX11 could not open display {display}");
        return new DesktopWindow(display, connection, ulong.Parse(id));
    }

    /// <summary>Puts the mouse at a point of the screen, as the player moving it there.</summary>
    public void MouseTo(int x, int y) => Xdo(display, "mousemove", x.ToString(), y.ToString());

    public void Move(int x, int y) => Xdo(display, "windowmove", window.ToString(), x.ToString(), y.ToString());

    /// <summary>Where the window is and how big, as the X server has it.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = Xdo(display, "getwindowgeometry", "--shell", window.ToString()).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    public void Resize(int width, int height) => Xdo(display, "windowsize", window.ToString(), width.ToString(), height.ToString());

    /// <summary>The keyboard focus goes to the desktop behind the window, as when the player clicks elsewhere.</summary>
    public void LoseFocus() => Xdo(display, "windowfocus", root.ToString());

    public void Focus() => Xdo(display, "windowfocus", window.ToString());

    /// <summary>Taps a key on the focused window: xdotool lets go after 12 ms, within a single frame of the game.</summary>
    public void Tap(string key) => Xdo(display, "key", key);

    public void Minimize() => SetState(IconicState);

    public void Restore() => SetState(NormalState);

    /// <summary>What the window manager sends when the player clicks the window's close button.</summary>
    public void Close()
    {
        var message = new XClientMessageEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = XInternAtom(connection, "WM_PROTOCOLS", 0),
            Format = 32,
            Data0 = (long)XInternAtom(connection, "WM_DELETE_WINDOW", 0),
        };
        XSendEvent(connection, window, 0, 0, ref message);
        XSync(connection, 0);
    }

    public void Dispose() => XCloseDisplay(connection);

    /// <summary>A window manager minimizes by setting WM_STATE to Iconic (it also unmaps the window and moves the focus; the game hears the property).</summary>
    private void SetState(int state)
    {
        var atom = XInternAtom(connection, "WM_STATE", 0);
        XChangeProperty(connection, window, atom, atom, 32, 0, [state, 0], 2);
        XSync(connection, 0);
    }

    private static string Xdo(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within 20 s");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result.Trim();
    }

    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    // An XEvent is a union of 192 bytes; a client message's fields sit at these offsets on 64-bit Linux.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XSetErrorHandler(XErrorHandler handler);

    [DllImport(X11)]
    private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    // Format-32 property data is an array of C longs, 64-bit here.
    [DllImport(X11)]
    private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int count);

    [DllImport(X11)]
    private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, ref XClientMessageEvent message);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);
}
