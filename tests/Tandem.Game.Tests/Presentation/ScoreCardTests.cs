using Tandem.Game.Tests.Spawning;

namespace Tandem.Game.Tests.PresentationTests;

/// <summary>
/// The end of a run as the player meets it: the strike's flash and kick, the opaque card over the dimmed
/// scene with the best score on it, and the shortcut that plays again once the score has shown for a second.
/// </summary>
public sealed class ScoreCardTests
{
    [Fact]
    public void The_strike_flashes_and_kicks_the_camera_then_both_settle()
    {
        var game = TestGame.Create(stored: s => s.SetInt("TutorialCheck", 1));
        game.StartRun();
        game.Seconds(2.5f);
        var camera = game.Engine.ActiveScene.FindWithTag("MainCamera")!.Transform;
        var flash = game.Engine.ActiveScene.FindByName("Strike Flash")!.GetComponent<Image>()!;
        var restY = camera.LocalPosition.Y;

        RunBench.Strike(game);
        game.Frames(2);
        Assert.True(flash.Color.A > 0.5f, $"The flash is at {flash.Color.A} just after the strike.");
        Assert.True(camera.LocalPosition.Y < restY - 0.5f, $"The camera stayed at {camera.LocalPosition.Y} (rest {restY}).");

        game.Seconds(0.6f);
        Assert.Equal(0f, flash.Color.A);
        // Back where the shake alone would have it (the strike's shake is 0.25 at most).
        Assert.InRange(camera.LocalPosition.Y, restY - 0.3f, restY + 0.3f);
    }

    [Fact]
    public void The_card_is_opaque_over_a_dimmed_scene_and_shows_the_best_score()
    {
        var game = TestGame.Create(stored: s =>
        {
            s.SetInt("TutorialCheck", 1);
            s.SetFloat("Highscore", 5789f);
        });
        game.StartRun();
        game.Seconds(1f);
        ScoreDetector.Instance!.totalScore = 1234f;
        RunBench.Strike(game);
        game.Seconds(1f);

        Assert.Equal("SCORE", game.Game!.newScoreUI.Content);
        Assert.Equal("1,234", game.Game.newScoreUItext.Content);
        var best = game.Engine.ActiveScene.FindByName("Best Score Text")!.GetComponent<Text>()!;
        Assert.Equal("BEST 5,789", best.Content);
        Assert.Equal(1f, best.Color.A, 3);
        Assert.Equal(1f, game.Engine.ActiveScene.FindByName("Score Card")!.GetComponent<Image>()!.Color.A, 3);
        Assert.InRange(game.Engine.ActiveScene.FindByName("Score Dim")!.GetComponent<Image>()!.Color.A, 0.4f, 0.7f);
    }

    [Fact]
    public void After_a_second_on_the_card_enter_plays_again_at_once()
    {
        var game = TestGame.Create(stored: s => s.SetInt("TutorialCheck", 1));
        var first = game.StartRun();
        game.Seconds(1f);
        RunBench.Strike(game);
        var hit = game.Engine.Time.Time;

        // Too early: the score has not shown for a second yet.
        game.Seconds(0.6f);
        game.Engine.Input.PressKey(Key.Submit);
        game.Frame();
        game.Engine.Input.ReleaseKey(Key.Submit);
        game.Seconds(0.2f);
        Assert.Same(first, game.Game);

        game.Seconds(0.7f);
        game.Engine.Input.PressKey(Key.Submit);
        game.Frame();
        game.Engine.Input.ReleaseKey(Key.Submit);
        game.Seconds(0.2f);

        var again = game.Game!;
        Assert.NotSame(first, again);
        Assert.True(again.gameStarted, "The new scene waits on its menu instead of starting the run.");
        Assert.False(again.gameOver);
        Assert.True(game.Engine.Time.Time - hit < 2.5, "The shortcut waited for the card's own return to the menu.");
    }

    [Fact]
    public void A_click_on_the_card_plays_again_too_and_left_alone_it_returns_to_the_menu()
    {
        var game = TestGame.Create(stored: s => s.SetInt("TutorialCheck", 1));
        var first = game.StartRun();
        game.Seconds(1f);
        RunBench.Strike(game);
        game.Seconds(1.5f);
        game.Engine.Input.PointerDown(0, new Vector2(270, 480));
        game.Frame();
        game.Engine.Input.PointerUp(0, new Vector2(270, 480));
        game.Seconds(0.2f);
        var again = game.Game!;
        Assert.NotSame(first, again);
        Assert.True(again.gameStarted);

        // This run's card, left alone, still goes back to the menu after four seconds.
        game.Seconds(1f);
        RunBench.Strike(game);
        game.Seconds(4.2f);
        Assert.NotSame(again, game.Game);
        Assert.False(game.Game!.gameStarted);
        Assert.True(game.Game.mainMenuUI.ActiveSelf);
    }
}
