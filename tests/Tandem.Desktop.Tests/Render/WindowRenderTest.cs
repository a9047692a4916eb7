namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// Starts the real window under a virtual display, lets it press start, and looks at two screenshots:
/// the menu and a run must both be drawn — the camera's clear colour (not black) with shapes and text
/// of several colours over it — and must not be the same picture.
/// </summary>
public sealed class WindowRenderTest
{
    [SkippableFact]
    public void MenuAndRunAreDrawnOverTheBackgroundColour()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The render test needs a display: {whyNot}.");
        var folder = Directory.CreateTempSubdirectory("tandem-render-");
        var passed = false;
        try
        {
            var menuShot = Path.Combine(folder.FullName, "menu.png");
            var runShot = Path.Combine(folder.FullName, "run.png");
            // The run starts 4.5 s into the game; a first launch (no sound cache yet, a debug build) can take
            // most of its one-second budget before the first frame, so the run is pictured at 6 s.
            var window = TandemProcess.Run(display!.Name, "--data-dir", Path.Combine(folder.FullName, "data"),
                "--quit-after", "7", "--start", "--shot", "2:" + menuShot, "--shot", "6:" + runShot);
            Assert.True(window.ExitCode == 0, $"The window exited with {window.ExitCode}:\n{window.Output}\n{window.Errors}");

            var menu = PngImage.Read(menuShot);
            var run = PngImage.Read(runShot);
            var clear = MenuClearColour();
            foreach (var (name, picture) in new[] { ("menu", menu), ("run", run) })
            {
                Assert.True(picture.Width == 540 && picture.Height == 960, $"{name}: {picture.Width}x{picture.Height}");
                var look = PictureLook.Of(picture);
                Assert.True(look.BackgroundShare > 0.05, $"{name}: the dominant colour {look.Background} covers only {look.BackgroundShare:P0}");
                Assert.True(look.Background.R + look.Background.G + look.Background.B > 90,
                    $"{name}: the background {look.Background} is black; the camera's clear colour did not reach the screen");
                if (clear is { } expected)
                {
                    var share = PictureLook.ShareNear(picture, expected, PictureLook.Tolerance / 2);
                    Assert.True(share > 0.05, $"{name}: the camera's clear colour {expected} covers only {share:P1} (dominant: {look.Background})");
                }
                Assert.True(look.ForegroundShare > 0.003, $"{name}: only {look.ForegroundShare:P2} of the picture differs from the background");
                Assert.True(look.DistinctColours >= 8, $"{name}: only {look.DistinctColours} distinct colours");
            }
            Assert.True(PictureLook.DifferingShare(menu, run) > 0.01, "The run looks exactly like the menu");
            passed = true;
        }
        finally
        {
            // A failed run keeps its pictures for a look (the message names the folder).
            if (passed) folder.Delete(recursive: true);
            else Console.Error.WriteLine($"Render test pictures kept in {folder.FullName}");
        }
    }

    /// <summary>The main camera's clear colour two seconds into the game, played headless; null with no camera.</summary>
    private static (int R, int G, int B)? MenuClearColour()
    {
        var game = new HeadlessGame(seed: 1);
        game.Seconds(2f);
        var camera = game.Engine.ActiveScene.FindWithTag("MainCamera")?.GetComponent<Tandem.Engine.Rendering.Camera>();
        if (camera is null) return null;
        var c = camera.BackgroundColor;
        return ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
    }
}
