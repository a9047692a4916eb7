/*
 * Builds the widgets shown during a run under one full-size root and returns them in a record; it
 * holds no state and contains no game rules. Build lays out the texts, bars and round buttons
 * itself and calls private helpers for the turn controls, the tutorial arrows, the hug bar and the
 * shield button. GameScene then hands the widgets to the controller, the rotator, the score
 * detector and the spawner, and subscribes the button events. Vertical positions grow downward, so
 * things hung from the bottom edge have negative offsets.
 */
using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>The in-run interface: score, level and multiplier, the two bars, the pause control, the controls, the shield.</summary>
internal static class HudUi
{
    /// <summary>
    /// The values are positional and many neighbours share a type, such as Score, Multiplier and
    /// LevelRun or the two hug halves. Swapping two of those still compiles and wires the wrong
    /// widget, so keep this order in step with the return in Build.
    /// </summary>
    public sealed record Widgets(
        GameObject Root, Text Score, Text Multiplier, Text LevelRun, GameObject PrimaryBar, Image LevelBarRun,
        GameObject SecondaryBar, Image QuestFill, Text QuestText, Text AmountCollected, Button Pause, Image PauseFace,
        Image PlayFace, Button Restart, Button MoveLeft, Button MoveRight, Button Shield, Image ShieldImage, Text ShieldPrice,
        Image CollectIcon, Text LevelBanner, Image HugBarLeft, Image HugBarRight, GameObject ArrowLeft, GameObject ArrowRight,
        Text TutorialTitle);

