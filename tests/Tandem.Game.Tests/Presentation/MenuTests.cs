/*
 * Drives the menu, settings page and pause menu by clicking widgets found by object name, then
 * checks the outcome in the UI state, the key-value store, the log and the audio events. Starting
 * values are put into the store before the game is created, because the scene reads them as it
 * starts. Press and Widget fail with the object's name when something is missing or hidden, and
 * CountPlays tallies sounds from one source. Clicks act at once; frames are run only where the
 * effect needs the engine to step, such as a pause or a scene reload.
 */
using System.Runtime.CompilerServices;
using Tandem.Engine.Animation;
using Tandem.Game.Presentation;

namespace Tandem.Game.Tests.PresentationTests;

/// <summary>The settings page, the two sound switches, delete-save, end game, quit and the menu's taps, driven through the widgets.</summary>
public class MenuTests
{
    /// <summary>
    /// The delete test stores a value under each of these keys first, so finding them all absent
    /// afterwards proves they were removed and not merely never written.
    /// </summary>
    private static readonly string[] SavedKeys =
        ["Highscore", "CurrentLevel", "LevelProgress", "XpRequired", "TotalCollected", "TutorialCheck", "Sound", "SessionCount"];

    [Theory]
    [InlineData(null, true, "Sound On")]
    [InlineData(0, true, "Sound On")]
    [InlineData(1, false, "Sound Off")]
    public void At_start_both_hearts_and_labels_show_the_stored_switch_and_only_the_main_menu_is_up(int? stored, bool heart, string label)
    {
        var game = TestGame.Create(stored: s =>
        {
            // A null case leaves the key unset, as on a first launch, which differs from storing
            // 0.
            if (stored is { } v) s.SetInt("Sound", v);
        });
        game.ReachMenu();
        var ui = UIScript.Instance!;

        Assert.Same(ui, game.Engine.ActiveScene.FindFirstOfType<UIScript>());
        Assert.Equal(heart, ui.soundToggleHeart.Enabled);
        Assert.Equal(heart, ui.pauseSoundHeart.Enabled);
        Assert.Equal(label, ui.soundToggleText.Content);
        Assert.Equal(label, ui.pauseSoundText.Content);
        // The toggles show the stored switch too, so the first tap always flips it.
        Assert.Equal(heart, ui.soundToggle.IsOn);
        Assert.Equal(heart, ui.pauseSoundToggle.IsOn);
        Assert.True(ui.MainMenuUI.ActiveSelf);
        Assert.False(ui.settingsUI.ActiveSelf);
        Assert.False(ui.DeleteInfoBox.ActiveSelf);
        Assert.False(ui.levelInfoBox.ActiveSelf);
    }

    [Theory]
    // Sound on: the first tap clicks (the click comes before the switch) and turns it off; the second is silent.
    [InlineData(0, new[] { 1, 0 }, new[] { 1, 1 })]
    // Stored off: the first tap turns sound on, silently (its click comes while still off); the second clicks and turns it off.
    [InlineData(1, new[] { 0, 1 }, new[] { 0, 1 })]
    public void The_settings_toggle_stores_the_switch_and_shows_it(int stored, int[] storedAfterTap, int[] clicksAfterTap)
    {
        var game = TestGame.Create(stored: s => s.SetInt("Sound", stored));
        game.ReachMenu();
        var ui = UIScript.Instance!;
        var clicks = CountPlays(game, "Button Pressed");
        Press(game, "Settings Button");
        // Opening the settings page may itself sound the button, so the tally restarts here and
        // holds the toggle's clicks only.
        clicks.Value = 0;

        for (var tap = 0; tap < storedAfterTap.Length; tap++)
        {
            Widget<Toggle>(game, "Sound Toggle").Click();
            var on = storedAfterTap[tap] == 0;
            Assert.Equal(storedAfterTap[tap], game.Store.GetInt("Sound"));
            Assert.Equal(on, ui.soundToggleHeart.Enabled);
            Assert.Equal(on ? "Sound On" : "Sound Off", ui.soundToggleText.Content);
            Assert.Equal(clicksAfterTap[tap], clicks.Value);
        }
        // The pause menu's switch shows the same.
        Assert.Equal(storedAfterTap[^1] == 0, ui.pauseSoundHeart.Enabled);
        // Checked after the last tap only: the pause menu's toggle was never touched, so it can be
        // right only by following the shared switch.
        Assert.Equal(storedAfterTap[^1] == 0, ui.pauseSoundToggle.IsOn);
    }

