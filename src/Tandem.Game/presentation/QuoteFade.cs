namespace Tandem.Game.Presentation;

/// <summary>
/// The game-over line is switched on fully transparent; this brings it up over a second so it follows the
/// score onto the card.
/// </summary>
public sealed class QuoteFade : Behaviour
{
    private static readonly Color Shown = Color.FromBytes(0, 0, 50, 190);

    public Text quote = null!;

    protected override void Update()
    {
        if (!quote.Enabled || quote.Color.A >= Shown.A) return;
        quote.Color = quote.Color.WithAlpha(MathF.Min(Shown.A, quote.Color.A + Time.DeltaTime));
    }
}
