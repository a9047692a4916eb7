using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>
/// The camera above the pair looking down the tunnel. A holder carries the clips (start, boost in, boost out)
/// so the camera itself stays free for shakes; the light shines down the tunnel from over the camera's shoulder.
/// </summary>
internal static class SceneCamera
{
    public const float RestHeight = 14f;
    public const float MenuHeight = 19f;

    public static (Camera Camera, AnimationPlayer Clips) Build(Scene scene, float height, bool withShake = false)
    {
        var holder = scene.CreateObject("Camera Holder");
        holder.Transform.Position = new Vector3(0, height, 0);
        var clips = holder.AddComponent<AnimationPlayer>();
        clips.AddClip(new AnimationClip("Cam_OnStart_Anim_1", false,
            new AnimationTrack("", TrackProperty.Position,
                new Keyframe(0f, 0, MenuHeight), new Keyframe(0.6f, 0, 17.2f), new Keyframe(1.6f, 0, RestHeight + 0.2f),
                new Keyframe(2.2f, 0, RestHeight))));
        clips.AddClip(new AnimationClip("Cam_BoostStart_Anim_1", false,
            new AnimationTrack("", TrackProperty.Position,
                new Keyframe(0f, 0, RestHeight), new Keyframe(0.45f, 0, RestHeight - 2.2f), new Keyframe(1.1f, 0, RestHeight - 1.6f))));
        clips.AddClip(new AnimationClip("Cam_BoostEnd_Anim_1", false,
            new AnimationTrack("", TrackProperty.Position,
                new Keyframe(0f, 0, RestHeight - 1.6f), new Keyframe(0.35f, 0, RestHeight + 0.4f), new Keyframe(0.9f, 0, RestHeight))));
        clips.DefaultClip = "Cam_OnStart_Anim_1";

        var cameraObject = scene.CreateObject("Main Camera", holder.Transform);
        cameraObject.Tag = "MainCamera";
        // Looking straight down: forward is −Y and the top of the picture is +Z.
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var camera = cameraObject.AddComponent(new Camera { FieldOfView = 60f, BackgroundColor = Palette.Sky, FarClip = 120f });
        cameraObject.AddComponent(new Bloom { Intensity = 0.35f, Threshold = 0.92f });
        // A faint resting tremble; a pass lifts it sevenfold for a moment.
        if (withShake) cameraObject.AddComponent(new CameraShake { shakeAmount = 0.03f, shakeDuration = 1e6f });

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.62f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        sun.AddComponent(new DirectionalLight { Color = new Color(1f, 0.98f, 0.95f, 1f), Ambient = new Color(0.52f, 0.56f, 0.62f, 1f) });
        return (camera, clips);
    }
}
