/*
 * Creates a fresh headless game in each test and steps it through simulated time, so waits cost no
 * real seconds. The boot is judged by its texts and by the active scene's name, which becomes
 * GameSetup.GameScene once the boot has ended, by input or by its own timer.
 */
namespace Tandem.Game.Tests.PresentationTests;

/// <summary>The boot title: there from the first frame, and a key or a click goes on to the menu at once.</summary>
public sealed class BootTests
{
    [Fact]
    public void The_title_shows_on_the_first_frame()
    {
        var game = TestGame.Create();
        game.Frame();
        Assert.Equal("TANDEM", game.Engine.ActiveScene.FindByName("Title")!.GetComponent<Text>()!.Content);
        Assert.True(game.Engine.ActiveScene.FindByName("Title")!.GetComponent<Text>()!.Color.A > 0.99f);
        Assert.True(game.Engine.ActiveScene.FindByName("Tagline")!.GetComponent<Text>()!.Color.A > 0.99f);
    }

    [Theory]
    [InlineData(Key.Submit)]
    [InlineData(Key.LeftArrow)]
    [InlineData(Key.Pause)]
    public void A_key_skips_the_boot_wait(Key key)
    {
        var game = TestGame.Create();
        game.Seconds(0.5f);
        Assert.NotEqual(GameSetup.GameScene, game.SceneName);
        game.Engine.Input.PressKey(key);
        game.Frame();
        game.Engine.Input.ReleaseKey(key);
        game.Frames(2);
        Assert.Equal(GameSetup.GameScene, game.SceneName);
        // Half a second of waiting plus the three frames above stays under 1 s, so only a skip,
        // not the four-second wait, can have loaded the scene.
        Assert.True(game.Engine.Time.Time < 1f);
    }

    [Fact]
    public void A_click_skips_the_boot_wait_and_left_alone_the_boot_waits_its_four_seconds()
    {
        var clicked = TestGame.Create();
        clicked.Seconds(0.3f);
        clicked.Engine.Input.PointerDown(0, new Vector2(100, 100));
        clicked.Frames(2);
        Assert.Equal(GameSetup.GameScene, clicked.SceneName);

        var waited = TestGame.Create();
        waited.Seconds(3.8f);
        Assert.NotEqual(GameSetup.GameScene, waited.SceneName);
        // 3.8 s and then 4.2 s bracket the four-second mark from both sides.
        waited.Seconds(0.4f);
        Assert.Equal(GameSetup.GameScene, waited.SceneName);
    }
}
