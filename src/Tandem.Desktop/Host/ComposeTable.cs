using System.Runtime.InteropServices;

namespace Tandem.Desktop.Host;

/// <summary>
/// The game reads keys, never typed text, yet on X11 the window library opens an input method as the window
/// opens, and Xlib's own input method parses the whole compose table of the player's locale for it (thousands of
/// dead-key and compose sequences: 30–40 ms of the start). Before any other thread starts, this process names an
/// empty compose table instead (XCOMPOSEFILE). Keys, the controls and their names are untouched, and the change
/// lives in this process alone. Elsewhere (not X11, no C library to ask) nothing happens.
/// </summary>
public static partial class ComposeTable
{
    public static void LeaveEmpty()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            _ = SetEnvironmentVariable("XCOMPOSEFILE", "/dev/null", 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the table is read as usual.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironmentVariable(string name, string value, int overwrite);
}
