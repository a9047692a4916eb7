using System.Text.Json;
using Tandem.Desktop.Tests.Render;

namespace Tandem.Desktop.Tests.Input;

/// <summary>
/// The built game in a window under Xvfb, played with the keyboard alone through xdotool: the arrows move the
/// focus through the main menu, the settings page and the pause menu, Enter presses, Escape goes back, and a turn
/// key is bound by pressing it. What the player changed is in settings.json; the window comes back where it was
/// left, and one left off every screen comes back centred.
/// </summary>
public sealed class KeyboardMenuTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static JsonElement Stored(string folder)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "settings.json")));
        return document.RootElement.Clone();
    }

    /// <summary>How often the game's log file (tandem.log, each line after its time) holds exactly this line.</summary>
    private static int Logged(string folder, string line)
    {
        var path = Path.Combine(folder, "tandem.log");
        if (!File.Exists(path)) return 0;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Split('\n').Count(l => l.IndexOf(' ') is var cut and >= 0 && l[(cut + 1)..] == line);
    }

    private static string SettingsText(string folder) =>
        File.Exists(Path.Combine(folder, "settings.json")) ? File.ReadAllText(Path.Combine(folder, "settings.json")) : "(no settings.json)";

    /// <summary>Taps the keys in order, a few frames apart.</summary>
    private static void Keys(DesktopWindow window, params string[] keys)
    {
        foreach (var key in keys)
        {
            window.Tap(key);
            Thread.Sleep(150);
        }
    }

    [SkippableFact]
    public void The_keyboard_alone_changes_the_settings_binds_a_turn_key_and_plays_and_ends_a_run()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The keyboard test needs a display: {whyNot}.");
        var missing = DesktopWindow.Missing();
        Skip.If(missing is not null, $"The keyboard test drives the window with xdotool: {missing}.");
        var data = Directory.CreateTempSubdirectory("tandem-keys-");
        try
        {
            using var game = RunningTandem.Start(display!.Name, "--data-dir", data.FullName, "--seed", "4", "--quit-after", "90");
            using var window = DesktopWindow.Find(display.Name, game.Id);
            // The menu says the best score as it comes up; the play button takes presses a moment later, once its fade has begun.
            Assert.True(RunningTandem.WaitUntil(() => Logged(data.FullName, "highscore: 0") >= 1, Patience), $"The menu never came up:\n{game.OutputSoFar}");
            Thread.Sleep(3000);
            window.Focus();

            // Main menu: the first arrow lands on play; up climbs the cards to the gear (and stays there); Enter opens the settings page.
            Keys(window, "Down", "Up", "Up", "Up", "Up", "Up", "Return");
            // Settings: down to music, two steps left; down twice to the shake, Enter turns it off.
            Keys(window, "Down", "Left", "Left", "Down", "Down", "Return");
            // On to the readout (Enter shows it), the on-screen controls (Enter: always), the left turn's first key.
            Keys(window, "Down", "Down", "Down", "Return", "Down", "Return", "Down", "Return", "j");
            Assert.True(RunningTandem.WaitUntil(() => File.Exists(Path.Combine(data.FullName, "settings.json"))
                && Stored(data.FullName).GetProperty("keys").GetProperty("turnLeft")[0].GetString() == "J", Patience),
                $"The turn key was never bound:\n{SettingsText(data.FullName)}\n{game.OutputSoFar}");
            var stored = Stored(data.FullName);
            Assert.Equal(0.8, stored.GetProperty("musicVolume").GetDouble(), 3);
            Assert.False(stored.GetProperty("screenShake").GetBoolean());
            Assert.True(stored.GetProperty("showFps").GetBoolean());
            Assert.Equal("always", stored.GetProperty("onScreenControls").GetString());
            Assert.Equal(1.0, stored.GetProperty("effectsVolume").GetDouble());

            // Escape goes back to the menu with the focus on play; Enter starts the run; P pauses it.
            Keys(window, "Escape", "Return");
            Thread.Sleep(3000);
            Assert.True(RunningTandem.WaitUntil(() =>
            {
                window.Tap("p");
                return RunningTandem.WaitUntil(() => Logged(data.FullName, "Paused.") >= 1, TimeSpan.FromSeconds(1));
            }, Patience), $"The run never started or never paused:\n{game.OutputSoFar}");
            // The pause menu: down to its sound switch, down to end game, Enter ends the run and the time runs again.
            Keys(window, "Down", "Down", "Return");
            Assert.True(RunningTandem.WaitUntil(() => Logged(data.FullName, "Resumed.") >= 1, Patience),
                $"End game was never pressed:\n{game.OutputSoFar}");

            window.Close();
            var result = game.Finish();
            Assert.True(result.ExitCode == 0, $"The window exited with {result.ExitCode}:\n{result.Output}\n{result.Errors}");
            Assert.DoesNotContain("error:", result.Errors);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void The_window_opens_where_it_was_closed_and_centred_when_that_is_off_every_screen()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The window test needs a display: {whyNot}.");
        var missing = DesktopWindow.Missing();
        Skip.If(missing is not null, $"The window test drives the window with xdotool: {missing}.");
        var data = Directory.CreateTempSubdirectory("tandem-place-");
        try
        {
            (int X, int Y, int Width, int Height) Launch(Action<DesktopWindow>? act = null)
            {
                using var game = RunningTandem.Start(display!.Name, "--data-dir", data.FullName, "--quit-after", "60");
                using var window = DesktopWindow.Find(display.Name, game.Id);
                Thread.Sleep(1500);
                var opened = window.Geometry();
                act?.Invoke(window);
                Thread.Sleep(500);
                window.Close();
                var result = game.Finish();
                Assert.True(result.ExitCode == 0, $"The window exited with {result.ExitCode}:\n{result.Output}\n{result.Errors}");
                return opened;
            }

            // The first launch opens centred on the 1280×1400 screen; the player moves and sizes it.
            var first = Launch(w =>
            {
                w.Resize(600, 800);
                Thread.Sleep(300);
                w.Move(90, 120);
            });
            Assert.Equal(((1280 - 540) / 2, (1400 - 960) / 2, 540, 960), first);
            var place = Stored(data.FullName).GetProperty("window");
            Assert.Equal((90, 120, 600, 800), (place.GetProperty("x").GetInt32(), place.GetProperty("y").GetInt32(),
                place.GetProperty("width").GetInt32(), place.GetProperty("height").GetInt32()));

            Assert.Equal((90, 120, 600, 800), Launch());

            // Left far off the screen (a monitor since unplugged): it comes back centred, at its size.
            var text = File.ReadAllText(Path.Combine(data.FullName, "settings.json")).Replace("\"x\": 90", "\"x\": -5000");
            File.WriteAllText(Path.Combine(data.FullName, "settings.json"), text);
            Assert.Equal(((1280 - 600) / 2, (1400 - 800) / 2, 600, 800), Launch());
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}

/// <summary>The mouse cursor during a run: it hides once the mouse is still, and shows again the moment it moves.</summary>
public sealed class CursorTests
{
    [SkippableFact]
    public void The_cursor_hides_during_a_run_and_shows_when_the_mouse_moves()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The cursor test needs a display: {whyNot}.");
        var missing = DesktopWindow.Missing() ?? CursorImage.Missing();
        Skip.If(missing is not null, $"The cursor test moves the mouse with xdotool and reads the cursor with XFixes: {missing}.");
        var data = Directory.CreateTempSubdirectory("tandem-cursor-");
        try
        {
            using var game = RunningTandem.Start(display!.Name, "--data-dir", data.FullName, "--start", "--bot", "dodger", "--seed", "3",
                "--quit-after", "60");
            using var window = DesktopWindow.Find(display.Name, game.Id);
            Thread.Sleep(1000);
            var (x, y, width, height) = window.Geometry();
            window.MouseTo(x + width / 2, y + height / 2);
            Assert.True(CursorImage.Shows(display.Name), "The cursor was hidden on the menu");

            Assert.True(RunningTandem.WaitUntil(() => !CursorImage.Shows(display.Name), TimeSpan.FromSeconds(30)),
                $"The cursor never hid during the run:\n{game.OutputSoFar}");
            window.MouseTo(x + width / 2 + 20, y + height / 2 + 10);
            Assert.True(RunningTandem.WaitUntil(() => CursorImage.Shows(display.Name), TimeSpan.FromSeconds(2)),
                "The cursor stayed hidden after the mouse moved");

            window.Close();
            Assert.Equal(0, game.Finish().ExitCode);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
