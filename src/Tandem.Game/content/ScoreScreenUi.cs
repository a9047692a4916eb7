using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>
/// The score screen at the end of a run: the strike's flash, the scene dimmed behind an opaque card, and on the
/// card a heading, the number, the best score and a quiet line, all dark on white so they read over whatever
/// the falling bodies do behind.
/// </summary>
internal static class ScoreScreenUi
{
    public sealed record Widgets(Text Heading, Text Number, Text DeathQuote);

    public static Widgets Build(Scene scene, GameObject canvas)
    {
        // Made first so they lie under the card: the dim over the whole window, then the strike's flash.
        var dim = UiKit.Fill(scene, canvas, "Score Dim").AddComponent(new Image { Shape = ImageShape.Rect, Color = new Color(0.07f, 0.08f, 0.11f, 0f) });
        var flash = UiKit.Fill(scene, canvas, "Strike Flash").AddComponent(new Image { Shape = ImageShape.Rect, Color = new Color(1f, 1f, 1f, 0f) });
        canvas.AddComponent(new StrikeFlash { flash = flash });
        canvas.AddComponent<StrikeKick>();

        var card = UiKit.Shape(scene, canvas, "Score Card", ImageShape.RoundedRect, UiKit.Middle, new Vector2(0, 40),
            new Vector2(900, 660), new Color(1f, 1f, 1f, 0f));
        card.Roundness = 0.2f;
        var heading = UiKit.Label(scene, canvas, "New Score UI", "SCORE", 84, UiKit.Middle, new Vector2(0, -190),
            new Vector2(860, 120), new Color(0.18f, 0.18f, 0.18f, 0f), bold: true);
        var number = UiKit.Label(scene, heading.GameObject, "New Score Number", "0", 190, UiKit.Bottom, new Vector2(0, 210),
            new Vector2(860, 230), new Color(0.18f, 0.18f, 0.18f, 0f), bold: true);
        var best = UiKit.Label(scene, canvas, "Best Score Text", "", 52, UiKit.Middle, new Vector2(0, 165), new Vector2(860, 70),
            Palette.Ink.WithAlpha(0f));
        heading.GameObject.SetActive(false);
        var backdrop = canvas.AddComponent(new ScoreBackdrop { card = card, dim = dim, heading = heading, best = best });
        canvas.AddComponent(new PlayAgainShortcut { heading = heading });

        var quote = UiKit.Label(scene, canvas, "Death Quote", "we fell apart, we will fall again", 48, UiKit.Middle,
            new Vector2(0, 270), new Vector2(860, 70), Color.FromBytes(0, 0, 50, 0));
        var fadeIn = quote.GameObject.AddComponent<QuoteFade>();
        fadeIn.quote = quote;
        backdrop.quote = quote;
        return new Widgets(heading, number, quote);
    }
}