    public static Widgets Build(Scene scene, GameObject canvas)
    {
        // Everything below hangs from this root, which the controller receives as uiParent, so the
        // run's interface can be handled as one object.
        var root = UiKit.Fill(scene, canvas, "Run UI");

        var score = UiKit.Label(scene, root, "Score Text", "0", 128, UiKit.Top, new Vector2(0, 120), new Vector2(800, 160), Palette.Ink, bold: true);
        // The clip pops the score to 1.12 of its size at 0.08 seconds and is back to 1 at 0.25.
        score.GameObject.AddComponent<AnimationPlayer>().AddClip(Pulse("ScorePulse", 1.12f), isDefault: true);
        // The hug's and the boost's vignette darkens the top of the screen: the run's texts sit on pale plates.
        score.Backing = Palette.Plate;

        var multiplier = UiKit.Label(scene, root, "Multiplier Text", "X1", 64, UiKit.TopLeft, new Vector2(60, 70),
            new Vector2(300, 80), Palette.BlueInk, TextAlign.Left, bold: true);
        multiplier.Backing = Palette.Plate;
        var levelRun = UiKit.Label(scene, root, "Level Text Run", "Level 1", 48, UiKit.TopLeft, new Vector2(60, 156),
            new Vector2(360, 64), Palette.InkSoft, TextAlign.Left);
        levelRun.Backing = Palette.Plate;

        // The stack under the score is spaced by hand: the score ends at 120 + 160 = 280, this bar
        // runs from 300 to 322, and the quest block starts at 345. The bar sits in a node of its
        // own because the controller takes the node and the bar's image separately.
        var primary = UiKit.Node(scene, root, "Progress Bar Primary", UiKit.Top, new Vector2(0, 300), new Vector2(560, 22));
        var levelBar = UiKit.Bar(scene, primary, "Level Bar Run", UiKit.Middle, Vector2.Zero, new Vector2(560, 22), Palette.Track, Palette.Blue);
        // The 90 units of height hold the quest bar and its text, which starts at 30 and is 60
        // tall.
        var secondary = UiKit.Node(scene, root, "Progress Bar Secondary", UiKit.Top, new Vector2(0, 345), new Vector2(560, 90));
        var questFill = UiKit.Bar(scene, secondary, "Quest Bar", UiKit.Top, Vector2.Zero, new Vector2(560, 22), Palette.Track, Palette.Gem);
        var questText = UiKit.Label(scene, secondary, "Quest Text", "0/8", 48, UiKit.Top, new Vector2(0, 30), new Vector2(560, 60), Palette.GemInk);
        questText.Backing = Palette.Plate;

        var amount = UiKit.Label(scene, root, "Collected Text Run", "0", 60, UiKit.TopRight, new Vector2(-170, 70),
            new Vector2(260, 80), Palette.Ink, TextAlign.Right, bold: true);
        // Pops harder than the score, to 1.3, with the same timing.
        amount.GameObject.AddComponent<AnimationPlayer>().AddClip(Pulse("CollectPulse", 1.3f), isDefault: true);
        amount.Backing = Palette.Plate;
        UiKit.Icon(scene, root, "Collected Icon Run", "collect", UiKit.TopRight, new Vector2(-70, 80), 64, Palette.Gem);

        var pauseImage = UiKit.Shape(scene, root, "Pause Control", ImageShape.Circle, UiKit.TopRight, new Vector2(-60, 180),
            new Vector2(120, 120), new Color(1f, 1f, 1f, 0.7f));
        var pause = pauseImage.GameObject.AddComponent(new Button { TargetGraphic = pauseImage });
        // Both faces lie on the same spot of one button and both start active here, so choosing
        // which one shows is left to the controller that receives them.
        var pauseFace = UiKit.Icon(scene, pauseImage.GameObject, "Pause Face", "pause", UiKit.Middle, Vector2.Zero, 56, Palette.Ink);
        var playFace = UiKit.Icon(scene, pauseImage.GameObject, "Play Face", "play", UiKit.Middle, Vector2.Zero, 56, Palette.Ink);

        // Placed 200 from the right edge, it clears the pause control, which takes up 60 to 180,
        // by 20 units.
        var restartImage = UiKit.Shape(scene, root, "Restart Control", ImageShape.Circle, UiKit.TopRight, new Vector2(-200, 180),
            new Vector2(120, 120), new Color(1f, 1f, 1f, 0.7f));
        var restart = restartImage.GameObject.AddComponent(new Button { TargetGraphic = restartImage });
        UiKit.Icon(scene, restartImage.GameObject, "Restart Face", "restart", UiKit.Middle, Vector2.Zero, 56, Palette.Ink);

        // An arrow at angle 0 points right, 180 points left, and 90, used for the tutorial arrows
        // below, points down.
        var left = Control(scene, root, "Move Left", UiKit.BottomLeft, new Vector2(40, -40), 180f);
        var right = Control(scene, root, "Move Right", UiKit.BottomRight, new Vector2(-40, -40), 0f);

        var (shield, shieldImage, shieldPrice, collectIcon) = ShieldButton(scene, root);
        var (hugLeft, hugRight) = HugBar(scene, root);
        // The controls reach 40 + 330 = 370 up from the bottom edge, so an arrow hung at 470 rests
        // 100 above them and comes within 74 at the low point of its bob.
        var arrowLeft = TutorialArrow(scene, root, "Arrow Left", UiKit.BottomLeft, new Vector2(205, -470), 90f);
        var arrowRight = TutorialArrow(scene, root, "Arrow Right", UiKit.BottomRight, new Vector2(-205, -470), 90f);
        // Starts disabled and fully transparent, so enabling it alone shows nothing: its colour
        // needs an alpha as well.
        var title = UiKit.Label(scene, root, "Tutorial Title", "TANDEM", 168, UiKit.Middle, new Vector2(0, -520), new Vector2(1000, 220),
            Color.FromBytes(0, 0, 0, 0), bold: true);
        title.Enabled = false;

        var banner = UiKit.Label(scene, root, "Level Complete Banner", "", 78, UiKit.Middle, new Vector2(0, -380),
            new Vector2(1040, 120), Palette.BlueInk, bold: true);
        banner.Backing = Palette.Plate;
        // Scale and alpha share their key times: the banner grows from 0.6 to 1.08 while it fades
        // in over 0.25 seconds, settles at 1 by 0.4, holds until 2.6, then shrinks to 0.9 as it
        // fades out by 3.2. Move a time in one track and the other needs the same move.
        banner.GameObject.AddComponent<AnimationPlayer>().AddClip(new AnimationClip("BannerIn", false,
            new AnimationTrack("", TrackProperty.Scale, new Keyframe(0f, 0.6f, 0.6f, 1), new Keyframe(0.25f, 1.08f, 1.08f, 1),
                new Keyframe(0.4f, 1, 1, 1), new Keyframe(2.6f, 1, 1, 1), new Keyframe(3.2f, 0.9f, 0.9f, 1)),
            new AnimationTrack("", TrackProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(2.6f, 1f),
                new Keyframe(3.2f, 0f))), isDefault: true);
        // Hidden until a level is completed; whoever shows it must activate the object first, and
        // set its text, which is empty here.
        banner.GameObject.SetActive(false);

        // The run's own controls are played with their keys; the keys' menu focus passes them by.
        foreach (var control in new[] { pause, restart, left, right, shield }) control.Navigable = false;
        // Landscape: the banner and the tutorial's title come down from under the score to the open middle, and the
        // hug bar drops to just above the shield, out from behind the pair.
        root.AddComponent<LandscapeLayout>()
            .Place(banner.GameObject, new Vector2(0, -190))
            .Place(title.GameObject, new Vector2(0, -250))
            .Place(hugLeft.GameObject.Transform.Parent!.GameObject, new Vector2(0, -230));

        // The arguments follow the record's order exactly.
        return new Widgets(root, score, multiplier, levelRun, primary, levelBar, secondary, questFill, questText, amount, pause,
            pauseFace, playFace, restart, left, right, shield, shieldImage, shieldPrice, collectIcon, banner, hugLeft, hugRight,
            arrowLeft, arrowRight, title);
    }