    /// <summary>Sound switched on the settings page, then a run paused: the pause menu's switch shows it, and one tap flips it back.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_pause_menu_s_switch_shows_what_the_settings_page_stored(int stored)
    {
        var game = TestGame.Create(stored: s =>
        {
            s.SetInt("Sound", stored);
            // With this key set the tutorial stays out of the run; the delete test shows it
            // starting once the key is gone.
            s.SetInt("TutorialCheck", 1);
        });
        game.ReachMenu();
        var ui = UIScript.Instance!;
        Press(game, "Settings Button");
        Widget<Toggle>(game, "Sound Toggle").Click();
        Press(game, "Back Button");
        // Flips the inverted switch: 0 becomes 1 and 1 becomes 0.
        var switched = 1 - stored;
        Assert.Equal(switched, game.Store.GetInt("Sound"));

        var gm = game.StartRun();
        game.Seconds(2f);
        gm.pauseButtonMain.Click();
        game.Frame();
        Assert.Equal(switched == 0, ui.pauseSoundToggle.IsOn);
        Assert.Equal(switched == 0, ui.pauseSoundHeart.Enabled);
        Assert.Equal(switched == 0 ? "Sound On" : "Sound Off", ui.pauseSoundText.Content);

        ui.pauseSoundToggle.Click();
        Assert.Equal(stored, game.Store.GetInt("Sound"));
        Assert.Equal(stored == 0, ui.pauseSoundHeart.Enabled);
        // The link works in the other direction too: a tap in the pause menu moves the settings
        // page's toggle.
        Assert.Equal(stored == 0, ui.soundToggle.IsOn);
    }

    [Fact]
    public void The_gear_opens_the_settings_page_and_back_returns_to_the_menu()
    {
        var game = TestGame.Create();
        game.ReachMenu();
        var ui = UIScript.Instance!;

        Press(game, "Settings Button");
        Assert.False(ui.MainMenuUI.ActiveSelf);
        Assert.True(ui.settingsUI.ActiveSelf);
        // The start button goes out of reach along with the main menu, so it does not answer while
        // the settings page is up.
        Assert.False(game.Game!.startButton.IsActiveAndEnabled);

        Press(game, "Back Button");
        Assert.True(ui.MainMenuUI.ActiveSelf);
        Assert.False(ui.settingsUI.ActiveSelf);
    }

