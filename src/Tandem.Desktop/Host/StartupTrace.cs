using System.Diagnostics;

namespace Tandem.Desktop.Host;

/// <summary>
/// Where the window's start goes: with <c>TANDEM_START_TRACE=1</c> each step of the start-up prints one line on
/// standard error, in milliseconds since the process started, up to the first frame on the screen. Without it a
/// mark costs one comparison.
/// </summary>
public static class StartupTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("TANDEM_START_TRACE") == "1";
    private static DateTime launch;

    /// <summary>When the process started: the clock the first frame's time is counted on.</summary>
    public static DateTime Launch
    {
        get
        {
            if (launch == default) launch = Process.GetCurrentProcess().StartTime;
            return launch;
        }
    }

    /// <summary>Milliseconds from the process's start to now.</summary>
    public static double SinceLaunchMs() => (DateTime.Now - Launch).TotalMilliseconds;

    public static void Mark(string step)
    {
        if (!On) return;
        Console.Error.WriteLine($"start: {SinceLaunchMs(),7:0.0} ms  {step} (thread {Environment.CurrentManagedThreadId}; "
            + $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms)");
    }
}