    /// <summary>A big rounded control in a bottom corner with an arrow pointing its way.</summary>
    private static Button Control(Scene scene, GameObject root, string name, Vector2 corner, Vector2 position, float arrowAngle)
    {
        // The shape's image doubles as the button's target graphic, and the arrow is its child, so
        // both move with the control.
        var image = UiKit.Shape(scene, root, name, ImageShape.RoundedRect, corner, position, new Vector2(330, 330),
            new Color(1f, 1f, 1f, 0.38f));
        image.Roundness = 0.5f;
        var button = image.GameObject.AddComponent(new Button { TargetGraphic = image });
        var arrow = UiKit.Shape(scene, image.GameObject, name + " Arrow", ImageShape.Arrow, UiKit.Middle, Vector2.Zero,
            new Vector2(120, 120), Palette.Ink.WithAlpha(0.7f));
        arrow.Angle = arrowAngle;
        return button;
    }

    /// <summary>A bobbing arrow pointing down at a control, shown while the tutorial asks for it.</summary>
    private static GameObject TutorialArrow(Scene scene, GameObject canvas, string name, Vector2 corner, Vector2 position, float angle)
    {
        var arrow = UiKit.Shape(scene, canvas, name, ImageShape.Arrow, corner, position, new Vector2(150, 150), Palette.Blue);
        arrow.Angle = angle;
        var bob = arrow.GameObject.AddComponent<AnimationPlayer>();
        // The bob ends at the offset it started from, so the loop repeats without a jump; 26 is
        // downward, toward the control.
        bob.AddClip(new AnimationClip("Bob", true,
            new AnimationTrack("", TrackProperty.Position, new Keyframe(0f, 0, 0), new Keyframe(0.4f, 0, 26), new Keyframe(0.8f, 0, 0))), isDefault: true);
        // PlayOnStart is given the player, so code that shows the arrow need not start the bob
        // itself.
        arrow.GameObject.AddComponent<PlayOnStart>().Players.Add(bob);
        arrow.GameObject.SetActive(false);
        return arrow.GameObject;
    }

