using System.Numerics;
using System.Reflection;

namespace Tandem.Game.Content;

/// <summary>
/// The settings page's rows for the player's desktop choices: the two volume sliders, the four switches, the
/// on-screen controls' mode and the turn keys, then the game's version. Each row is one wide strip in a column
/// under the page's title; its control takes the keys' and pad's focus like any other.
/// </summary>
internal static class SettingsRows
{
    public const float Width = 900f;
    public const float Height = 96f;
    public const float Gap = 16f;

    private static readonly Color RowFace = new(1f, 1f, 1f, 0.8f);

    public sealed record Rows(
        Slider Music, Slider Effects, Toggle Shake, Toggle Flashing, Toggle Fullscreen, Toggle Fps,
        Button Controls, Text ControlsValue, Button[] LeftKeys, Text[] LeftLabels, Button[] RightKeys, Text[] RightLabels,
        Text KeyMessage, Text Version, GameObject[] Strips);

    /// <summary>The rows from <paramref name="top"/> down (canvas units from the page's top); returns them and where they end.</summary>
    public static (Rows Rows, float Bottom) Build(Scene scene, GameObject page, float top)
    {
        var y = top;
        var strips = new List<GameObject>();
        float Next()
        {
            var at = y;
            y += Height + Gap;
            return at;
        }

        var music = SliderRow(scene, page, "Music Volume", "Music", Next());
        strips.Add(music.GameObject.Transform.Parent!.GameObject);
        var effects = SliderRow(scene, page, "Effects Volume", "Effects", Next());
        strips.Add(effects.GameObject.Transform.Parent!.GameObject);
        var shake = SwitchRow(scene, page, "Screen Shake", "Screen shake", Next());
        var flashing = SwitchRow(scene, page, "Reduced Flashing", "Reduced flashing", Next());
        var fullscreen = SwitchRow(scene, page, "Fullscreen", "Fullscreen", Next());
        var fps = SwitchRow(scene, page, "FPS Readout", "Frames per second", Next());
        strips.AddRange([shake.GameObject, flashing.GameObject, fullscreen.GameObject, fps.GameObject]);
        var (controls, controlsValue) = ChoiceRow(scene, page, "On-screen Controls", "On-screen controls", Next());
        var (leftKeys, leftLabels) = KeyRow(scene, page, "Turn Left Keys", "Turn left", Next());
        var (rightKeys, rightLabels) = KeyRow(scene, page, "Turn Right Keys", "Turn right", Next());
        strips.AddRange([controls.GameObject, leftKeys[0].GameObject.Transform.Parent!.GameObject, rightKeys[0].GameObject.Transform.Parent!.GameObject]);
        var message = UiKit.Label(scene, page, "Key Message", "", 36, UiKit.Top, new Vector2(0, y - Gap + 4), new Vector2(Width, 48),
            Palette.Gem, bold: true);
        y += 40;
        var version = UiKit.Label(scene, page, "Version Text", "version " + GameVersion, 32, UiKit.Bottom, new Vector2(0, -24),
            new Vector2(Width, 44), Palette.Ink, bold: true);
        return (new Rows(music, effects, shake, flashing, fullscreen, fps, controls, controlsValue, leftKeys, leftLabels,
            rightKeys, rightLabels, message, version, strips.ToArray()), y);
    }

    /// <summary>The game's version, as the build stamped it (the one place it is set is the repository's build properties).</summary>
    public static string GameVersion =>
        typeof(SettingsRows).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    private static Image Row(Scene scene, GameObject page, string name, string label, float y)
    {
        var row = UiKit.Shape(scene, page, name, ImageShape.RoundedRect, UiKit.Top, new Vector2(0, y), new Vector2(Width, Height), RowFace);
        row.Roundness = 0.4f;
        UiKit.Label(scene, row.GameObject, name + " Label", label, 46, UiKit.Middle, new Vector2(-Width * 0.25f + 10, 0),
            new Vector2(Width * 0.5f - 40, Height), Palette.Ink, TextAlign.Left, bold: true);
        return row;
    }

    /// <summary>A switch: the whole row takes the press; the box on the right is filled while on.</summary>
    private static Toggle SwitchRow(Scene scene, GameObject page, string name, string label, float y)
    {
        var row = Row(scene, page, name, label, y);
        var box = UiKit.Shape(scene, row.GameObject, name + " Box", ImageShape.RoundedRect, UiKit.Middle,
            new Vector2(Width * 0.5f - 80, 0), new Vector2(64, 64), Palette.Ink.WithAlpha(0.55f));
        box.Roundness = 0.3f;
        box.Outline = 6f;
        var check = UiKit.Shape(scene, row.GameObject, name + " Check", ImageShape.RoundedRect, UiKit.Middle,
            new Vector2(Width * 0.5f - 80, 0), new Vector2(40, 40), Palette.Blue);
        check.Roundness = 0.3f;
        return row.GameObject.AddComponent(new Toggle { TargetGraphic = row, Checkmark = check });
    }

    /// <summary>A volume: a bar on the right half that a pointer drags and left/right step by a tenth.</summary>
    private static Slider SliderRow(Scene scene, GameObject page, string name, string label, float y)
    {
        var row = Row(scene, page, name, label, y);
        var hit = UiKit.Node(scene, row.GameObject, name + " Slider", UiKit.Middle, new Vector2(Width * 0.25f - 20, 0),
            new Vector2(Width * 0.5f - 40, Height));
        var fill = UiKit.Bar(scene, hit, name + " Bar", UiKit.Middle, Vector2.Zero, new Vector2(Width * 0.5f - 40, 28), Palette.Track,
            Palette.Blue);
        return hit.AddComponent(new Slider { TargetGraphic = row, Fill = fill });
    }

    /// <summary>A row whose press steps through a few choices; the current one shows on the right.</summary>
    private static (Button, Text) ChoiceRow(Scene scene, GameObject page, string name, string label, float y)
    {
        var row = Row(scene, page, name, label, y);
        var value = UiKit.Label(scene, row.GameObject, name + " Value", "", 42, UiKit.Middle, new Vector2(Width * 0.25f - 20, 0),
            new Vector2(Width * 0.5f - 40, Height), Palette.BlueInk, TextAlign.Right, bold: true);
        return (row.GameObject.AddComponent(new Button { TargetGraphic = row }), value);
    }

    /// <summary>A turn's keys: one button per key; pressing one waits for the next key pressed.</summary>
    private static (Button[], Text[]) KeyRow(Scene scene, GameObject page, string name, string label, float y)
    {
        var row = Row(scene, page, name, label, y);
        var buttons = new Button[Engine.Storage.KeyBindings.KeysPerAction];
        var labels = new Text[buttons.Length];
        for (var slot = 0; slot < buttons.Length; slot++)
        {
            var x = Width * 0.5f - 230 - (buttons.Length - 1 - slot) * 220;
            var (button, text) = UiKit.Button(scene, row.GameObject, $"{name} {slot + 1}", "", UiKit.Middle, new Vector2(x + 100, 0),
                new Vector2(200, 76), Palette.BlueLight, Palette.Ink, 34);
            buttons[slot] = button;
            labels[slot] = text;
        }
        return (buttons, labels);
    }
}
