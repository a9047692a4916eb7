namespace Tandem.Game.Obstacles;

/// <summary>A trigger volume that reports the first separation obstacle passing it.</summary>
public sealed class ObstacleDetector : Behaviour
{
    /// <summary>Raised inside the physics step when a "SeperationObstacle" of a first spawn enters the volume. Nobody listens.</summary>
    public static event Action? OnSeperate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "SeperationObstacle" && other.GameObject.GetComponent<ObstacleController>() is { firstSpawn: true })
            GameEvents.Raise(this, OnSeperate, nameof(OnSeperate));
    }
}