    /// <summary>The hug bar: two halves that meet in the middle above the controls and drain toward the sides.</summary>
    private static (Image Left, Image Right) HugBar(Scene scene, GameObject root)
    {
        // At 400 from the bottom edge, the track sits 30 above the tops of the turn controls,
        // which end at 370. Only the halves are returned, so Build reaches this track as their
        // parent when it places the bar for landscape, and the halves and the heart move with it.
        var track = UiKit.Shape(scene, root, "Hug Bar", ImageShape.RoundedRect, UiKit.Bottom, new Vector2(0, -400),
            new Vector2(640, 34), Palette.Track);
        // Each half is 320 wide, so the two cover the 640 track exactly when full.
        Image Half(string name, Vector2 anchor, FillOrigin origin)
        {
            var half = UiKit.Shape(scene, track.GameObject, name, ImageShape.RoundedRect, anchor, Vector2.Zero, new Vector2(320, 34),
                Palette.Blue);
            half.Fill = FillMethod.Horizontal;
            half.Origin = origin;
            half.FillAmount = 1f;
            return half;
        }
        // Each half fills from its outer end, so lowering FillAmount opens a gap at the heart: at
        // 0.5 each half keeps its outer 160 units and the middle 320 are empty. Swapping the
        // origins would make it drain toward the heart.
        var left = Half("Hug Bar Left", new Vector2(0, 0.5f), FillOrigin.Left);
        var right = Half("Hug Bar Right", new Vector2(1, 0.5f), FillOrigin.Right);
        UiKit.Icon(scene, track.GameObject, "Hug Heart", "heart", UiKit.Middle, Vector2.Zero, 60, Palette.Heart);
        return (left, right);
    }

    /// <summary>
    /// Returns the button, the shield icon, the price text and the gem icon. Two of the four are
    /// Images, so the order is what tells the shield from the gem.
    /// </summary>
    private static (Button, Image, Text, Image) ShieldButton(Scene scene, GameObject root)
    {
        var image = UiKit.Shape(scene, root, "Shield Button", ImageShape.RoundedRect, UiKit.Bottom, new Vector2(0, -60),
            new Vector2(340, 130), new Color(1f, 1f, 1f, 0.92f));
        var button = image.GameObject.AddComponent(new Button { TargetGraphic = image });
        // The shield's own image is its icon: bought, the icon and the label turn the shield's purple on the white button.
        var shieldIcon = UiKit.Icon(scene, image.GameObject, "Shield Icon", "shield", UiKit.Middle, new Vector2(-118, 0), 70, Palette.Purple);
        // Wide enough for "Activated" once the gem beside the price has gone.
        var price = UiKit.Label(scene, image.GameObject, "Shield Price", "150", 48, UiKit.Middle, new Vector2(38, 0),
            new Vector2(230, 70), Palette.Ink, bold: true);
        // The gem covers 98 to 138 from the button's middle, inside the price's box of -77 to 153,
        // so a long label would run into it while it is shown.
        var icon = UiKit.Icon(scene, image.GameObject, "Shield Collect Icon", "collect", UiKit.Middle, new Vector2(118, 0), 40, Palette.Gem);
        // A peak below 1 turns the pop into a dip: the button shrinks to 0.88 and returns, as if
        // pushed in.
        button.GameObject.AddComponent<AnimationPlayer>().AddClip(Pulse("ShieldButtonPressed_Anim", 0.88f), isDefault: true);
        return (button, shieldIcon, price, icon);
    }

    /// <summary>A quick scale pop, for score and counter emphasis.</summary>
    private static AnimationClip Pulse(string name, float peak) => new(name, false,
        new AnimationTrack("", TrackProperty.Scale, new Keyframe(0f, 1, 1, 1), new Keyframe(0.08f, peak, peak, 1), new Keyframe(0.25f, 1, 1, 1)));
}
