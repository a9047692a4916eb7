namespace Tandem.Game.Presentation;

/// <summary>
/// A glowing shell that breathes: its scale swells and settles <see cref="beatsPerSecond"/> times a second. A pick-up's
/// halo takes its colour from the pick-up, so it emerges from the sky with it; a shield's bubble shows only while the
/// shield is up and the run goes on.
/// </summary>
public sealed class GlowPulse : Behaviour
{
    public MeshRenderer shell = null!;
    public Renderer? colorFrom;
    public bool whileShielded;
    public Vector3 size = Vector3.One;
    public float swell = 0.12f;
    public float beatsPerSecond = 1.6f;

    private float phase;

    protected override void Update()
    {
        if (whileShielded)
        {
            var up = GameManager.Instance is { shieldActive: true, gameOver: false };
            shell.Enabled = up;
            if (!up) return;
        }
        if (colorFrom is not null) shell.Material.Color = colorFrom.Material.Color;
        phase = (phase + Time.DeltaTime * beatsPerSecond) % 1f;
        var beat = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
        Transform.LocalScale = size * (1f + swell * beat);
    }
}
