namespace Tandem.Game.Presentation;

/// <summary>
/// The game-over line is switched on fully transparent; this brings it up slowly so it reads under the score.
/// </summary>
public sealed class QuoteFade : Behaviour
{
    private static readonly Color Shown = Color.FromBytes(0, 0, 50, 170);

    public Text quote = null!;

    protected override void Update()
    {
        if (!quote.Enabled || quote.Color.A >= Shown.A) return;
        quote.Color = quote.Color.WithAlpha(MathF.Min(Shown.A, quote.Color.A + Time.DeltaTime * 0.4f));
    }
}
