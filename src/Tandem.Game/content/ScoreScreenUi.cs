using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>The score screen over the tunnel at the end of a run: a heading, the number, and a quiet line.</summary>
internal static class ScoreScreenUi
{
    public sealed record Widgets(Text Heading, Text Number, Text DeathQuote);

    public static Widgets Build(Scene scene, GameObject canvas)
    {
        // Made first so it lies under the texts.
        var card = UiKit.Shape(scene, canvas, "Score Card", ImageShape.RoundedRect, UiKit.Middle, new Vector2(0, 40),
            new Vector2(900, 640), new Color(1f, 1f, 1f, 0f));
        card.Roundness = 0.25f;
        var heading = UiKit.Label(scene, canvas, "New Score UI", "SCORE", 84, UiKit.Middle, new Vector2(0, -170),
            new Vector2(1000, 120), new Color(0.18f, 0.18f, 0.18f, 0f), bold: true);
        var number = UiKit.Label(scene, heading.GameObject, "New Score Number", "0", 190, UiKit.Bottom, new Vector2(0, 200),
            new Vector2(1000, 230), new Color(1f, 1f, 1f, 0f), bold: true);
        number.Shadow = true;
        heading.GameObject.SetActive(false);
        card.GameObject.AddComponent(new ScoreBackdrop { card = card, heading = heading });

        var quote = UiKit.Label(scene, canvas, "Death Quote", "we fell apart, we will fall again", 44, UiKit.Middle,
            new Vector2(0, 260), new Vector2(1000, 70), Color.FromBytes(0, 0, 50, 0));
        var fadeIn = quote.GameObject.AddComponent<QuoteFade>();
        fadeIn.quote = quote;
        return new Widgets(heading, number, quote);
    }
}
