using System.Runtime.InteropServices;

namespace Tandem.Desktop.Host;

/// <summary>
/// Loads the OpenGL driver on a thread of its own while the start-up reads the data folder and opens the window:
/// a display connection of its own asks GLX for the screen's configurations, which loads and links the driver
/// (on a software renderer that is LLVM, tens of milliseconds). The connection stays open until the window has
/// its context (<see cref="Dispose"/>), so the driver stays loaded for the window instead of being let go and
/// loaded again. Only where windows open through X11; elsewhere, and whenever anything is missing, it does nothing.
/// </summary>
public sealed unsafe partial class GlDriverWarmUp : IDisposable
{
    private static GlDriverWarmUp? atLaunch;

    private readonly Task<nint> opening;

    private GlDriverWarmUp(Task<nint> opening) => this.opening = opening;

    /// <summary>Starts loading the driver as the process starts, for the window to <see cref="Take"/> later.</summary>
    public static void StartAtLaunch() => atLaunch ??= Start();

    /// <summary>The loading started at launch, or else one started now; null where there is nothing to load.</summary>
    public static GlDriverWarmUp? Take()
    {
        var warmUp = atLaunch ?? Start();
        atLaunch = null;
        return warmUp;
    }

    /// <summary>Starts loading the driver; null where there is no X11 display to load it for.</summary>
    public static GlDriverWarmUp? Start()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            // Two threads talk to the X server from here on (this one and the window's): Xlib must know before its first call.
            if (XInitThreads() == 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return new GlDriverWarmUp(Task.Factory.StartNew(LoadDriver, CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default));
    }

    /// <summary>Waits for the driver's loading and closes its connection; call it once the window is open.</summary>
    public void Dispose()
    {
        var display = opening.GetAwaiter().GetResult();
        if (display != 0) _ = XCloseDisplay(display);
    }

    /// <summary>The open connection the driver was loaded for, or 0 when it could not be.</summary>
    private static nint LoadDriver()
    {
        try
        {
            if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx)) return 0;
            if (!NativeLibrary.TryGetExport(glx, "glXGetFBConfigs", out var export)) return 0;
            var getConfigs = (delegate* unmanaged<nint, int, int*, nint>)export;
            var display = XOpenDisplay(0);
            if (display == 0) return 0;
            int count;
            var configs = getConfigs(display, XDefaultScreen(display), &count);
            if (configs != 0) _ = XFree(configs);
            return display;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
