using System.Diagnostics;

namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// What the window shows on the display is the picture the game drew: a frame is swapped onto the screen only once
/// the next one has done its update, so the screen itself (read back from the X server, not from the game's
/// drawing buffer) must carry the same menu as the game's own screenshot of a moment before — its clear colour,
/// its shapes and texts, never the display's black — and move on with it.
/// </summary>
public sealed class ShownPictureTests
{
    [SkippableFact]
    public void TheDisplayShowsTheMenuTheGameDrew()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The shown-picture test needs a display: {whyNot}.");
        var missing = DesktopWindow.Missing();
        Skip.If(missing is not null, $"The shown-picture test finds the window with xdotool and libX11: {missing}.");
        Skip.If(!OnPath("import"), "The shown-picture test reads the screen with ImageMagick's import, which is not installed.");
        var folder = Directory.CreateTempSubdirectory("tandem-shown-");
        var passed = false;
        try
        {
            var moments = new[] { 3, 5 };
            var drawn = moments.Select(s => Path.Combine(folder.FullName, $"drawn-{s}.png")).ToArray();
            var shown = moments.Select(s => Path.Combine(folder.FullName, $"shown-{s}.png")).ToArray();
            using var game = RunningTandem.Start(display!.Name, "--data-dir", Path.Combine(folder.FullName, "data"),
                "--quit-after", "12", "--shot", $"{moments[0]}:{drawn[0]}", "--shot", $"{moments[1]}:{drawn[1]}");
            using var window = DesktopWindow.Find(display.Name, game.Id);
            var screens = new PngImage[moments.Length];
            for (var i = 0; i < moments.Length; i++)
            {
                var shot = drawn[i];
                Assert.True(RunningTandem.WaitUntil(() => File.Exists(shot) && new FileInfo(shot).Length > 0, TimeSpan.FromSeconds(20)),
                    $"The game never saved its screenshot at {moments[i]} s:\n{game.OutputSoFar}");
                Thread.Sleep(300);
                var (x, y, width, height) = window.Geometry();
                Grab(display.Name, x, y, width, height, shown[i]);
                screens[i] = PngImage.Read(shown[i]);
                LooksLike(screens[i], PngImage.Read(shot), moments[i]);
            }
            // The menu moves on: a screen left on an old frame would show the same picture twice.
            var moved = PictureLook.DifferingShare(screens[0], screens[1]);
            Assert.True(moved > 0.005, $"The screen did not change between {moments[0]} s and {moments[1]} s ({moved:P2} differs)");
            passed = true;
        }
        finally
        {
            if (passed) folder.Delete(recursive: true);
            else Console.Error.WriteLine($"Shown-picture test pictures kept in {folder.FullName}");
        }
    }

    /// <summary>The screen shows the picture the game drew just before: its clear colour, its shapes, not black.</summary>
    private static void LooksLike(PngImage screen, PngImage gameShot, int second)
    {
        Assert.True(screen.Width == gameShot.Width && screen.Height == gameShot.Height,
            $"{second} s: the screen's window is {screen.Width}x{screen.Height}, the game drew {gameShot.Width}x{gameShot.Height}");
        var expected = PictureLook.Of(gameShot);
        var look = PictureLook.Of(screen);
        Assert.True(look.Background.R + look.Background.G + look.Background.B > 90,
            $"{second} s: the screen shows a black window ({look.Background}): no drawn frame reached it");
        var share = PictureLook.ShareNear(screen, expected.Background, PictureLook.Tolerance / 2);
        Assert.True(share > 0.05, $"{second} s: the game's clear colour {expected.Background} covers only {share:P1} of the screen (dominant: {look.Background})");
        Assert.True(look.ForegroundShare > 0.003, $"{second} s: only {look.ForegroundShare:P2} of the screen differs from its background");
        // The menu's rings move on between the two moments; the rest of the picture is the same.
        var differing = PictureLook.DifferingShare(screen, gameShot);
        Assert.True(differing < 0.3, $"{second} s: {differing:P0} of the screen differs clearly from what the game drew just before");
    }

    /// <summary>The screen's pixels in the window's rectangle, as an 8-bit RGBA PNG.</summary>
    private static void Grab(string display, int x, int y, int width, int height, string path)
    {
        var start = new ProcessStartInfo("import") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-display", display, "-window", "root", "-crop", $"{width}x{height}+{x}+{y}", "+repage", "png32:" + path })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)) && process.ExitCode == 0, $"import failed: {errors}");
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, name)));
}
