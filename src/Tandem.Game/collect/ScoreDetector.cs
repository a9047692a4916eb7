namespace Tandem.Game.Collect;

/// <summary>The trigger behind the pair: counts the score of passed obstacles and of collects.</summary>
public sealed class ScoreDetector : Behaviour
{
    private static ScoreDetector? instance;

    /// <summary>Raised inside the physics step once for each obstacle that passes the pair, before its score is added.</summary>
    public static event Action? OnCollided;

    public static ScoreDetector? Instance => SingleInstance.Find(ref instance);

    public float totalScore;

    internal void RaiseCollided() => GameEvents.Raise(this, OnCollided, nameof(OnCollided));
}
