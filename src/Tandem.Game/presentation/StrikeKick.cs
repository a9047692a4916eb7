namespace Tandem.Game.Presentation;

/// <summary>
/// The fatal strike kicks the camera: a jolt down the tunnel toward the pair and a shudder to the side that
/// die away in a fraction of a second. The kick is laid on top of whatever placed the camera this frame (the
/// shake) and taken off again, so the camera ends where it would have been. It draws no random numbers.
/// </summary>
public sealed class StrikeKick : Behaviour
{
    public const float Seconds = 0.45f;

    public float depth = 1.3f;
    public float side = 0.35f;

    private Transform? target;
    private float age = float.PositiveInfinity;
    private bool struck;
    private Vector3 applied;
    private Vector3 left;

    protected override void OnEnable() => CharCollison.OnCollision += Strike;

    protected override void OnDisable() => CharCollison.OnCollision -= Strike;

    protected override void LateUpdate()
    {
        if (target is null || (float.IsPositiveInfinity(age) && applied == Vector3.Zero)) return;
        // Whatever moved the camera since the last frame wrote a position without this kick in it.
        var basePosition = target.LocalPosition == left ? left - applied : target.LocalPosition;
        age += Time.DeltaTime;
        applied = age < Seconds ? Offset(age) : Vector3.Zero;
        if (age >= Seconds) age = float.PositiveInfinity;
        left = basePosition + applied;
        target.LocalPosition = left;
    }

    /// <summary>The kick <paramref name="t"/> seconds after the strike: down the tunnel (−Y) and to the side (X).</summary>
    private Vector3 Offset(float t)
    {
        var fade = MathF.Exp(-t / 0.1f) * (1f - t / Seconds);
        return new Vector3(side * fade * MathF.Sin(t * 55f), -depth * fade, side * 0.6f * fade * MathF.Cos(t * 47f));
    }

    private void Strike(string who)
    {
        if (who == "lol" || struck) return;
        struck = true;
        target = FindWithTag("MainCamera")?.Transform;
        age = 0f;
    }
}
