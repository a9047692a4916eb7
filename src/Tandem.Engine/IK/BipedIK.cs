namespace Tandem.Engine.IK;

/// <summary>
/// The biped solver's switch and its one setting the game writes: how strongly the body is pulled
/// toward its effector (0..1). Posing comes with the solver itself.
/// </summary>
public sealed class BipedIK : Behaviour
{
    public float BodyPositionWeight { get; set; }
}
