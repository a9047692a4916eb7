namespace Tandem.Game.Presentation;

/// <summary>
/// What lies behind and beside the score: the scene dimmed, an opaque white card, and the best score under
/// the number. All of it comes and goes with the heading, and is gone while the heading is hidden.
/// </summary>
public sealed class ScoreBackdrop : Behaviour
{
    public Image card = null!;
    public Image dim = null!;
    public Text heading = null!;
    public Text best = null!;

    /// <summary>The quiet line under the score: it fades in on its own, and goes with the card.</summary>
    public Text? quote;

    /// <summary>How dark the scene gets behind the card.</summary>
    public float dimming = 0.55f;

    private bool wasShown;
    private bool fullyShown;

    protected override void LateUpdate()
    {
        var shown = heading.GameObject.ActiveInHierarchy && heading.Enabled;
        var alpha = shown ? heading.Color.A : 0f;
        if (shown && !wasShown) best.Content = "BEST " + Numbers.Show(GameManager.highScore);
        fullyShown = shown && (fullyShown || alpha >= 0.99f);
        wasShown = shown;
        if (fullyShown && quote is not null && quote.Color.A > alpha) quote.Color = quote.Color.WithAlpha(alpha);
        card.Color = card.Color.WithAlpha(alpha);
        dim.Color = dim.Color.WithAlpha(alpha * dimming);
        best.Color = best.Color.WithAlpha(alpha);
    }
}
