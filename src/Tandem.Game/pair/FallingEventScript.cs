namespace Tandem.Game.Pair;

/// <summary>On a body part: reports that it fell into a colour-fade volume.</summary>
public sealed class FallingEventScript : Behaviour
{
    /// <summary>
    /// Raised inside the physics step when a body part enters a volume tagged "ColorFadeObj". Payload: the
    /// character's number, "1" or "2" (empty for a part of neither character).
    /// </summary>
    public static event Action<string>? OnFallHit;

    internal void RaiseFallHit(string charNumb) => GameEvents.Raise(this, OnFallHit, nameof(OnFallHit), charNumb);
}
