using System.Diagnostics;
using Tandem.Desktop.Tests.Render;

namespace Tandem.Desktop.Tests.Reliability;

/// <summary>A second window on a data folder another window holds: one line, a message on the screen, code 1; the first plays on.</summary>
public sealed class SecondWindowTests
{
    [SkippableFact]
    public void ASecondWindowOnOneDataFolderSaysTheGameIsRunningAndExitsWithCode1()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The second-window test needs a display: {whyNot}.");
        var data = Directory.CreateTempSubdirectory("tandem-second-window-");
        try
        {
            using var first = RunningTandem.Start(display!.Name, "--data-dir", data.FullName, "--quit-after", "25");
            // The menu's first line comes long after the folder was taken.
            Assert.True(RunningTandem.WaitUntil(() => Logged(data, "highscore: 0"), TimeSpan.FromSeconds(20)),
                $"The first window never took its data folder:\n{first.OutputSoFar}");

            var clock = Stopwatch.StartNew();
            var second = TandemProcess.Run(display.Name, "--data-dir", data.FullName, "--quit-after", "20");

            Assert.Equal(1, second.ExitCode);
            var line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("already running", line);
            Assert.Contains(data.FullName, line);
            // The message stays up for its few seconds, then the second one is gone well before its own quit time.
            Assert.InRange(clock.Elapsed.TotalSeconds, 2, 18);

            var result = first.Finish();
            Assert.True(result.ExitCode == 0, $"The first window exited with {result.ExitCode}:\n{result.Errors}");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Whether the game's debug log in the data folder holds this line yet.</summary>
    private static bool Logged(DirectoryInfo data, string line)
    {
        var path = Path.Combine(data.FullName, "tandem.log");
        if (!File.Exists(path)) return false;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Contains(line, StringComparison.Ordinal);
    }
}
