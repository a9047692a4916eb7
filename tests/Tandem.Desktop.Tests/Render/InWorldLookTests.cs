namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// The run as a player sees it, on real window pictures: the hugging pair stays large enough to steer, and what
/// passes near the camera fades smoothly rather than breaking up into a dither.
/// </summary>
public sealed class InWorldLookTests
{
    [SkippableTheory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void TheHuggingPairStaysAboveAFifthOfTheWindowsShorterSide(string size)
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The window test needs a display: {whyNot}.");
        var folder = Directory.CreateTempSubdirectory("tandem-hug-look-");
        var passed = false;
        try
        {
            // Both controls go down 4.5 s after the menu shows (about 8.5 s after launch): the pair is pictured at
            // rest before it and well inside the hug after it, while the hug bar still lasts.
            var input = Path.Combine(folder.FullName, "hug.txt");
            File.WriteAllLines(input, ["0.5 start", "4.5 left-down", "4.5 right-down"]);
            var rest = Path.Combine(folder.FullName, "rest.png");
            var hug = Path.Combine(folder.FullName, "hug.png");
            var window = TandemProcess.Run(display!.Name, [.. Prepared(folder), "--size", size, "--quit-after", "11", "--input", input,
                "--shot", "8:" + rest, "--shot", "10.5:" + hug]);
            Assert.True(window.ExitCode == 0, $"The window exited with {window.ExitCode}:\n{window.Output}\n{window.Errors}");

            var resting = PngImage.Read(rest);
            var hugging = PngImage.Read(hug);
            Assert.Equal(size, $"{hugging.Width}x{hugging.Height}");
            var shorter = Math.Min(hugging.Width, hugging.Height);
            var atRest = InWorldPicture.PairExtent(resting);
            var inHug = InWorldPicture.PairExtent(hugging);
            // The hug draws the pair in and widens the view, so it is smaller than at rest (or this is no hug).
            Assert.True(inHug < atRest * 0.8, $"The pair is {inHug} px in the hug and {atRest} px at rest: the hug did not show");
            Assert.True(inHug >= shorter / 5, $"The hugging pair is {inHug} px across, under a fifth of the window's {shorter} px");
            passed = true;
        }
        finally
        {
            Finish(folder, passed);
        }
    }

    [SkippableFact]
    public void WhatPassesNearTheCameraFadesWithoutADither()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The window test needs a display: {whyNot}.");
        var folder = Directory.CreateTempSubdirectory("tandem-pass-look-");
        var passed = false;
        try
        {
            // A long bar laid across the pair's path and the autopilot steering past it and what else comes: the
            // bar and the run's own obstacles rise past the camera through the pictured seconds.
            var times = Enumerable.Range(0, 17).Select(i => 13 + i * 0.25).ToArray();
            var shots = times.Select(t => Path.Combine(folder.FullName, $"pass-{t:0.00}.png")).ToArray();
            var args = new List<string>(Prepared(folder)) { "--quit-after", "17.5", "--start", "--bot", "dodger", "--seed", "5",
                "--place", "Prefabs/Obstacles/Obstacle_Middle_1@90", "--place", "Prefabs/Obstacles/Obstacle_Big_2@90" };
            for (var i = 0; i < shots.Length; i++) args.AddRange(["--shot", FormattableString.Invariant($"{times[i]}:{shots[i]}")]);
            var window = TandemProcess.Run(display!.Name, [.. args]);
            Assert.True(window.ExitCode == 0, $"The window exited with {window.ExitCode}:\n{window.Output}\n{window.Errors}");

            // A screen-door dissolve flips on and off in about 1.5 % of the band while a slab passes; a clean picture,
            // rib and ring edges included, stays under 0.01 %.
            foreach (var shot in shots)
            {
                var share = InWorldPicture.DitherShare(PngImage.Read(shot));
                Assert.True(share < 0.001, $"{Path.GetFileName(shot)}: {share:P2} of the picture is a fine on-off dither");
            }
            passed = true;
        }
        finally
        {
            Finish(folder, passed);
        }
    }

    /// <summary>A data folder whose save has the tutorial done, so the run is the game's own from its first second.</summary>
    private static string[] Prepared(DirectoryInfo folder)
    {
        var data = Path.Combine(folder.FullName, "data");
        var prepared = TandemProcess.Run(null, "sim", "--data-dir", data, "--set", "TutorialCheck=1", "--seconds", "1");
        Assert.True(prepared.ExitCode == 0, prepared.Errors);
        return ["--data-dir", data];
    }

    private static void Finish(DirectoryInfo folder, bool passed)
    {
        // A failed run keeps its pictures for a look (the message names the folder).
        if (passed) folder.Delete(recursive: true);
        else Console.Error.WriteLine($"In-world look pictures kept in {folder.FullName}");
    }
}
