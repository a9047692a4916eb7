using System.Diagnostics;

namespace Tandem.Desktop.Tests.Render;

/// <summary>Runs the built executable (tandem.dll beside the tests) as a player would, and collects what it printed.</summary>
public static class TandemProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Runs with <paramref name="display"/> as DISPLAY, or with no display at all when it is null.</summary>
    public static Result Run(string? display, params string[] args) => Run(StartInfo(display, args));

    /// <summary>Runs the game as <paramref name="start"/> says (a <see cref="StartInfo"/> with more set on it).</summary>
    public static Result Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            return new Result(-1, stdout.Result, "tandem did not exit by itself within 30 s\n" + stderr.Result);
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The built game with <paramref name="args"/>, its output redirected, on <paramref name="display"/> (none when null).</summary>
    public static ProcessStartInfo StartInfo(string? display, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tandem.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        return start;
    }
}
