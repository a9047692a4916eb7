/*
 * Builds a rig object with two mirrored figures under it and returns the handles needed to drive
 * them. Build calls BuildCharacter once per side; that places a root, has Piece add a bone and a
 * mesh per body part to the root's one renderer, then adds the heart and a short meeting
 * animation. No state is kept between calls, so a second Build makes a second, separate rig.
 */
using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>The two characters as simple posed figures on the rig: one body material each, a heart above each back.</summary>
internal static class PairStandIn
{
    /// <summary>
    /// Distance of each root from the rig's centre along z. The starting place and the first and
    /// last keys of the meeting animation both use it, so the figure starts and ends the move where
    /// it rests.
    /// </summary>
    public const float RestDistance = 2.35f;

    public sealed record Character(GameObject Root, SkinnedMeshRenderer Body, MeshRenderer Heart);

    public static (GameObject Rig, Character One, Character Two) Build(Scene scene)
    {
        var rig = scene.CreateObject("Rotator");
        var one = BuildCharacter(scene, rig, "Char1", 1, Palette.CharacterBody);
        var two = BuildCharacter(scene, rig, "Char2", -1, Palette.CharacterBodyTwo);
        return (rig, one, two);
    }

    /// <summary>
    /// The side must be 1 or -1, as it both scales the distance and picks the facing. For -1 the
    /// root sits at z -2.35, turned half round about y, so the head's local z of -0.78 lands at
    /// -2.35 + 0.78 = -1.57, nearer the centre, with the back still up.
    /// </summary>
    private static Character BuildCharacter(Scene scene, GameObject rig, string tag, int side, Color bodyColor)
    {
        var root = scene.CreateObject(tag == "Char1" ? "Character 1" : "Character 2", rig.Transform);
        root.Tag = tag;
        root.Transform.LocalPosition = new Vector3(0, 0, side * RestDistance);
        // Each lies face down with its head toward the tunnel's axis.
        root.Transform.LocalRotation = side > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var body = root.AddComponent<SkinnedMeshRenderer>();
        body.Material = CharacterMaterial(bodyColor);
        Piece(scene, root, body, "Head", new Vector3(0, 0.05f, -0.78f), Vector3.UnitZ, MeshBuilder.Sphere(0.24f, 14, 10, flat: false));
        Piece(scene, root, body, "Chest", new Vector3(0, 0, -0.22f), Vector3.UnitZ, MeshBuilder.Capsule(0.27f, 0.95f, 14, 9));
        Piece(scene, root, body, "Pelvis", new Vector3(0, 0, 0.32f), Vector3.UnitZ, MeshBuilder.Capsule(0.23f, 0.5f, 14, 9));
        // Multiplying x by s mirrors the limbs, left at -1. Centres and directions are chosen so
        // that neighbours meet: the right upper arm ends near x 0.71, z -0.64, where the lower arm
        // begins.
        foreach (var s in (ReadOnlySpan<int>)[-1, 1])
        {
            Piece(scene, root, body, s < 0 ? "UpperArm_L" : "UpperArm_R", new Vector3(s * 0.47f, 0, -0.5f),
                new Vector3(s * 0.85f, 0, -0.5f), MeshBuilder.Capsule(0.1f, 0.55f, 10, 7));
            Piece(scene, root, body, s < 0 ? "LowerArm_L" : "LowerArm_R", new Vector3(s * 0.86f, 0, -0.86f),
                new Vector3(s * 0.45f, 0, -0.9f), MeshBuilder.Capsule(0.09f, 0.55f, 10, 7));
            Piece(scene, root, body, s < 0 ? "UpperLeg_L" : "UpperLeg_R", new Vector3(s * 0.22f, 0, 0.78f),
                new Vector3(s * 0.3f, 0, 1f), MeshBuilder.Capsule(0.13f, 0.65f, 10, 7));
            Piece(scene, root, body, s < 0 ? "LowerLeg_L" : "LowerLeg_R", new Vector3(s * 0.36f, 0.05f, 1.36f),
                new Vector3(s * 0.2f, 0.2f, 1f), MeshBuilder.Capsule(0.11f, 0.62f, 10, 7));
        }

        // A child of the root, so it follows the meeting animation.
        var heartObject = scene.CreateObject("Heart", root.Transform);
        heartObject.Transform.LocalPosition = new Vector3(0, 0.75f, -0.1f);
        heartObject.AddComponent(new MeshFilter { Mesh = Shapes.Heart(0.32f, 0.12f) });
        var heart = heartObject.AddComponent<MeshRenderer>();
        heart.Material = new Material(ShaderKind.Glow, Palette.Heart);

        var meet = root.AddComponent<AnimationPlayer>();
        // The keys are places in the rig's frame, so they carry the side's sign: the second figure
        // goes from -2.35 to -1.95 and back.
        var rest = side * RestDistance;
        meet.AddClip(new AnimationClip("CharMeet_Anim", false,
            new AnimationTrack("", TrackProperty.Position,
                new Keyframe(0f, 0, 0, rest), new Keyframe(0.3f, 0, 0, side * 1.95f), new Keyframe(0.75f, 0, 0, rest))), isDefault: true);
        return new Character(root, body, heart);
    }

    private static Material CharacterMaterial(Color color)
    {
        var material = new Material(ShaderKind.Character, color);
        material.SetFloat("_FresnelSpread", 2.85f);
        material.SetColor("_HighlightColor", Color.FromBytes(60, 199, 255, 1));
        return material;
    }

    /// <summary>A body piece: a bone object at <paramref name="at"/> whose Y axis points along <paramref name="along"/>.</summary>
    private static void Piece(Scene scene, GameObject root, SkinnedMeshRenderer body, string name, Vector3 at, Vector3 along, Mesh mesh)
    {
        // Bones hang from the root, not from each other, so each place is in the figure's frame
        // and turning an upper limb does not carry the lower one.
        var bone = scene.CreateObject(name, root.Transform);
        bone.Transform.LocalPosition = at;
        bone.Transform.LocalRotation = Blend.FromUpTo(along);
        body.Pieces.Add((bone.Transform, mesh));
    }
}
