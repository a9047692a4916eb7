using System.Text.Json;
using Tandem.Desktop.Tests.Render;

namespace Tandem.Desktop.Tests.Replay;

/// <summary>
/// A run played in the window is recorded with the window's own frame times, and its replay (headless, by the
/// built game) ends at the same frame with the same score; <c>tandem replay</c> shows it in a window; a damaged
/// file is one line and exit code 2 for both.
/// </summary>
public sealed class WindowReplayTests : IDisposable
{
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("tandem-window-replay-");

    public void Dispose() => data.Delete(recursive: true);

    [SkippableFact]
    public void ARunRecordedInTheWindowReplaysHeadlessToTheSameFrameAndScore()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The window replay test needs a display: {whyNot}.");

        // Past the tutorial (a short sim run writes the save), so obstacles come from the start.
        Assert.Equal(0, TandemProcess.Run(null, "sim", "--set", "TutorialCheck=1", "--seconds", "1", "--data-dir", data.FullName).ExitCode);
        var played = TandemProcess.Run(display!.Name, "--bot", "dodger", "--seed", "5", "--data-dir", data.FullName, "--quit-after", "20");
        Assert.True(played.ExitCode == 0, played.Errors);
        var tape = Directory.GetFiles(Path.Combine(data.FullName, "runs")).Order(StringComparer.Ordinal).Last();
        using var history = JsonDocument.Parse(File.ReadAllLines(Path.Combine(data.FullName, "history.jsonl")).Last());
        Assert.Equal("window", history.RootElement.GetProperty("source").GetString());

        // The replay checks its own end against the recording's: the same frame count and score, or exit 1.
        var replayed = TandemProcess.Run(null, "sim", "--replay", tape);
        Assert.True(replayed.ExitCode == 0, replayed.Errors);
        using var report = JsonDocument.Parse(replayed.Output.Trim());
        Assert.Equal(history.RootElement.GetProperty("score").GetInt64(), (long)report.RootElement.GetProperty("score").GetDouble());
        Assert.True(report.RootElement.GetProperty("passed").GetInt32() > 0, "The recorded run passed no obstacle");

        // Watched in a window of its own, it plays and its picture is drawn.
        var shot = Path.Combine(data.FullName, "replay.png");
        var watched = TandemProcess.Run(display.Name, "replay", tape, "--quit-after", "5", "--shot", "4:" + shot);
        Assert.True(watched.ExitCode == 0, watched.Errors);
        Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 1000, "The replay window took no picture");
    }

    [Theory]
    [InlineData("sim", "--replay")]
    [InlineData("replay")]
    public void ADamagedReplayIsOneLineAndExitCode2(params string[] command)
    {
        var path = Path.Combine(data.FullName, "damaged.tandemrun");
        File.WriteAllBytes(path, [.. "TANDEMRN"u8, 1, 0, 5, .. "0.1.0"u8, 200, 0, 0, 0, 1, 2, 3]);
        var result = TandemProcess.Run(null, [.. command, path]);
        Assert.Equal(2, result.ExitCode);
        Assert.Equal("", result.Output);
        Assert.Contains("damaged.tandemrun' is cut short", Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
