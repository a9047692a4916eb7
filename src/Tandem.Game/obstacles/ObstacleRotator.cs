namespace Tandem.Game.Obstacles;

/// <summary>Spins an obstacle (or one of its parts) about its own vertical axis, whatever the run is doing.</summary>
public sealed class ObstacleRotator : Behaviour
{
    public int rotateDirection = 1;
    public float rotateSpeed = 30f;

    protected override void Update() => Transform.RotateLocal(Vector3.UnitY, rotateSpeed * rotateDirection * Time.DeltaTime);
}
