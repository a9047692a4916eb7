using System.Text.Json;

namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// The window lives through what a desktop does to it: sizes from a single pixel to wide landscape, focus
/// going elsewhere, minimize and restore, and the close button. Losing focus and minimizing each pause the
/// run (the console says "Paused."), a tap of P shorter than a frame resumes it, and the game still ends
/// cleanly with its <c>--stats</c> line.
/// </summary>
public sealed class WindowLifecycleTests
{
    // Xvfb has no window manager to hold the window to its minimum size, so these reach the game as they are.
    private static readonly (int Width, int Height)[] Sizes =
        [(300, 200), (1, 1), (1280, 240), (2, 900), (900, 500), (540, 960)];

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void ResizesFocusLossAndMinimizeLeaveAPausedGameThatClosesCleanly()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The window lifecycle test needs a display: {whyNot}.");
        var missing = DesktopWindow.Missing();
        Skip.If(missing is not null, $"The window lifecycle test drives the window with xdotool and libX11: {missing}.");
        var data = Directory.CreateTempSubdirectory("tandem-lifecycle-");
        try
        {
            // The dodger keeps the run alive so the pause button stays ready; the quit time only stops a stuck test.
            using var game = RunningTandem.Start(display!.Name, "--start", "--bot", "dodger", "--seed", "3",
                "--data-dir", data.FullName, "--quit-after", "90", "--stats");
            using var window = DesktopWindow.Find(display.Name, game.Id);

            ResizeThroughAll(window);

            // The run starts a few seconds in; before that a lost focus is rightly ignored, so it is tried again.
            Assert.True(Until(() => Logged(data, "Paused.") == 1, window.LoseFocus, window.Focus),
                $"Losing the focus never paused the run:\n{game.OutputSoFar}");
            ResizeThroughAll(window);

            // One tap, quicker than a frame, is enough: the paused run's button is ready at once.
            window.Focus();
            window.Tap("p");
            Assert.True(RunningTandem.WaitUntil(() => Logged(data, "Resumed.") == 1, TimeSpan.FromSeconds(5)),
                $"A tap of P did not resume the paused run:\n{game.OutputSoFar}");

            // The pause button is held back for a moment after a resume, so the minimize may need a second try.
            Assert.True(Until(() => Logged(data, "Paused.") == 2, window.Minimize, window.Restore),
                $"Minimizing never paused the run:\n{game.OutputSoFar}");
            window.Restore();
            window.Resize(540, 960);

            window.Close();
            var result = game.Finish();

            Assert.True(result.ExitCode == 0, $"The window exited with {result.ExitCode}:\n{result.Output}\n{result.Errors}");
            Assert.False(File.Exists(Path.Combine(data.FullName, "crash.log")), "The game wrote a crash log");
            Assert.DoesNotContain("error:", result.Errors);
            var pauses = LogLines(data).Where(l => l is "Paused." or "Resumed.").ToArray();
            Assert.Equal(["Paused.", "Resumed.", "Paused."], pauses);

            var statsLine = Assert.Single(result.Output.Split('\n'), l => l.StartsWith("{\"firstFrameMs\"", StringComparison.Ordinal));
            using var stats = JsonDocument.Parse(statsLine);
            Assert.True(stats.RootElement.GetProperty("firstFrameMs").GetDouble() > 0, statsLine);
            Assert.True(stats.RootElement.GetProperty("frames").GetInt32() > 60, statsLine);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>The lines of the game's log file so far, without their times.</summary>
    internal static string[] LogLines(DirectoryInfo data)
    {
        var path = Path.Combine(data.FullName, "tandem.log");
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var text = new StreamReader(stream).ReadToEnd();
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.IndexOf(' ') is var cut and >= 0 ? l[(cut + 1)..] : l).ToArray();
    }

    private static int Logged(DirectoryInfo data, string line) => LogLines(data).Count(l => l == line);

    /// <summary>Each size held for a few frames, so the picture is drawn at it before the next.</summary>
    private static void ResizeThroughAll(DesktopWindow window)
    {
        foreach (var (width, height) in Sizes)
        {
            window.Resize(width, height);
            Thread.Sleep(250);
        }
    }

    /// <summary>
    /// Tries <paramref name="attempt"/> until <paramref name="done"/> holds, giving each try a second and a half,
    /// and undoing a try that did nothing before the next.
    /// </summary>
    private static bool Until(Func<bool> done, Action attempt, Action? undo = null)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            attempt();
            if (RunningTandem.WaitUntil(done, TimeSpan.FromSeconds(1.5))) return true;
            undo?.Invoke();
            Thread.Sleep(200);
        }
        return done();
    }
}
