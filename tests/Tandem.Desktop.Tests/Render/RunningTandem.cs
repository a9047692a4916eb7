using System.Diagnostics;

namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// The built executable started in the background under a display, its output read line by line as it comes,
/// so a test can act on the window and wait for what the game says back.
/// </summary>
public sealed class RunningTandem : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly List<string> errorLines = new();
    private readonly Lock gate = new();

    private RunningTandem(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Add(lines, e.Data);
        process.ErrorDataReceived += (_, e) => Add(errorLines, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public static RunningTandem Start(string display, params string[] args)
    {
        var start = TandemProcess.StartInfo(display, args);
        return new RunningTandem(Process.Start(start)!);
    }

    /// <summary>How many times the game has printed exactly this line so far.</summary>
    public int Count(string line)
    {
        lock (gate) return lines.Count(l => l == line);
    }

    /// <summary>Everything printed so far, for a failure's message.</summary>
    public string OutputSoFar
    {
        get
        {
            lock (gate) return string.Join('\n', lines.Concat(errorLines));
        }
    }

    /// <summary>Waits until <paramref name="done"/> holds or the time is up; false if it never did.</summary>
    public static bool WaitUntil(Func<bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > timeout) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>Waits for the game to exit by itself (killing it after 30 s) and returns all it printed.</summary>
    public TandemProcess.Result Finish()
    {
        var exited = process.WaitForExit(TimeSpan.FromSeconds(30));
        if (!exited) process.Kill(entireProcessTree: true);
        // The parameterless wait also waits for the last of the redirected output.
        process.WaitForExit();
        lock (gate)
        {
            var errors = string.Join('\n', errorLines);
            return new TandemProcess.Result(exited ? process.ExitCode : -1, string.Join('\n', lines),
                exited ? errors : "tandem did not exit by itself within 30 s\n" + errors);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private void Add(List<string> list, string? line)
    {
        if (line is null) return;
        lock (gate) list.Add(line);
    }
}
