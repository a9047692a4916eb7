namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// <c>--shot</c> pictures are written on a worker while the game goes on: one taken in the window's last frames is
/// still on disk, whole, when the process has exited, and one that cannot be written is a warning in the log,
/// not a crash or a lost window.
/// </summary>
public sealed class ScreenshotTests
{
    [SkippableFact]
    public void ShotsTakenLastAreWrittenBeforeTheExitAndUnwritableOnesAreWarnings()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The screenshot test needs a display: {whyNot}.");
        var folder = Directory.CreateTempSubdirectory("tandem-shots-");
        var passed = false;
        try
        {
            var data = Path.Combine(folder.FullName, "data");
            var early = Path.Combine(folder.FullName, "early.png");
            var last = Path.Combine(folder.FullName, "nested", "last.png");
            // A folder where the picture should go, and a file where its folder should be.
            var intoFolder = Directory.CreateDirectory(Path.Combine(folder.FullName, "taken.png")).FullName;
            var blocker = Path.Combine(folder.FullName, "blocker");
            File.WriteAllText(blocker, "");
            var underFile = Path.Combine(blocker, "shot.png");

            var window = TandemProcess.Run(display!.Name, "--data-dir", data, "--quit-after", "4",
                "--shot", "2:" + early, "--shot", "3:" + intoFolder, "--shot", "3:" + underFile, "--shot", "3.95:" + last);
            Assert.True(window.ExitCode == 0, $"The window exited with {window.ExitCode}:\n{window.Output}\n{window.Errors}");

            foreach (var path in new[] { early, last })
            {
                var picture = PngImage.Read(path);
                Assert.True(picture.Width == 540 && picture.Height == 960, $"{path}: {picture.Width}x{picture.Height}");
            }
            var log = File.ReadAllLines(Path.Combine(data, "tandem.log"));
            Assert.Equal(2, log.Count(l => l.Contains("Screenshot saved to", StringComparison.Ordinal)));
            var warnings = log.Where(l => l.Contains("warning: Screenshot could not be written", StringComparison.Ordinal)).ToList();
            Assert.True(warnings.Count == 2, $"Expected two warnings, the log says:\n{string.Join("\n", log)}");
            Assert.Contains(warnings, l => l.Contains(intoFolder, StringComparison.Ordinal));
            Assert.Contains(warnings, l => l.Contains(underFile, StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.Contains(" error: ", StringComparison.Ordinal));
            passed = true;
        }
        finally
        {
            if (passed) folder.Delete(recursive: true);
            else Console.Error.WriteLine($"Screenshot test files kept in {folder.FullName}");
        }
    }
}
