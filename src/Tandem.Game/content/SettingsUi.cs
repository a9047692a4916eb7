using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>
/// The menus behind the gear and the pause control: the settings page (sound, the player's desktop choices, delete
/// save, quit, back), the
/// delete confirmation, the pause menu (sound, end game) beside the pause control, and the level information
/// box over the main menu. Pages sit in the middle of the canvas and the pause menu in its corner, so both
/// read in a landscape window too.
/// </summary>
internal static class SettingsUi
{
    private static readonly Color Panel = new(1f, 1f, 1f, 0.92f);
    private static readonly Color ButtonFace = new(1f, 1f, 1f, 0.92f);

    // A faint grey, so rows read on the white panels.
    private static readonly Color RowFace = new(0.19f, 0.18f, 0.18f, 0.07f);

    public sealed record Widgets(
        GameObject Page, Toggle SoundToggle, Image SoundHeart, Text SoundLabel, Button DeleteSave, Button Quit, Button Back,
        GameObject DeleteBox, Button Yes, Button No,
        GameObject PauseMenu, Toggle PauseToggle, Image PauseHeart, Text PauseLabel, Button EndGame,
        GameObject LevelInfoBox, SettingsRows.Rows Choices);

    public static Widgets Build(Scene scene, GameObject menuCanvas, MenuUi.Widgets menu, HudUi.Widgets hud)
    {
        // A column from the top: the title, the sound switch, the player's choices, then delete and quit side by
        // side and back at the foot; the version sits at the very bottom.
        var page = UiKit.Fill(scene, menuCanvas, "Settings");
        UiKit.Label(scene, page, "Settings Title", "SETTINGS", 96, UiKit.Top, new Vector2(0, 40), new Vector2(1000, 120),
            Palette.Ink, bold: true);
        var card = UiKit.Shape(scene, page, "Sound Toggle", ImageShape.RoundedRect, UiKit.Top, new Vector2(0, 175),
            new Vector2(SettingsRows.Width, 110), Palette.Card);
        card.Roundness = 0.45f;
        var (sound, soundHeart, soundLabel) = SoundSwitch(scene, card, 80f, 54f);
        var (choices, bottom) = SettingsRows.Build(scene, page, 175 + 110 + SettingsRows.Gap);
        var (delete, _) = UiKit.Button(scene, page, "Delete Save Button", "DELETE SAVE", UiKit.Top, new Vector2(-230, bottom),
            new Vector2(440, 110), ButtonFace, Palette.GemInk, 46);
        var (quit, _) = UiKit.Button(scene, page, "Quit Button", "QUIT GAME", UiKit.Top, new Vector2(230, bottom),
            new Vector2(440, 110), ButtonFace, Palette.Ink, 46);
        var (back, _) = UiKit.Button(scene, page, "Back Button", "BACK", UiKit.Top, new Vector2(0, bottom + 130),
            new Vector2(520, 130), Palette.Blue, Palette.Ink, 70);
        back.IsCancel = true;
        LandscapeColumns(page, card.GameObject, choices, delete, quit, back);

        var (box, yes, no) = DeleteBox(scene, menuCanvas);
        no.IsCancel = true;
        no.DefaultFocus = true;
        var (pauseMenu, pauseToggle, pauseHeart, pauseLabel, endGame) = PauseMenu(scene, hud.Root);
        var info = LevelInfoBox(scene, menu.Root);
        return new Widgets(page, sound, soundHeart, soundLabel, delete, quit, back, box, yes, no,
            pauseMenu, pauseToggle, pauseHeart, pauseLabel, endGame, info, choices);
    }

