/*
 * Builds the main menu under one full-size root and returns the widgets that other code fills in
 * or listens to. Build lays out the title, three cards, the start button, the hint and the
 * settings button, and sets their landscape places. Card makes each card's shape, and Tappable
 * later turns that same object into a button with a press clip. GameScene gives the results to the
 * controller and passes the whole record to the settings and runs menus, which attach to it.
 */
using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>The main menu: the title, the best score, the collected total, the level, and the start button.</summary>
internal static class MenuUi
{
    /// <summary>
    /// Shared by Card, which sizes the cards with it, and Tappable, which works out its shift from
    /// it; a separate number in either would make the press drift off centre.
    /// </summary>
    private const float CardHeight = 170f;

    /// <summary>
    /// Positional, with runs of equal types: three texts, four objects and, at the end, four
    /// buttons. A swap within a run compiles, so change this and the return in Build together.
    /// </summary>
    public sealed record Widgets(
        GameObject Root, Text Highscore, Text Collected, Text Level, Image LevelBar, Button Start, Text StartLabel,
        GameObject ScoreWidget, GameObject CollectWidget, GameObject ProgressWidget, GameObject Title,
        Button Settings, Button ScoreTap, Button CollectTap, Button ProgressTap);

    public static Widgets Build(Scene scene, GameObject canvas)
    {
        var root = UiKit.Fill(scene, canvas, "Main Menu");

        // Title and tagline hang from one node, so the shake GameScene adds and the landscape
        // placement move them as one.
        var title = UiKit.Node(scene, root, "Title", UiKit.Top, new Vector2(0, 250), new Vector2(1000, 330));
        UiKit.Label(scene, title, "Title Text", "TANDEM", 168, UiKit.Top, new Vector2(0, 20), new Vector2(1000, 200), Palette.Ink, bold: true);
        UiKit.Label(scene, title, "Tagline", "fall together", 54, UiKit.Top, new Vector2(0, 215), new Vector2(1000, 80), Palette.InkSoft);

        // Cards start 200 apart and are 170 tall, which leaves 30 between them: this one ends at
        // 810 and the next begins at 840.
        var score = Card(scene, root, "Score Widget", 640);
        UiKit.Icon(scene, score, "Heart Icon", "heart", UiKit.Middle, new Vector2(-230, 0), 96, Palette.Heart);
        UiKit.Label(scene, score, "Best Label", "BEST", 48, UiKit.Middle, new Vector2(60, -40), new Vector2(420, 60), Palette.InkSoft);
        var highscore = UiKit.Label(scene, score, "Highscore Text", "0", 84, UiKit.Middle, new Vector2(60, 22), new Vector2(420, 100),
            Palette.Ink, bold: true);

        var collect = Card(scene, root, "Collect Widget", 840);
        UiKit.Icon(scene, collect, "Gem Icon", "collect", UiKit.Middle, new Vector2(-230, 0), 88, Palette.Gem);
        UiKit.Label(scene, collect, "Collected Label", "COLLECTED", 48, UiKit.Middle, new Vector2(60, -40), new Vector2(420, 60), Palette.InkSoft);
        var collected = UiKit.Label(scene, collect, "Collected Text", "0", 84, UiKit.Middle, new Vector2(60, 22), new Vector2(420, 100),
            Palette.Ink, bold: true);

        var progress = Card(scene, root, "Progress Widget", 1040);
        var level = UiKit.Label(scene, progress, "Level Text", "Level 1", 60, UiKit.Middle, new Vector2(0, -36), new Vector2(600, 80),
            Palette.Ink, bold: true);
        var bar = UiKit.Bar(scene, progress, "Level Bar", UiKit.Middle, new Vector2(0, 44), new Vector2(560, 30), Palette.Track, Palette.Blue);

        var (start, label) = UiKit.Button(scene, root, "Start Button", "PLAY", UiKit.Bottom, new Vector2(0, -300),
            new Vector2(640, 190), new Color(1f, 1f, 1f, 0.92f), Color.FromBytes(48, 46, 46, 215), 92);
        // Gives the keys' menu focus a place to begin.
        start.DefaultFocus = true;
        // The button takes presses only once its fade has begun (the controller's start decides when).
        start.Interactable = false;
        var hint = UiKit.Label(scene, root, "Controls Hint", "hold left or right to turn, both to hug", 48, UiKit.Bottom, new Vector2(0, -130),
            new Vector2(1040, 70), Palette.Ink);

        var gearImage = UiKit.Shape(scene, root, "Settings Button", ImageShape.Circle, UiKit.TopRight, new Vector2(-50, 60),
            new Vector2(130, 130), new Color(1f, 1f, 1f, 0.7f));
        var gear = gearImage.GameObject.AddComponent(new Button { TargetGraphic = gearImage });
        UiKit.Icon(scene, gearImage.GameObject, "Settings Icon", "gear", UiKit.Middle, Vector2.Zero, 76, Palette.Ink);

        // Landscape: the title up top, the best score and the collected total side by side, the level beside PLAY.
        root.AddComponent<LandscapeLayout>()
            .Place(title, new Vector2(0, 60))
            .Place(score, new Vector2(-360, 430))
            .Place(collect, new Vector2(360, 430))
            .Place(progress, new Vector2(-360, 640))
            .Place(start.GameObject, new Vector2(360, -250))
            .Place(hint.GameObject, new Vector2(0, -60));

        // The tap buttons are made here, inside the argument list, by adding components to the
        // finished cards; each card is therefore returned twice, as an object and as a button.
        return new Widgets(root, highscore, collected, level, bar, start, label, score, collect, progress, title,
            gear, Tappable(score, "HeartScorePress_Anim"), Tappable(collect, "CollectablesPress_Anim"),
            Tappable(progress, "ProgressBarPress_Anim"));
    }

