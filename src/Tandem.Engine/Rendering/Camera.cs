namespace Tandem.Engine.Rendering;

/// <summary>A perspective camera: looks along its object's forward axis.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public Color BackgroundColor { get; set; } = Color.Black;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 200f;
}

/// <summary>The sun of the scene: direction it shines toward, colour, and the ambient fill.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f, 1f);
}