    [Fact]
    public void The_pause_menu_shows_while_paused_and_its_toggle_logs_and_restarts_the_music()
    {
        var game = TestGame.Create(stored: s => s.SetInt("TutorialCheck", 1));
        var gm = game.StartRun();
        game.Seconds(2f);
        var ui = UIScript.Instance!;
        // The pause menu is reached as the parent of its sound toggle, so moving that toggle under
        // another object would make this test watch the wrong one.
        var pauseMenu = ui.pauseSoundToggle.GameObject.Transform.Parent!.GameObject;
        // Counting begins after the run has started, so the music's first start is left out and
        // the single play expected below is the restart.
        var music = CountPlays(game, "Main Music");
        Assert.False(pauseMenu.ActiveSelf);

        gm.pauseButtonMain.Click();
        game.Frame();
        // ActiveInHierarchy also requires every parent to be active, so this says the menu can
        // really be seen, which ActiveSelf alone would not.
        Assert.True(pauseMenu.ActiveInHierarchy);

        ui.pauseSoundToggle.Click();
        Assert.Equal(1, game.Count("PAUSE SETTINGS COME!"));
        Assert.Equal(1, game.Store.GetInt("Sound"));
        Assert.False(ui.pauseSoundHeart.Enabled);
        Assert.Equal("Sound Off", ui.pauseSoundText.Content);
        Assert.False(AudioManager.Instance!.mainMusic.IsPlaying);

        ui.pauseSoundToggle.Click();
        Assert.Equal(2, game.Count("PAUSE SETTINGS COME!"));
        Assert.Equal(0, game.Store.GetInt("Sound"));
        Assert.True(ui.pauseSoundHeart.Enabled);
        Assert.Equal("Sound On", ui.pauseSoundText.Content);
        Assert.Equal(1, music.Value);
        Assert.True(AudioManager.Instance!.mainMusic.IsPlaying);
        // The settings page's switch shows the same.
        Assert.Equal("Sound On", ui.soundToggleText.Content);

        // The same button resumes the run, and the menu goes with the pause.
        gm.pauseButtonMain.Click();
        game.Frame();
        Assert.False(pauseMenu.ActiveSelf);
    }

    [Fact]
    public void End_game_from_pause_starts_the_reloaded_scene_at_normal_speed()
    {
        var game = TestGame.Create(stored: s => s.SetInt("TutorialCheck", 1));
        var gm = game.StartRun();
        game.Seconds(2f);
        gm.pauseButtonMain.Click();
        game.Frame();
        // Confirms time is stopped before the run is ended; otherwise the later check for normal
        // speed would prove nothing.
        Assert.Equal(0f, game.Engine.Time.TimeScale);

        Press(game, "End Game Button");
        game.Frame();

        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // A different game object shows that the scene was loaded again and not just reset in
        // place.
        Assert.NotSame(gm, game.Game);
        game.Frame();
        Assert.True(game.Game!.mainMenuUI.ActiveSelf);
        Assert.False(game.Game.gameStarted);
    }

    [Fact]
    public void Delete_save_asks_first_then_clears_every_key_and_the_reloaded_game_starts_as_a_first_launch()
    {
        var game = TestGame.Create(stored: s =>
        {
            s.SetFloat("Highscore", 420f);
            s.SetInt("CurrentLevel", 6);
            s.SetFloat("LevelProgress", 0.5f);
            s.SetFloat("XpRequired", 30f);
            s.SetInt("TotalCollected", 300);
            s.SetInt("TutorialCheck", 1);
            s.SetInt("Sound", 1);
            s.SetInt("SessionCount", 9);
        });
        // Kept so that the reloaded scene's game object can be told apart from this one.
        var old = game.ReachMenu();
        var ui = UIScript.Instance!;
        Press(game, "Settings Button");

        Press(game, "Delete Save Button");
        Assert.True(ui.DeleteInfoBox.ActiveSelf);
        Assert.False(ui.settingsUI.ActiveSelf);
        Press(game, "No Button");
        Assert.False(ui.DeleteInfoBox.ActiveSelf);
        Assert.True(ui.settingsUI.ActiveSelf);
        // Saying no must leave the save alone; the level stands in for the other stored values.
        Assert.Equal(6, game.Store.GetInt("CurrentLevel"));

        Press(game, "Delete Save Button");
        Press(game, "Yes Button");
        // No frame has run since the click, so the keys are removed by the click itself, before
        // the reload. The key is passed as the message to name the one that survived.
        Assert.All(SavedKeys, key => Assert.False(game.Store.HasKey(key), key));
        game.Frames(2);

        var gm = game.Game!;
        Assert.NotSame(old, gm);
        // The labels come from a store without keys: 420 points, 300 collected and level 6 have
        // become 0, 0 and level 1.
        Assert.Equal("0", gm.highscoreText.Content);
        Assert.Equal("0", gm.collectedText.Content);
        Assert.Equal("Level 1", gm.currentLevelText.Content);
        Assert.Equal("Sound On", UIScript.Instance!.soundToggleText.Content);
        Assert.True(UIScript.Instance.soundToggleHeart.Enabled);
        game.StartRun();
        game.Seconds(1f);
        // The deleted save had the tutorial marked as done, so this line appears only because that
        // mark was cleared too.
        Assert.Contains("START TUTORIAL!!!", game.LogLines.Select(l => l.Line));
    }

