using System.Diagnostics;

namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// A display for the window: the one already named by DISPLAY, or an Xvfb started here (it picks a free
/// display number itself and prints it) and stopped on dispose. Null when neither is to be had.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    /// <summary>The value for DISPLAY, e.g. ":99".</summary>
    public string Name { get; }

    public static VirtualDisplay? Find(out string whyNot)
    {
        whyNot = "";
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing) return new VirtualDisplay(existing, null);
        return StartOwn("1280x1400x24", [], out whyNot);
    }

    /// <summary>An Xvfb of this test's own, whatever DISPLAY says: a screen of <paramref name="screen"/> (WxHxDepth) and the extra arguments.</summary>
    public static VirtualDisplay? StartOwn(string screen, string[] extra, out string whyNot)
    {
        whyNot = "";
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            whyNot = "no DISPLAY is set and Xvfb is not installed";
            return null;
        }
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }.Concat(extra)) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || line.Result is not { Length: > 0 } number)
        {
            process.Kill();
            whyNot = "Xvfb did not start";
            return null;
        }
        return new VirtualDisplay(":" + number.Trim(), process);
    }

    public void Dispose()
    {
        if (server is null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
    }

    public static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
