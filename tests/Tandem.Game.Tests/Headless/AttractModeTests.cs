/*
 * Plays a seeded save through a headless game with an `AttractMode` among its players, then checks
 * what the screen, the clock and the save show. The tests start from `Launch`, which builds the
 * stores, the analytics and the game in order and returns them together once the menu is reached.
 * They then let game time pass, press or strike something, and compare the outcome with the
 * numbers `Launch` wrote. Those numbers recur in `AssertSaveUntouched` and in the high score
 * checks, so they have to be changed together.
 */
using System.Globalization;
using Tandem.Game.Players;
using Tandem.Game.Tests.Spawning;

namespace Tandem.Game.Tests.Headless;

/// <summary>
/// The menu left alone plays a demo run by the autopilot; any press brings the menu back at once; nothing of the
/// demo reaches the save or the analytics.
/// </summary>
public class AttractModeTests
{
    /// <summary>
    /// `Saved` is the store beneath the `AttractStore`, and a demo must leave it alone. During a
    /// demo, reading through `Game.Store` can give a different answer for the same key.
    /// </summary>
    private sealed record Attract(HeadlessGame Game, AttractMode Mode, AttractStore Store, KeyValueStore Saved, MemoryAnalytics Analytics);

    private static Attract Launch()
    {
        // Number formatting follows the current culture, so it is pinned before the game is built;
        // the tests compare the high score text with an exact string.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var saved = new KeyValueStore(null, new GameLog());
        saved.SetInt("TutorialCheck", 1);
        saved.SetFloat("Highscore", 100f);
        saved.SetInt("TotalCollected", 40);
        saved.SetInt("SessionCount", 3);
        saved.SetInt("CurrentLevel", 2);
        var store = new AttractStore(saved);
        var analytics = new MemoryAnalytics();
        var game = new HeadlessGame(21, store, new AttractAnalytics(analytics, store));
        var mode = new AttractMode(store);
        game.AddPlayer(mode);
        game.ReachMenu();
        return new Attract(game, mode, store, saved, analytics);
    }

    /// <summary>
    /// Compares with the values written in `Launch`, so it only holds until a real run starts:
    /// `StartRun` raises the saved session count from 3 to 4. Of the analytics calls, just the
    /// start and finish of a game are ruled out.
    /// </summary>
    private static void AssertSaveUntouched(Attract a)
    {
        Assert.Equal(100f, a.Saved.GetFloat("Highscore"));
        Assert.Equal(40, a.Saved.GetInt("TotalCollected"));
        Assert.Equal(3, a.Saved.GetInt("SessionCount"));
        Assert.Equal(2, a.Saved.GetInt("CurrentLevel"));
        Assert.DoesNotContain(a.Analytics.Calls, c => c.Event is AnalyticsCall.GameStarted or AnalyticsCall.GameFinished);
    }

    /// <summary>
    /// A missing object, a missing `Text` or other wording fails the pattern and gives false
    /// instead of throwing, so the method can also be asked when no demo is on.
    /// </summary>
    private static bool LabelShown(HeadlessGame game) =>
        game.Engine.ActiveScene.FindByName("Demo Label")?.GetComponent<Text>() is { Content: AttractMode.LabelText } label
        && label.IsActiveAndEnabled;

    [Fact]
    public void Twenty_seconds_alone_on_the_menu_start_a_demo_and_a_press_on_the_menu_starts_the_wait_over()
    {
        var a = Launch();
        a.Game.Seconds(15f);
        a.Game.Engine.Input.MarkPress();
        // By now 34.5 s have passed on the menu but only 19.5 s since the press, so a demo here
        // would mean the press had not restarted the wait. One more second makes it 20.5 s.
        a.Game.Seconds(19.5f);
        Assert.False(a.Mode.Playing);
        Assert.False(a.Game.Game!.gameStarted);

        a.Game.Seconds(1f);
        Assert.True(a.Mode.Playing);
        a.Game.Seconds(1f);
        Assert.True(a.Game.Game!.gameStarted);
        Assert.True(LabelShown(a.Game));

        // The autopilot plays: it turns the pair and passes obstacles, on a save of the demo's own.
        a.Game.Seconds(40f);
        Assert.True(ScoreDetector.Instance!.totalScore > 0f);
        // The demo's run counts as session 3 + 1 = 4 in the store the game sees, while the store
        // beneath must still say 3.
        Assert.Equal(4, a.Game.Store.GetInt("SessionCount"));
        AssertSaveUntouched(a);
    }