    /// <summary>A card that answers a tap with a little press: it dips, springs a touch past its size, and settles.</summary>
    private static Button Tappable(GameObject card, string clip)
    {
        // Relies on the card carrying an Image, which Card ensures by making it as a shape; that
        // image becomes the button's target graphic.
        var button = card.AddComponent(new Button { TargetGraphic = card.GetComponent<Image>() });
        // The card hangs from its top edge, so it is moved by half its growth to stay centred while it scales.
        var half = CardHeight * 0.5f;
        // One factor for both X and Y, so the card keeps its proportions.
        Keyframe Scale(float t, float s) => new(t, s, s, 1);
        // Half of 170 is 85, so at scale 1.04 the card moves up by 0.04 * 85 = 3.4, and at 0.94
        // down by 5.1. At scale 1 the shift is zero, so the clip leaves the card where it began.
        Keyframe Shift(float t, float s) => new(t, 0, -(s - 1f) * half);
        // Both tracks use the same times and factors; a key changed in one must be changed in the
        // other, or the card slides while it scales.
        card.AddComponent<AnimationPlayer>().AddClip(new AnimationClip(clip, false,
            new AnimationTrack("", TrackProperty.Scale, Scale(0f, 1f), Scale(0.07f, 0.94f), Scale(0.2f, 1.04f), Scale(0.32f, 1f)),
            new AnimationTrack("", TrackProperty.Position, Shift(0f, 1f), Shift(0.07f, 0.94f), Shift(0.2f, 1.04f), Shift(0.32f, 1f))),
            isDefault: true);
        return button;
    }

    /// <summary>
    /// Makes an empty card hung from the top edge at the given distance. It returns the object and
    /// not the image, since the callers use it as a parent for icons and labels.
    /// </summary>
    private static GameObject Card(Scene scene, GameObject root, string name, float y)
    {
        var card = UiKit.Shape(scene, root, name, ImageShape.RoundedRect, UiKit.Top, new Vector2(0, y), new Vector2(660, CardHeight), Palette.Card);
        card.Roundness = 0.45f;
        return card.GameObject;
    }
}
