namespace Tandem.Game.Pair;

/// <summary>On a body part: reports that it fell into a colour-fade volume.</summary>
public sealed class FallingEventScript : Behaviour
{
    /// <summary>
    /// Raised inside the physics step when a body part enters a volume tagged "ColorFadeObj". Payload: the
    /// character's number, "1" or "2" (empty for a part of neither character).
    /// </summary>
    public static event Action<string>? OnFallHit;

    private string thisCharNumb = "";

    protected override void Start()
    {
        if (Tag == "Char1_fys") thisCharNumb = "1";
        if (Tag == "Char2_fys") thisCharNumb = "2";
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "ColorFadeObj") GameEvents.Raise(this, OnFallHit, nameof(OnFallHit), thisCharNumb);
    }
}
