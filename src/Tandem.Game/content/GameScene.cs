/*
 * Assembles the run's scene in two passes: first it creates the objects, from the controller and
 * the camera to the canvases, then it copies references between them and subscribes the buttons'
 * events. The builders it calls hand back records or tuples of what they made, and Build is where
 * those meet the fields of GameManager, RotatorManager, ScoreDetector and the spawner. GameContent
 * registers it as the game scene's build function, either directly or behind a step that registers
 * the sounds first.
 */
using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>
/// "GameScene": every object of a run, built in code. The run's controller is made first so that it starts
/// (and subscribes) before every other object; scene references are wired here, before anything wakes.
/// </summary>
internal static class GameScene
{
    public static void Build(Scene scene)
    {
        var game = scene.CreateObject("GameManager").AddComponent<GameManager>();
        var audio = AudioRig.Build(scene);
        var hugLoop = AudioRig.HugLoop(scene);

        var (camera, cameraClips) = SceneCamera.Build(scene, SceneCamera.MenuHeight, withShake: true);
        // A faint accent: the colour split drifts, and a torn band or a displaced frame is rare.
        camera.GameObject.AddComponent(new GlitchEffect
        {
            displacementMap = DisplacementNoise.Map,
            intensity = 0.12f,
            flipIntensity = 0.1f,
            colorIntensity = 0.15f,
        });
        camera.GameObject.AddComponent<FlashingSetting>();
        // The pair has to exist before WorldEffects, which takes both characters' roots, and
        // before the rotator and the body that are added to its rig.
        var (rig, one, two) = PairBodies.Build(scene, Effects.BloodSplatter);
        var rotator = rig.AddComponent<RotatorManager>();
        // Position and the X and Z rotations are frozen, so turning about Y is the one motion left
        // to physics. The body must stay non-kinematic for AngularDamping to act on that turn.
        rig.AddComponent(new Rigidbody
        {
            IsKinematic = false,
            UseGravity = false,
            Mass = 1f,
            AngularDamping = RotatorManager.RigAngularDamping,
            Constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ,
        });
        var effects = WorldEffects.Build(scene, one.Root, two.Root);
        var score = World.Build(scene).AddComponent<ScoreDetector>();
        var spawnerParts = SpawnerRig.Build(scene);
        var spawner = spawnerParts.Spawner;

        // Four canvases numbered -1 to 2 keep the vignette, the menu, the run and the overlay
        // apart; the score screen and the FPS text share the last.
        var vignetteCanvas = UiKit.Canvas(scene, "Vignette Canvas", -1);
        var vignette = UiKit.Fill(scene, vignetteCanvas, "Vignette").AddComponent(new Image { Shape = ImageShape.Vignette, Color = new Color(0, 0, 0, 0.2f) });
        var menuCanvas = UiKit.Canvas(scene, "Menu Canvas", 0);
        var menu = MenuUi.Build(scene, menuCanvas);
        var hudCanvas = UiKit.Canvas(scene, "Run Canvas", 1);
        var hud = HudUi.Build(scene, hudCanvas);
        var overlay = UiKit.Canvas(scene, "Overlay Canvas", 2);
        var scoreScreen = ScoreScreenUi.Build(scene, overlay);
        // Takes the menu's and the run's widgets, so it comes after both; Attach uses its result
        // at the end of the method.
        var settings = SettingsUi.Build(scene, menuCanvas, menu, hud);

        var fps = UiKit.Label(scene, overlay, "FPS Text", "", 48, UiKit.BottomLeft, new Vector2(30, -16), new Vector2(300, 64),
            Palette.Ink, TextAlign.BottomLeft);
        fps.Backing = Palette.Plate;
        overlay.AddComponent(new FPScounter { display_FPS = fps });
        overlay.AddComponent<KeyboardShortcuts>();

        game.mainCam = camera;
        game.camAnimation = cameraClips;
        game.startButton = menu.Start;
        game.startText = menu.StartLabel;
        game.highscoreText = menu.Highscore;
        game.collectedText = menu.Collected;
        game.mainMenuUI = menu.Root;
        game.uiParent = hud.Root;
        // These two are only the icons drawn on the pause control; the button that is pressed goes
        // to pauseButtonMain.
        game.pauseButton = hud.PauseFace;
        game.playButton = hud.PlayFace;
        game.pauseButtonMain = hud.Pause;
        game.restartButton = hud.Restart;
        game.mainMusic = audio.mainMusic.GameObject;
        game.charRenderer1 = one.Body;
        game.charRenderer2 = two.Body;
        game.heart1 = one.Heart;
        game.heart2 = two.Heart;
        game.char1 = one.Root;
        game.char2 = two.Root;
        game.speedFaking = effects.SpeedFaking;
        // The spawner is given this same effect below, so a change made to it by either script is
        // seen by both.
        game.speedFaking_2 = effects.SpeedFaking2;
        game.speedFaking_3 = effects.SpeedFaking3;
        game.boostEffect_1 = effects.Boost;
        game.leftButtonParticles = effects.LeftButton;
        game.rightButtonParticles = effects.RightButton;
        game.shieldParticle1 = effects.Shield1;
        game.shieldParticle2 = effects.Shield2;
        game.deathQuote = scoreScreen.DeathQuote;
        game.newScoreUI = scoreScreen.Heading;
        game.newScoreUItext = scoreScreen.Number;
        game.shieldPriceUI = hud.ShieldPrice;
        game.shieldButton = hud.Shield;
        game.shieldImage = hud.ShieldImage;
        game.CollectIcon = hud.CollectIcon;
        game.amountCollected_text = hud.AmountCollected;
        game.levelProgressBar = menu.LevelBar;
        game.LevelProgressBarRun = hud.LevelBarRun;
        game.progressBar_Primary = hud.PrimaryBar;
        game.progressBar_Secondary = hud.SecondaryBar;
        game.progressBar_Secondary_fill = hud.QuestFill;
        game.progressBar_Secondary_text = hud.QuestText;
        game.currentLevelText = menu.Level;
        game.currentLevelTextRun = hud.LevelRun;
        game.scoreMultiplierText = hud.Multiplier;
        game.levelUp_CompleteText = hud.LevelBanner;

        // The same two hearts the controller received, shared and not copied.
        rotator.char1Heart = one.Heart;
        rotator.char2Heart = two.Heart;
        rotator.moveLeft = hud.MoveLeft;
        rotator.moveRight = hud.MoveRight;
        rotator.hugbar_Left = hud.HugBarLeft;
        rotator.hugbar_Right = hud.HugBarRight;
        rotator.vignette = vignette;
        rotator.hugSound = hugLoop;
        hud.Root.AddComponent(new OnScreenControlsSetting { controls = [hud.MoveLeft, hud.MoveRight] });
        // Turning works by holding, so both edges of the press are wired: without the up handlers
        // the rotator would not hear of a release. The other buttons below need only a click.
        hud.MoveLeft.OnPointerDown += rotator.LeftButtonPressedDown;
        hud.MoveLeft.OnPointerUp += rotator.LeftButtonPressedUp;
        hud.MoveRight.OnPointerDown += rotator.RightButtonPressedDown;
        hud.MoveRight.OnPointerUp += rotator.RightButtonPressedUp;

        score.scoreText = hud.Score;
        spawner.midSpawn = spawnerParts.MidSpawn;
        spawner.specialEffect_1 = spawnerParts.SpecialEffect;
        spawner.specialColor_1 = SpawnerRig.SpecialColor1;
        spawner.specialColor_2 = SpawnerRig.SpecialColor2;
        spawner.specialColor_3 = SpawnerRig.SpecialColor3;
        // The spawner gets only the right half of the hug bar, while the rotator gets both.
        spawner.hugBar = hud.HugBarRight;
        spawner.speedFake_2 = effects.SpeedFaking2;
        spawner.arrowLeft = hud.ArrowLeft;
        spawner.arrowRight = hud.ArrowRight;
        spawner.titleText = hud.TutorialTitle;

        // A duration of 1e6 stands for "does not stop": counted in seconds it is more than eleven
        // days.
        menu.Title.AddComponent(new UIshake { shakeAmount = 3f, shakeDuration = 1e6f });

        menu.Start.OnClick += game.StartButtonPressed;
        hud.Pause.OnClick += game.PauseGame;
        hud.Restart.OnClick += game.RestartButtonPressed;
        hud.Shield.OnClick += game.ActivateShield;
        SettingsUi.Attach(scene, menu, hud, settings);
        // The runs menu is built inside the argument list, so its widgets exist before Attach
        // connects them to the menu.
        RunsMenuUi.Attach(scene, menu, RunsMenuUi.Build(scene, menuCanvas, menu));
    }
}
