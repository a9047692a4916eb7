namespace Tandem.Engine.Rendering;

/// <summary>
/// A full-screen pass on a camera. After the camera has drawn, the host calls <see cref="RenderImage"/>;
/// the effect sets its material's properties there, and the host then draws the picture through it.
/// </summary>
public abstract class ImageEffect : Behaviour
{
    protected ImageEffect(string shader)
    {
        IsImageEffect = true;
        ShaderName = shader;
        Material = new Material(ShaderKind.Unlit, Color.White);
    }

    /// <summary>The host's post shader this effect draws through (a file under Shaders/).</summary>
    public string ShaderName { get; }

    /// <summary>The pass's material: the host's post shader reads its properties.</summary>
    public Material Material { get; }

    /// <summary>
    /// True when this frame's pass would hand the picture on as it is (after <see cref="RenderImage"/> has set the
    /// material), so the host may leave the pass out.
    /// </summary>
    public virtual bool LeavesPictureAsIs => false;

    /// <summary>
    /// A cheaper form of the shader that draws this frame's picture the same (after <see cref="RenderImage"/>): the
    /// shader compiled with this name defined, leaving out what the frame does not use. Null for the whole shader.
    /// </summary>
    public virtual string? ShaderVariant => null;

    public void RenderImage() => OnRenderImage();

    protected virtual void OnRenderImage() { }

    /// <summary>With no host, each enabled effect still gets its after-render call once a frame.</summary>
    internal static void RunHeadless(Scene scene)
    {
        var effects = scene.Calls.ImageEffects;
        for (var i = 0; i < effects.Count; i++)
        {
            var b = effects[i];
            if (b.IsActiveAndEnabled) scene.Engine.Guard(b, static x => ((ImageEffect)x).OnRenderImage());
        }
    }
}

/// <summary>Bloom on a camera: pixels brighter than the threshold glow, scaled by the intensity.</summary>
public sealed class Bloom : Behaviour
{
    // With reduced flashing a pulse keeps this much of its rise above the resting glow.
    private const float SoftenedPulse = 0.25f;

    public float Intensity { get; set; } = 0.5f;

    public float Threshold { get; set; } = 0.8f;

    /// <summary>The player asked for reduced flashing: the pulses (boost, hug) rise only a quarter as far.</summary>
    public bool Softened { get; set; }

    /// <summary>The glow it was made with, where the pulses rise from.</summary>
    public float RestIntensity { get; private set; }

    public float RestThreshold { get; private set; }

    /// <summary>The intensity to draw with: <see cref="Intensity"/>, or its softened pulse.</summary>
    public float DrawnIntensity =>
        Softened && Intensity > RestIntensity ? RestIntensity + (Intensity - RestIntensity) * SoftenedPulse : Intensity;

    /// <summary>The threshold to draw with: <see cref="Threshold"/>, or its softened dip.</summary>
    public float DrawnThreshold =>
        Softened && Threshold < RestThreshold ? RestThreshold - (RestThreshold - Threshold) * SoftenedPulse : Threshold;

    protected override void Awake()
    {
        RestIntensity = Intensity;
        RestThreshold = Threshold;
    }
}
