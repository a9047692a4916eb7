namespace Tandem.Game.Presentation;

/// <summary>The fatal strike's flash: the whole window goes white for an instant and clears over a third of a second.</summary>
public sealed class StrikeFlash : Behaviour
{
    public const float Seconds = 0.35f;
    public const float Peak = 0.85f;

    public Image flash = null!;

    private float age = float.PositiveInfinity;
    private bool struck;

    protected override void OnEnable() => CharCollison.OnCollision += Strike;

    protected override void OnDisable() => CharCollison.OnCollision -= Strike;

    protected override void Update()
    {
        if (float.IsPositiveInfinity(age)) return;
        age += Time.DeltaTime;
        var left = MathF.Max(0f, 1f - age / Seconds);
        flash.Color = flash.Color.WithAlpha(Peak * left * left);
        if (left <= 0f) age = float.PositiveInfinity;
    }

    private void Strike(string who)
    {
        // One flash a run: the falling bodies may strike again on their way down.
        if (who == "lol" || struck) return;
        struck = true;
        age = 0f;
        flash.Color = flash.Color.WithAlpha(Peak);
    }
}
