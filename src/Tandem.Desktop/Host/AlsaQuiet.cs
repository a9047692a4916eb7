using System.Runtime.InteropServices;

namespace Tandem.Desktop.Host;

/// <summary>
/// On a machine with no sound card, libasound prints a screenful of configuration errors to standard error
/// while raylib looks for a device. The game already says "playing silent" in one line, so ALSA's own
/// error printer is replaced by one that prints nothing. Elsewhere (no ALSA, not Linux) this does nothing.
/// </summary>
public static unsafe partial class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing will print.
        }
    }

    // ALSA's handler is variadic; this one reads none of its arguments, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