    /// <summary>Any press ends the demo at once: a key the game has no use for, a game key (Escape pauses, too), a click.</summary>
    [Theory]
    [InlineData("other key")]
    [InlineData("pause key")]
    [InlineData("left key")]
    [InlineData("click")]
    public void Any_press_during_the_demo_brings_the_menu_back_at_once_with_the_save_untouched(string press)
    {
        var a = Launch();
        a.Game.Seconds(30f);
        Assert.True(a.Game.Game!.gameStarted);
        var input = a.Game.Engine.Input;

        switch (press)
        {
            case "other key": input.MarkPress(); break;
            case "pause key": input.PressKey(Key.Pause); break;
            case "left key": input.PressKey(Key.LeftArrow); break;
            default: input.PointerDown(0, input.ScreenSize / 2); break;
        }
        // The press has to stay down for a frame so that the game can see it. The releases that
        // follow cover all the cases, whichever was pressed.
        a.Game.Frame();
        input.ReleaseKey(Key.Pause);
        input.ReleaseKey(Key.LeftArrow);
        input.PointerUp(0, input.ScreenSize / 2);
        a.Game.Frames(2);

        Assert.False(a.Mode.Playing);
        Assert.False(a.Game.Game!.gameStarted);
        Assert.True(a.Game.Game.mainMenuUI.ActiveInHierarchy);
        Assert.False(LabelShown(a.Game));
        Assert.Equal(1f, a.Game.Engine.Time.TimeScale);
        // Checks that no turning key is left held once the demo is over, which would go on turning
        // the pair in the player's own run.
        Assert.False(input.GetKey(Key.LeftArrow) || input.GetKey(Key.RightArrow));
        Assert.Equal("100", a.Game.Game.highscoreText.Content);
        Assert.Equal(3, a.Game.Store.GetInt("SessionCount"));
        AssertSaveUntouched(a);

        // The menu plays by hand again: a real run is the player's own.
        var run = a.Game.StartRun();
        Assert.Equal(4, a.Saved.GetInt("SessionCount"));
        Assert.Contains(a.Analytics.Calls, c => c.Event == AnalyticsCall.GameStarted);
        Assert.True(run.gameStarted);
    }

    /// <summary>The demo's label sits clear of the shield's button and the hug bar, on a tall and a wide window.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_demo_label_overlaps_no_button(int width, int height)
    {
        var a = Launch();
        a.Game.Seconds(30f);
        Assert.True(LabelShown(a.Game));
        var engine = a.Game.Engine;
        var scene = engine.ActiveScene;
        // The rectangles read below come from this layout, so it has to be done for the window
        // size under test first.
        engine.Ui.Layout(scene, new System.Numerics.Vector2(width, height));
        var label = engine.Ui.ScreenRectOf(scene.FindByName("Demo Label")!) ?? throw new InvalidOperationException("no label");
        foreach (var name in new[] { "Shield Button", "Hug Bar" })
        {
            var other = engine.Ui.ScreenRectOf(scene.FindByName(name)!) ?? throw new InvalidOperationException($"no {name}");
            // Two rectangles are apart when one ends before the other begins on at least one axis.
            // Touching edges count as apart: a label from 10 to 30 beside a button starting at 30
            // passes.
            var apart = label.X + label.Width <= other.X || other.X + other.Width <= label.X
                || label.Y + label.Height <= other.Y || other.Y + other.Height <= label.Y;
            Assert.True(apart, $"the label {label} overlaps {name} {other}");
        }
    }

    [Fact]
    public void A_demo_that_ends_in_a_strike_saves_no_score_and_the_menu_plays_the_next_demo_after_twenty_seconds()
    {
        var a = Launch();
        a.Game.Seconds(25f);
        Assert.True(a.Game.Game!.gameStarted);
        // Far above the saved 100, so a score that leaked out of the demo would show as a new high
        // score.
        ScoreDetector.Instance!.totalScore = 5000f;
        RunBench.Strike(a.Game);
        Assert.True(a.Game.RunUntil(() => a.Game.Game is { gameStarted: false }, 6f));
        a.Game.Frame();

        Assert.False(a.Mode.Playing);
        Assert.Equal("100", a.Game.Game!.highscoreText.Content);
        AssertSaveUntouched(a);
        a.Game.Seconds(19f);
        Assert.False(a.Game.Game!.gameStarted);
        // Brings the time since the strike's return to the menu to about 22 s: past the
        // twenty-second wait, with room for the run itself to start.
        a.Game.Seconds(3f);
        Assert.True(a.Mode.Playing);
        Assert.True(a.Game.Game!.gameStarted);
    }
}
