namespace Tandem.Game.Collect;

/// <summary>On each character's leg-rotation object: takes the collectables that reach the character.</summary>
public sealed class CollectDetector : Behaviour
{
    /// <summary>Raised inside the physics step when a small collectable reaches a character while the run lasts.</summary>
    public static event Action? OnCollect;

    /// <summary>Raised inside the physics step when a big collectable reaches a character while the run lasts.</summary>
    public static event Action? OnCollectBig;

    /// <summary>Raised inside the physics step when a boost collectable reaches a character while the run lasts and no boost runs.</summary>
    public static event Action? OnCollectBoost;

    internal void RaiseCollect() => GameEvents.Raise(this, OnCollect, nameof(OnCollect));

    internal void RaiseCollectBig() => GameEvents.Raise(this, OnCollectBig, nameof(OnCollectBig));

    internal void RaiseCollectBoost() => GameEvents.Raise(this, OnCollectBoost, nameof(OnCollectBoost));
}
