namespace Tandem.Game.Presentation;

/// <summary>
/// Reduced flashing, as the player sets it: the camera's screen glitch is off (no glitch pass is drawn) and its
/// bloom's pulses (the hug's and the boost's glow) rise only a little. Read each frame, so it takes effect at once.
/// </summary>
public sealed class FlashingSetting : Behaviour
{
    private GlitchEffect? glitch;
    private Bloom? bloom;

    protected override void Awake()
    {
        glitch = GetComponent<GlitchEffect>();
        bloom = GetComponent<Bloom>();
    }

    protected override void Update()
    {
        var reduced = Engine.Settings.ReducedFlashing;
        if (glitch is not null) glitch.Enabled = !reduced;
        if (bloom is not null) bloom.Softened = reduced;
    }
}
