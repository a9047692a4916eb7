using System.Runtime.InteropServices;

namespace Tandem.Desktop;

public static partial class Program
{
    public static int Main(string[] args)
    {
        Host.StartupTrace.Mark("runtime started");
        // A launch that opens the window starts rasterising its fonts, rehearsing the settings' reading and loading
        // its graphics driver at once, while the command line is read; the compose table is left empty first, while
        // this is the only thread that reads the environment, and the workers' threads are made before the driver's
        // loading would hold them up.
        if (Cli.CommandLine.OpensGameWindow(args))
        {
            Host.ComposeTable.LeaveEmpty();
            Ui.FontPreparation.StartAtLaunch(Host.DesktopHost.AssetFolder);
            _ = Task.Run(Tandem.Engine.Storage.Settings.Rehearse);
            Host.GlDriverWarmUp.StartAtLaunch();
        }
        // The Windows download is a windowed program (no console flashes up on a double-click); started from a
        // terminal it still prints its help, version and errors there.
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        return Cli.CommandLine.Run(args);
    }

    private const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