    /// <summary>Puts the menus' controller in the scene, gives it its widgets and binds every control to it.</summary>
    public static UIScript Attach(Scene scene, MenuUi.Widgets menu, HudUi.Widgets hud, Widgets w)
    {
        var ui = scene.CreateObject("UIScript").AddComponent(new UIScript
        {
            MainMenuUI = menu.Root,
            settingsUI = w.Page,
            soundToggleHeart = w.SoundHeart,
            soundToggleText = w.SoundLabel,
            soundToggle = w.SoundToggle,
            pauseSoundHeart = w.PauseHeart,
            pauseSoundText = w.PauseLabel,
            pauseSoundToggle = w.PauseToggle,
            DeleteInfoBox = w.DeleteBox,
            gameScore = menu.ScoreWidget,
            collectScore = menu.CollectWidget,
            progressBar = menu.ProgressWidget,
            levelInfoBox = w.LevelInfoBox,
        });
        hud.Root.AddComponent(new ShowWhilePaused { playFace = hud.PlayFace, pauseMenu = w.PauseMenu });

        menu.Start.OnClick += ui.InitializePlay;
        menu.Settings.OnClick += ui.ShowSettings;
        menu.ScoreTap.OnClick += ui.HeartScorePress;
        menu.CollectTap.OnClick += ui.CollectablesPress;
        menu.ProgressTap.OnClick += ui.ProgressBarPress;
        w.SoundToggle.OnValueChanged += _ => ui.soundToggleClicked();
        w.DeleteSave.OnClick += ui.DeleteSave;
        w.Quit.OnClick += ui.QuitGame;
        w.Back.OnClick += ui.HideSettings;
        w.Yes.OnClick += ui.DeleteYes;
        w.No.OnClick += ui.DeleteNo;
        w.PauseToggle.OnValueChanged += _ => ui.pauseSoundToggleClicked();
        w.EndGame.OnClick += ui.EndGame;
        w.Page.AddComponent(new SettingsPage { rows = w.Choices });
        return ui;
    }

    /// <summary>
    /// A sound switch on <paramref name="row"/>: a box with the heart in it, shown while sound is on, and the label
    /// beside it. The whole row takes the tap.
    /// </summary>
    private static (Toggle, Image, Text) SoundSwitch(Scene scene, Image row, float boxSize, float fontSize)
    {
        var width = row.GameObject.GetComponent<RectTransform>()!.SizeDelta.X;
        var boxX = -width * 0.5f + boxSize * 0.5f + 50f;
        var box = UiKit.Shape(scene, row.GameObject, row.GameObject.Name + " Box", ImageShape.RoundedRect, UiKit.Middle,
            new Vector2(boxX, 0), new Vector2(boxSize, boxSize), Palette.Ink.WithAlpha(0.55f));
        box.Roundness = 0.3f;
        box.Outline = 7f;
        var heart = UiKit.Icon(scene, row.GameObject, row.GameObject.Name + " Heart", "heart", UiKit.Middle, new Vector2(boxX, 2),
            boxSize * 0.66f, Palette.Heart);
        var labelLeft = boxX + boxSize * 0.5f + 30f;
        var labelWidth = width * 0.5f - 40f - labelLeft;
        var label = UiKit.Label(scene, row.GameObject, row.GameObject.Name + " Label", "Sound On", fontSize, UiKit.Middle,
            new Vector2(labelLeft + labelWidth * 0.5f, 0), new Vector2(labelWidth, fontSize * 1.4f), Palette.Ink, bold: true);
        var toggle = row.GameObject.AddComponent(new Toggle { TargetGraphic = row, Checkmark = heart });
        return (toggle, heart, label);
    }

    /// <summary>
    /// A landscape window is only about 1080 units tall, so the page goes in two columns: the sound, the volumes and
    /// the picture's switches on the left; the readout, the controls, the keys and the page's buttons on the right.
    /// </summary>
    private static void LandscapeColumns(GameObject page, GameObject sound, SettingsRows.Rows choices, Button delete, Button quit, Button back)
    {
        const float Left = -(SettingsRows.Width * 0.5f + 20f);
        const float Right = SettingsRows.Width * 0.5f + 20f;
        const float Step = SettingsRows.Height + SettingsRows.Gap;
        var layout = page.AddComponent<LandscapeLayout>().Place(sound, new Vector2(Left, 150));
        var strips = choices.Strips;
        // Music, effects, shake, flashing, fullscreen under the sound; the readout, controls and keys on the right.
        for (var i = 0; i < 5; i++) layout.Place(strips[i], new Vector2(Left, 150 + 110 + SettingsRows.Gap + i * Step));
        for (var i = 5; i < strips.Length; i++) layout.Place(strips[i], new Vector2(Right, 150 + (i - 5) * Step));
        var below = 150 + (strips.Length - 5) * Step;
        layout.Place(choices.KeyMessage.GameObject, new Vector2(Right, below - SettingsRows.Gap + 4))
            .Place(delete.GameObject, new Vector2(Right - 230, below + 40))
            .Place(quit.GameObject, new Vector2(Right + 230, below + 40))
            .Place(back.GameObject, new Vector2(Right, below + 170));
    }

