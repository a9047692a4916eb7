using System.Diagnostics;

namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// A display scaled by 2 (Xft.dpi 192, as a desktop sets it): the window opens at twice the pixels and the game
/// draws at them, so a screenshot of the menu is 1080×1920 real pixels, not 540×960 stretched.
/// </summary>
public sealed class DisplayScaleTests
{
    [SkippableFact]
    public void At_a_display_scale_of_2_the_window_and_its_picture_have_twice_the_pixels()
    {
        var xprop = VirtualDisplay.FindOnPath("xprop");
        Skip.If(xprop is null, "The display scale test sets Xft.dpi with xprop, which is not installed.");
        // No reset when a client leaves, so the scale set below is still there when the game connects.
        using var display = VirtualDisplay.StartOwn("2400x2400x24", ["-noreset"], out var whyNot);
        Skip.If(display is null, $"The display scale test needs Xvfb: {whyNot}.");
        var set = new ProcessStartInfo(xprop!) { UseShellExecute = false };
        foreach (var arg in new[] { "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi:\t192" }) set.ArgumentList.Add(arg);
        set.Environment["DISPLAY"] = display!.Name;
        using (var setting = Process.Start(set)!) Assert.True(setting.WaitForExit(10000) && setting.ExitCode == 0, "xprop could not set the scale");

        var data = Directory.CreateTempSubdirectory("tandem-scale-");
        try
        {
            var shot = Path.Combine(data.FullName, "menu.png");
            var result = TandemProcess.Run(display.Name, "--data-dir", data.FullName, "--quit-after", "6", "--shot", "5:" + shot);

            Assert.True(result.ExitCode == 0, $"The window exited with {result.ExitCode}:\n{result.Output}\n{result.Errors}");
            var picture = PngImage.Read(shot);
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
