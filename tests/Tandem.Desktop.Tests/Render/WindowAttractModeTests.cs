namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// The window's menu left alone plays a demo run by the autopilot; a key brings the menu back; the save and the
/// analytics come out of it exactly as they went in.
/// </summary>
public sealed class WindowAttractModeTests
{
    [SkippableFact]
    public void TheMenuLeftAlonePlaysADemoThatAKeyEndsAndTheSaveIsUntouched()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The attract mode test needs a display: {whyNot}.");
        var missing = DesktopWindow.Missing();
        Skip.If(missing is not null, $"The attract mode test presses a key with xdotool: {missing}.");
        var data = Directory.CreateTempSubdirectory("tandem-attract-");
        try
        {
            // A player's save: a best score, items, the tutorial done and one run played.
            var made = TandemProcess.Run(null, "sim", "--data-dir", data.FullName, "--seconds", "1",
                "--set", "Highscore=100", "--set", "TotalCollected=40", "--set", "TutorialCheck=1");
            Assert.True(made.ExitCode == 0, made.Errors);
            var save = Path.Combine(data.FullName, "save.json");
            var analytics = Path.Combine(data.FullName, "analytics.jsonl");
            var saveBefore = File.ReadAllBytes(save);
            int Reported(string line) => File.ReadAllLines(analytics).Count(l => l.Contains($"\"{line}\"", StringComparison.Ordinal));
            var (started, finished) = (Reported("game_started"), Reported("game_finished"));

            using var game = RunningTandem.Start(display!.Name, "--data-dir", data.FullName, "--quit-after", "90");
            using var window = DesktopWindow.Find(display.Name, game.Id);
            string[] Log() => WindowLifecycleTests.LogLines(data);

            // The menu says the best score once; the demo's start logs its run count (the save holds one run).
            Assert.True(RunningTandem.WaitUntil(() => Log().Contains("highscore: 100"), TimeSpan.FromSeconds(20)), game.OutputSoFar);
            Assert.True(RunningTandem.WaitUntil(() => Log().Contains("2"), TimeSpan.FromSeconds(40)),
                $"No demo run began on the idle menu:\n{string.Join('\n', Log())}");

            window.Focus();
            window.Tap("x");
            // The menu comes back: a fresh scene says the untouched best score again.
            Assert.True(RunningTandem.WaitUntil(() => Log().Count(l => l == "highscore: 100") == 2, TimeSpan.FromSeconds(5)),
                $"A key did not bring the menu back:\n{string.Join('\n', Log())}");

            window.Close();
            var result = game.Finish();
            Assert.True(result.ExitCode == 0, $"The window exited with {result.ExitCode}:\n{result.Output}\n{result.Errors}");
            Assert.Equal(saveBefore, File.ReadAllBytes(save));
            Assert.Equal(started, Reported("game_started"));
            Assert.Equal(finished, Reported("game_finished"));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
