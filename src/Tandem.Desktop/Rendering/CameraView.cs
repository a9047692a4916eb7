using Tandem.Engine.Rendering;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// The main camera as the GPU needs it. The picture's right is the camera object's +X, its top the +Y
/// and it looks along +Z (the engine's left-handed habit), so the view mirrors OpenGL's right-handed one:
/// front faces turn clockwise on screen and culling is flipped to match.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var rotation = t.Rotation;
        Position = t.Position;
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Background = camera.BackgroundColor;

        // Both matrices are in raylib's layout (column vectors: the translation sits in M14, M24, M34).
        View = new Matrix4x4(
            Right.X, Right.Y, Right.Z, -Vector3.Dot(Right, Position),
            Up.X, Up.Y, Up.Z, -Vector3.Dot(Up, Position),
            -Forward.X, -Forward.Y, -Forward.Z, Vector3.Dot(Forward, Position),
            0, 0, 0, 1);
        var near = MathF.Max(0.01f, camera.NearClip);
        var far = MathF.Max(near + 0.01f, camera.FarClip);
        var fov = HugFraming.PictureDegrees(camera.FieldOfView, aspect) * MathF.PI / 180f;
        var f = 1f / MathF.Tan(fov * 0.5f);
        Projection = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    public Vector3 Position { get; }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Vector3 Forward { get; }

    public Color Background { get; }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }
}
