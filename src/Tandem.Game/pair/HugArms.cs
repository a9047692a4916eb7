namespace Tandem.Game.Pair;

/// <summary>
/// The embrace's arms: as the body is drawn toward the partner, the hands reach for the partner's back, by
/// how far the body weight has gone from its rest value toward its hug value.
/// </summary>
public sealed class HugArms : Behaviour
{
    public BipedIK solver = null!;
    public CharController controller = null!;
    public List<Limb> arms = new();

    protected override void LateUpdate()
    {
        var span = controller.hugBodyWeight - controller.startBodyWeight;
        var reach = span <= 0f ? 0f : Blend.Clamp01((solver.BodyPositionWeight - controller.startBodyWeight) / span);
        foreach (var arm in arms) arm.Weight = reach;
    }
}
