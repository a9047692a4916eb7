namespace Tandem.Game.Presentation;

/// <summary>
/// The screen glitch on the main camera: each rendered frame it hands the "Glitch" shader its three strengths
/// and the displacement map, and on random timers picks a colour split, a torn band at the top and one at
/// the bottom, and now and then a frame of block displacement. The shader does the distortion.
/// </summary>
public sealed class GlitchEffect : ImageEffect
{
    public Texture? displacementMap;
    public float intensity;
    public float flipIntensity;
    public float colorIntensity;

    private float flicker;
    private float flickerTime = 0.5f;
    private float glitchup;
    private float glitchupTime = 0.05f;
    private float glitchdown;
    private float glitchdownTime = 0.05f;

    // A colour split shorter than this (in pixels) moves red and blue by too little to be seen.
    public const float UnseenSplit = 0.25f;

    public GlitchEffect() : base("Glitch") { }

    /// <summary>How far red and blue are sampled apart from green this frame, in pixels (as the shader reads it).</summary>
    public float SplitPixels
    {
        get
        {
            var direction = Material.GetVector("direction");
            var length = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y);
            return MathF.Abs(Material.GetFloat("filterRadius")) * length * (1.5f + 2.5f * Material.GetFloat("_ColorIntensity"));
        }
    }

    /// <summary>No torn band, no displaced blocks and a colour split too short to see: the picture passes as it is.</summary>
    public override bool LeavesPictureAsIs => SplitAlone && SplitPixels < UnseenSplit;

    /// <summary>The shader's form for this frame: only the colour split when there is no torn band and no displaced block.</summary>
    public override string? ShaderVariant => SplitAlone ? SplitOnly : null;

    /// <summary>No torn band at the top or the bottom and no displaced block this frame: at most the colour split.</summary>
    private bool SplitAlone =>
        Material.GetFloat("flip_up") <= 0f && Material.GetFloat("flip_down") >= 1f && Material.GetFloat("displace") <= 0f;

    /// <summary>The name the shader is compiled with for frames of the colour split alone.</summary>
    public const string SplitOnly = "COLOUR_SPLIT_ONLY";

    // The engine's generator for looks: a screen effect drawing every frame must not shift the game's own draws.
    private GameRandom Draws => Engine.EffectsRandom;

    // The shader starts from an untouched picture: each value holds until its first re-draw replaces it.
    protected override void Awake()
    {
        Material.SetFloat("filterRadius", 0f);
        Material.SetVector("direction", Direction(0f));
        Material.SetFloat("flip_up", 0f);
        Material.SetFloat("flip_down", 1f);
        Material.SetFloat("displace", 0f);
        Material.SetFloat("scale", 1f);
    }

    protected override void OnRenderImage()
    {
        var dt = Time.DeltaTime;
        Material.SetFloat("_Intensity", intensity);
        Material.SetFloat("_ColorIntensity", colorIntensity);
        Material.SetTexture("_DispTex", displacementMap);

        // The colour split: its timer runs at the colour strength, so a stronger split also changes faster.
        flicker += dt * colorIntensity;
        if (flicker > flickerTime)
        {
            Material.SetFloat("filterRadius", Draws.Range(-3f, 3f) * colorIntensity);
            Material.SetVector("direction", Direction(colorIntensity * Draws.RangeInclusive(0, 359)));
            flicker = 0f;
            flickerTime = Draws.Value;
        }
        if (colorIntensity == 0f) Material.SetFloat("filterRadius", 0f);

        glitchup += dt * flipIntensity;
        if (glitchup > glitchupTime)
        {
            Material.SetFloat("flip_up", Draws.Value < flipIntensity * 0.1f ? Draws.Range(0f, 1f) * flipIntensity : 0f);
            glitchup = 0f;
            glitchupTime = Draws.Value / 10f;
        }
        if (flipIntensity == 0f) Material.SetFloat("flip_up", 0f);

        glitchdown += dt * flipIntensity;
        if (glitchdown > glitchdownTime)
        {
            Material.SetFloat("flip_down", Draws.Value < flipIntensity * 0.1f ? 1f - Draws.Range(0f, 1f) * flipIntensity : 1f);
            glitchdown = 0f;
            glitchdownTime = Draws.Value / 10f;
        }
        if (flipIntensity == 0f) Material.SetFloat("flip_down", 1f);

        // No timer here: every rendered frame, paused or not, has its own chance of a displaced picture.
        if (Draws.Value < intensity * 0.05)
        {
            Material.SetFloat("displace", Draws.Value * intensity);
            Material.SetFloat("scale", 1f - Draws.Value * intensity);
        }
        else
        {
            Material.SetFloat("displace", 0f);
        }
    }

    /// <summary>(1, 1, 1) turned about the view axis by <paramref name="degrees"/>, as (x, y, z, 0).</summary>
    private static Vector4 Direction(float degrees)
    {
        var turned = Vector3.Transform(Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f));
        return new Vector4(turned, 0f);
    }
}