    /// <summary>"Delete save?" over a veil that takes every tap, with yes and no.</summary>
    private static (GameObject, Button, Button) DeleteBox(Scene scene, GameObject menuCanvas)
    {
        var root = UiKit.Fill(scene, menuCanvas, "Delete Info Box");
        root.AddComponent(new Image { Shape = ImageShape.Rect, Color = Palette.Sky.WithAlpha(0.55f), BlocksPointer = true });
        var panel = UiKit.Shape(scene, root, "Delete Panel", ImageShape.RoundedRect, UiKit.Middle, Vector2.Zero,
            new Vector2(880, 640), Panel);
        panel.Roundness = 0.12f;
        panel.BlocksPointer = true;
        UiKit.Label(scene, panel.GameObject, "Delete Title", "DELETE SAVE?", 84, UiKit.Top, new Vector2(0, 60), new Vector2(800, 110),
            Palette.Ink, bold: true);
        UiKit.Label(scene, panel.GameObject, "Delete Text",
            "Your best score, level, collected items and the tutorial all start over.", 46, UiKit.Top, new Vector2(0, 190),
            new Vector2(760, 180), Palette.InkSoft);
        var (yes, _) = UiKit.Button(scene, panel.GameObject, "Yes Button", "YES", UiKit.Bottom, new Vector2(-195, -60),
            new Vector2(330, 150), Palette.Gem.WithAlpha(0.12f), Palette.GemInk, 70);
        var (no, _) = UiKit.Button(scene, panel.GameObject, "No Button", "NO", UiKit.Bottom, new Vector2(195, -60),
            new Vector2(330, 150), Palette.Blue, Palette.Ink, 70);
        return (root, yes, no);
    }

    /// <summary>Under the pause control in the run's top-right corner; shown only while the game is paused.</summary>
    private static (GameObject, Toggle, Image, Text, Button) PauseMenu(Scene scene, GameObject hudRoot)
    {
        var panel = UiKit.Shape(scene, hudRoot, "Pause Menu", ImageShape.RoundedRect, UiKit.TopRight, new Vector2(-40, 330),
            new Vector2(540, 420), Panel);
        panel.Roundness = 0.14f;
        panel.BlocksPointer = true;
        UiKit.Label(scene, panel.GameObject, "Pause Title", "PAUSED", 66, UiKit.Top, new Vector2(0, 30), new Vector2(480, 90),
            Palette.Ink, bold: true);
        var row = UiKit.Shape(scene, panel.GameObject, "Pause Sound Toggle", ImageShape.RoundedRect, UiKit.Top, new Vector2(0, 140),
            new Vector2(480, 120), RowFace);
        row.Roundness = 0.4f;
        var (toggle, heart, label) = SoundSwitch(scene, row, 84f, 54f);
        var (endGame, _) = UiKit.Button(scene, panel.GameObject, "End Game Button", "END GAME", UiKit.Top, new Vector2(0, 285),
            new Vector2(480, 110), RowFace, Palette.Gem, 52);
        panel.GameObject.SetActive(false);
        return (panel.GameObject, toggle, heart, label, endGame);
    }

    /// <summary>Above the level bar, over the score and collected cards; it takes taps so the cards beneath do not.</summary>
    private static GameObject LevelInfoBox(Scene scene, GameObject menuRoot)
    {
        var box = UiKit.Shape(scene, menuRoot, "Level Info Box", ImageShape.RoundedRect, UiKit.Top, new Vector2(0, 625),
            new Vector2(700, 395), Palette.White);
        box.Roundness = 0.12f;
        box.BlocksPointer = true;
        var level = UiKit.Label(scene, box.GameObject, "Level Info Level", "", 54, UiKit.Top, new Vector2(0, 36), new Vector2(640, 70),
            Palette.Ink, bold: true);
        var experience = UiKit.Label(scene, box.GameObject, "Level Info Experience", "", 42, UiKit.Top, new Vector2(0, 120),
            new Vector2(640, 60), Palette.BlueInk, bold: true);
        var quest = UiKit.Label(scene, box.GameObject, "Level Info Quest", "", 40, UiKit.Top, new Vector2(0, 190),
            new Vector2(620, 140), Palette.Ink);
        UiKit.Label(scene, box.GameObject, "Level Info Hint", "tap the bar again to close", 30, UiKit.Bottom, new Vector2(0, -22),
            new Vector2(620, 44), Palette.InkSoft);
        box.GameObject.AddComponent(new LevelInfo { levelText = level, experienceText = experience, questText = quest });
        box.GameObject.SetActive(false);
        return box.GameObject;
    }
}
