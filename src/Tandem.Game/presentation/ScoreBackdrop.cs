namespace Tandem.Game.Presentation;

/// <summary>
/// A soft pale card behind the score screen, so its light blue and white read over the falling bodies: it
/// fades in and out with the heading, and is gone while the heading is hidden.
/// </summary>
public sealed class ScoreBackdrop : Behaviour
{
    public Image card = null!;
    public Text heading = null!;
    public float strength = 0.7f;

    protected override void LateUpdate()
    {
        var shown = heading.GameObject.ActiveInHierarchy && heading.Enabled;
        card.Color = card.Color.WithAlpha(shown ? heading.Color.A * strength : 0f);
    }
}
