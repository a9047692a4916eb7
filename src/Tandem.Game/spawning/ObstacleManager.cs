namespace Tandem.Game.Spawning;

/// <summary>The single spawner below the pair.</summary>
public sealed partial class ObstacleManager : Behaviour
{
    private static ObstacleManager? instance;

    /// <summary>Raised from a special level's sequence step when the special level begins.</summary>
    public static event Action? OnSpecialStart;

    /// <summary>Raised from a special level's sequence step one second after its last obstacle (or its empty body).</summary>
    public static event Action? OnSpecialStop;

    public static ObstacleManager? Instance => SingleInstance.Find(ref instance);

    internal void RaiseSpecialStart() => GameEvents.Raise(this, OnSpecialStart, nameof(OnSpecialStart));

    internal void RaiseSpecialStop() => GameEvents.Raise(this, OnSpecialStop, nameof(OnSpecialStop));
}