    [Fact]
    public void Quit_asks_the_engine_to_quit()
    {
        var game = TestGame.Create();
        game.ReachMenu();
        // The quit button sits on the settings page, and Press refuses a hidden button, so the
        // page has to be opened first.
        Press(game, "Settings Button");

        Press(game, "Quit Button");

        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void Tapping_the_progress_bar_twice_opens_and_closes_the_level_box_and_plays_the_bar_both_times()
    {
        var game = TestGame.Create(stored: s =>
        {
            s.SetInt("CurrentLevel", 3);
            s.SetFloat("LevelProgress", 0.4f);
        });
        game.ReachMenu();
        var ui = UIScript.Instance!;
        // The animation belongs to the progress bar, while the tap goes to the surrounding
        // Progress Widget.
        var clip = ui.progressBar.GetComponent<AnimationPlayer>()!;

        Press(game, "Progress Widget");
        Assert.True(ui.levelInfoBox.ActiveSelf);
        Assert.True(clip.IsPlaying);
        // Children without a Text give null entries, which is why the last search below tests for
        // null before it looks inside the string.
        var texts = ui.levelInfoBox.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()?.Content).ToList();
        Assert.Contains("LEVEL 3   ·   SCORES X3", texts);
        Assert.Contains("Experience bar 40 % full", texts);
        Assert.Contains(texts, t => t is not null && t.Contains("collect 11 in one run to reach level 4", StringComparison.Ordinal));

        // A second outlasts the clip. Without this wait, IsPlaying after the second tap could
        // still be true from the first.
        game.Seconds(1f);
        Assert.False(clip.IsPlaying);
        Press(game, "Progress Widget");
        Assert.False(ui.levelInfoBox.ActiveSelf);
        Assert.True(clip.IsPlaying);
    }

    [Theory]
    [InlineData("Score Widget", "HeartScorePress_Anim")]
    [InlineData("Collect Widget", "CollectablesPress_Anim")]
    public void Tapping_a_menu_card_plays_its_clip(string card, string clip)
    {
        var game = TestGame.Create();
        game.ReachMenu();

        Press(game, card);

        Assert.Equal(clip, Widget<AnimationPlayer>(game, card).PlayingClip);
        // Only the progress widget opens the level box; the cards do nothing but play their clip
        // here.
        Assert.False(UIScript.Instance!.levelInfoBox.ActiveSelf);
    }

    /// <summary>
    /// A missing object and a missing component both end in the same exception, which names the
    /// type and the object sought, so a renamed widget fails clearly instead of as a null
    /// reference.
    /// </summary>
    private static T Widget<T>(HeadlessGame game, string name) where T : class =>
        game.Engine.ActiveScene.FindByName(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");

    /// <summary>Presses a button as a tap would; a hidden one does not answer, so this also checks it is shown.</summary>
    private static void Press(HeadlessGame game, string name)
    {
        var button = Widget<Button>(game, name);
        Assert.True(button.IsActiveAndEnabled, $"'{name}' is not shown");
        button.Click();
    }

    /// <summary>
    /// The box is shared between the event handler and the caller, who sees the count grow and may
    /// set it back to zero. Counting starts at the call, and the handler stays subscribed for as
    /// long as that game's audio lives.
    /// </summary>
    private static StrongBox<int> CountPlays(HeadlessGame game, string source)
    {
        var count = new StrongBox<int>();
        game.Engine.Audio.Played += (_, obj) =>
        {
            if (obj == source) count.Value++;
        };
        return count;
    }
}
