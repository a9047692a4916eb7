namespace Tandem.Game.Presentation;

/// <summary>Turns a pick-up slowly about its own vertical axis so its facets catch the light.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 90f;

    protected override void Update() => Transform.RotateLocal(Vector3.UnitY, degreesPerSecond * Time.DeltaTime);
}
