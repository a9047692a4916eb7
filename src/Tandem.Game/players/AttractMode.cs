using Tandem.Game.Content;

namespace Tandem.Game.Players;

/// <summary>
/// The attract mode of a window nobody plays: after <see cref="IdleSeconds"/> on the main menu without a press,
/// the autopilot plays a demo run under a small "DEMO — press any key" label. Any key, click, touch or pad
/// button brings the menu back at once. The demo plays on <see cref="AttractStore"/>, which forgets its writes,
/// so nothing of it reaches the save or the analytics.
/// </summary>
public sealed class AttractMode(AttractStore store) : IPlayer
{
    public const float IdleSeconds = 20f;
    public const string LabelText = "DEMO — press any key";

    private readonly DodgerBot bot = new();
    private float idle;
    private Vector2? lastHover;
    private Scene? demoScene;

    /// <summary>A demo run is on (from the start press until the menu is back).</summary>
    public bool Playing => demoScene is not null;

    public void BeforeFrame(GameEngine engine)
    {
        if (demoScene is not null)
        {
            PlayDemo(engine);
            return;
        }
        var input = engine.Input;
        var moved = input.Hover != lastHover;
        lastHover = input.Hover;
        if (!OnMenu(engine) || input.AnyPress || moved)
        {
            idle = 0f;
            return;
        }
        idle += engine.Time.UnscaledDeltaTime;
        if (idle >= IdleSeconds) Begin(engine);
    }

    private static bool OnMenu(GameEngine engine) =>
        engine.ActiveScene.Name == GameSetup.GameScene
        && GameManager.Instance is { gameStarted: false } game
        && game.mainMenuUI.ActiveInHierarchy
        && game.startButton.IsActiveAndEnabled;

    private void Begin(GameEngine engine)
    {
        store.Discarding = true;
        demoScene = engine.ActiveScene;
        ShowLabel(engine.ActiveScene);
        bot.BeforeFrame(engine);
    }

    private void PlayDemo(GameEngine engine)
    {
        if (engine.ActiveScene != demoScene)
        {
            // The demo run ended and its reload brought a fresh menu: the player's own save is back, and a
            // press the frame before must not have left the game paused.
            engine.Time.TimeScale = 1f;
            store.Discarding = false;
            demoScene = null;
            idle = 0f;
            return;
        }
        if (engine.Input.AnyPress)
        {
            // The press belongs to the player: the autopilot lets go of the controls and the menu comes back
            // at the end of this frame. The demo's save stays aside until then.
            engine.Input.ReleaseKey(Key.LeftArrow);
            engine.Input.ReleaseKey(Key.RightArrow);
            engine.ReloadActiveScene();
            return;
        }
        bot.BeforeFrame(engine);
    }

    private static void ShowLabel(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "Demo Canvas", 3);
        // Between the shield's button and the hug bar, clear of both.
        UiKit.Label(scene, canvas, "Demo Label", LabelText, 40, UiKit.Bottom, new Vector2(0, -205), new Vector2(900, 60),
            Palette.InkSoft);
    }
}
