using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>
/// The two characters on the rig: jointed figures of eleven smooth parts each (head, chest, pelvis, upper and
/// lower arms and legs; dressed by <see cref="PairShapes"/>), every part a body with a collider, tagged for its character, joined with human limits so
/// a limp body falls believably. Lying face down with the head toward the axis, at ±2.35 along the rig's z axis.
/// </summary>
internal static class PairBodies
{
    public const float RestDistance = 2.35f;

    public sealed record Character(GameObject Root, SkinnedMeshRenderer Body, MeshRenderer Heart, GameObject LegRot,
        GameObject LegPosDown, GameObject LegPosUp, Rigidbody Hips, BipedIK Solver);

    public static (GameObject Rig, Character One, Character Two) Build(Scene scene, Template blood)
    {
        var rig = scene.CreateObject("Rotator");
        var one = BuildCharacter(scene, rig, 1, PairShapes.One, blood);
        var two = BuildCharacter(scene, rig, 2, PairShapes.Two, blood);
        return (rig, one, two);
    }

    /// <summary>A body part: it starts at <see cref="Start"/> (where it joins its parent) and reaches along <see cref="Along"/>.</summary>
    private sealed record PartShape(string Name, string? Parent, Vector3 Start, Vector3 Along, float Length, float Radius, float Mass,
        bool Hinge, float Swing, float Twist)
    {
        public Vector3 Direction => Vector3.Normalize(Along);

        public Vector3 Centre => Start + Direction * (Length * 0.5f);

        /// <summary>Capsules reach a little past both ends so neighbouring parts overlap at their joints.</summary>
        public float Height => Length + Radius * 1.2f;
    }

    // The figure in its own frame: x across, y up (its back), z from head (−) to feet (+).
    /// <summary>What a body part's own behaviours act on touching (<see cref="CharCollison"/>, <see cref="FallingEventScript"/>).</summary>
    private static readonly string[] PartHears = ["Obstacle", "ColorFadeObj"];

    private static readonly PartShape[] Parts =
    [
        new("Pelvis", null, new(0, 0, 0.05f), Vector3.UnitZ, 0.42f, 0.25f, 8f, false, 0, 0),
        new("Chest", "Pelvis", new(0, 0, 0.1f), -Vector3.UnitZ, 0.68f, 0.31f, 10f, false, 20f, 15f),
        new("Head", "Chest", new(0, 0.03f, -0.62f), -Vector3.UnitZ, 0.4f, 0.25f, 4f, false, 35f, 30f),
        new("UpperArm_L", "Chest", new(-0.32f, 0, -0.42f), new(-0.8f, 0, -0.45f), 0.5f, 0.12f, 2f, false, 70f, 40f),
        new("LowerArm_L", "UpperArm_L", new(-0.76f, 0, -0.67f), new(-0.3f, 0, -0.9f), 0.48f, 0.105f, 1.5f, true, 0, 0),
        new("UpperArm_R", "Chest", new(0.32f, 0, -0.42f), new(0.8f, 0, -0.45f), 0.5f, 0.12f, 2f, false, 70f, 40f),
        new("LowerArm_R", "UpperArm_R", new(0.76f, 0, -0.67f), new(0.3f, 0, -0.9f), 0.48f, 0.105f, 1.5f, true, 0, 0),
        new("UpperLeg_L", "Pelvis", new(-0.16f, 0, 0.42f), new(-0.25f, 0, 1f), 0.6f, 0.155f, 5f, false, 45f, 20f),
        new("LowerLeg_L", "UpperLeg_L", new(-0.305f, 0, 1.0f), new(-0.12f, 0.22f, 1f), 0.58f, 0.125f, 3.5f, true, 0, 0),
        new("UpperLeg_R", "Pelvis", new(0.16f, 0, 0.42f), new(0.25f, 0, 1f), 0.6f, 0.155f, 5f, false, 45f, 20f),
        new("LowerLeg_R", "UpperLeg_R", new(0.305f, 0, 1.0f), new(0.12f, 0.22f, 1f), 0.58f, 0.125f, 3.5f, true, 0, 0),
    ];

    private static Character BuildCharacter(Scene scene, GameObject rig, int number, PairShapes.Look look, Template blood)
    {
        var side = number == 1 ? 1 : -1;
        var root = scene.CreateObject($"Character {number}", rig.Transform);
        root.Tag = $"Char{number}";
        root.Transform.LocalPosition = new Vector3(0, 0, side * RestDistance);
        // Each lies face down with its head toward the tunnel's axis.
        root.Transform.LocalRotation = number == 1 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        // The tremble moves a marker that the solver adds to the posed figure, so it never fights the character's
        // own place and stops once the body is limp.
        var tremble = scene.CreateObject("Tremble", root.Transform);
        var bodyObject = scene.CreateObject("Body", root.Transform);
        bodyObject.Tag = $"charMesh_{number}";
        var body = bodyObject.AddComponent<SkinnedMeshRenderer>();
        // The outfit and the skin are painted into the meshes; the material's colour tints the whole body.
        body.Material = CharacterMaterial(Color.White);

        var made = new Dictionary<string, GameObject>();
        foreach (var limb in Parts)
        {
            var part = scene.CreateObject(limb.Name, root.Transform);
            part.Tag = $"Char{number}_fys";
            part.Transform.LocalPosition = limb.Centre;
            part.Transform.LocalRotation = Blend.FromUpTo(limb.Direction);
            var mesh = MeshCache.Get($"{limb.Name} of character {number}", () => PairShapes.Part(limb.Name, limb.Radius, limb.Height, look));
            body.Pieces.Add((part.Transform, mesh));

            part.AddComponent(new Rigidbody { Mass = limb.Mass, IsKinematic = true, UseGravity = false, AngularDamping = 0.6f, LinearDamping = 0.05f });
            if (limb.Name == "Head") part.AddComponent(new SphereCollider { Radius = limb.Radius, IsTrigger = true });
            else part.AddComponent(new CapsuleCollider { Radius = limb.Radius, Height = limb.Height, Direction = 1, IsTrigger = true });
            part.AddComponent<CharCollison>();
            part.AddComponent<FallingEventScript>();
            // A part acts on touching an obstacle or the fall's colour fade, never on the other figure's parts.
            part.GetComponent<Collider>()!.HearsTriggersFrom = PartHears;
            part.AddComponent(new FloorCollison { bloodSplatter = blood });

            if (limb.Parent is { } parentName)
            {
                var parent = made[parentName];
                // The joint sits where the part meets its parent: the part's near end.
                var anchor = new Vector3(0, -limb.Length * 0.5f, 0);
                Joint joint = limb.Hinge
                    ? new HingeJoint { Axis = Vector3.UnitX, MinAngle = -5f, MaxAngle = 125f }
                    : new CharacterJoint { Axis = Vector3.UnitY, SwingLimit = limb.Swing, LowTwistLimit = -limb.Twist, HighTwistLimit = limb.Twist };
                joint.ConnectedBody = parent.GetComponent<Rigidbody>();
                joint.Anchor = anchor;
                part.AddComponent(joint);
            }
            made[limb.Name] = part;
        }

        // The leg target sits at the hips (it is also where pick-ups are drawn in); the feet hang from it.
        var legPosDown = Marker(scene, root, "LegPosDown", new Vector3(0, 0, 0.3f));
        var legPosUp = Marker(scene, root, "LegPosUp", new Vector3(0, 0.8f, -1.0f));
        var legRot = Marker(scene, root, "legRot", legPosDown.Transform.LocalPosition);
        legRot.Tag = $"legRot_char{number}";
        legRot.AddComponent(new SphereCollider { Radius = 0.75f, IsTrigger = true });
        legRot.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        legRot.AddComponent<CollectDetector>();

        // The figure's own colliders never meet: its capsules overlap at every joint and across the posed limbs,
        // and once limp, pushing them apart would make the body jump and cost a penetration solve every step.
        var own = new List<Collider>();
        root.GetComponentsInChildren(own);
        for (var i = 0; i < own.Count; i++)
            for (var j = i + 1; j < own.Count; j++) scene.Engine.Physics.IgnoreCollision(own[i], own[j]);

        var solver = root.AddComponent<BipedIK>();
        solver.Enabled = true;
        var bodyTarget = Marker(scene, root, "BodyTarget", new Vector3(0, 0.1f, -0.85f));
        solver.BodyTarget = bodyTarget.Transform;
        foreach (var name in (ReadOnlySpan<string>)["Pelvis", "Chest", "Head"]) solver.AddBodyPart(made[name].Transform);
        var hands = new List<Limb>();
        foreach (var (upperName, lowerName, footOrHand) in (ReadOnlySpan<(string, string, string)>)
                 [("UpperArm_L", "LowerArm_L", "Hand_L"), ("UpperArm_R", "LowerArm_R", "Hand_R"),
                  ("UpperLeg_L", "LowerLeg_L", "Foot_L"), ("UpperLeg_R", "LowerLeg_R", "Foot_R")])
        {
            var upper = Array.Find(Parts, p => p.Name == upperName)!;
            var lower = Array.Find(Parts, p => p.Name == lowerName)!;
            var restEnd = lower.Start + lower.Direction * lower.Length;
            var isFoot = footOrHand.StartsWith("Foot", StringComparison.Ordinal);
            // Feet hang from the leg target; hands reach past the partner's shoulders in the embrace.
            var target = isFoot
                ? Marker(scene, legRot, footOrHand + " Target", restEnd - legPosDown.Transform.LocalPosition)
                : Marker(scene, root, footOrHand + " Target", new Vector3(MathF.Sign(restEnd.X) * 0.42f, 0.3f, -2.55f));
            var limb = solver.AddLimb(made[upperName].Transform, made[lowerName].Transform, upper.Start, upper.Length, lower.Length,
                isFoot ? -Vector3.UnitY : new Vector3(MathF.Sign(restEnd.X), 0, 0), target.Transform, isFoot ? 1f : 0f);
            if (!isFoot) hands.Add(limb);
        }
        root.AddComponent(new RagdollManager { bodyIK = solver, hips = made["Pelvis"].GetComponent<Rigidbody>() });

        ShieldBubble(scene, made["Pelvis"]);

        var heartObject = scene.CreateObject("Heart", made["Chest"].Transform);
        // Above the back, riding on the chest (and falling with it).
        heartObject.Transform.Position = root.Transform.TransformPoint(new Vector3(0, 0.85f, -0.1f));
        heartObject.Transform.Rotation = root.Transform.Rotation;
        heartObject.AddComponent(new MeshFilter { Mesh = MeshCache.Get("Heart", () => Shapes.Heart(0.32f, 0.12f)) });
        var heart = heartObject.AddComponent<MeshRenderer>();
        heart.Material = new Material(ShaderKind.Glow, Palette.Heart);
        var beat = heartObject.AddComponent<AnimationPlayer>();
        beat.AddClip(new AnimationClip("HeartBeat", true,
            new AnimationTrack("", TrackProperty.Scale, new Keyframe(0f, 1, 1, 1), new Keyframe(0.12f, 1.18f, 1.18f, 1.18f),
                new Keyframe(0.3f, 1, 1, 1), new Keyframe(1.1f, 1, 1, 1))), isDefault: true);
        heartObject.AddComponent<PlayOnStart>().Players.Add(beat);
        heartObject.AddComponent<HeartIconController>();

        var meet = root.AddComponent<AnimationPlayer>();
        var rest = side * RestDistance;
        meet.AddClip(new AnimationClip("CharMeet_Anim", false,
            new AnimationTrack("", TrackProperty.Position,
                new Keyframe(0f, 0, 0, rest), new Keyframe(0.3f, 0, 0, side * 1.95f), new Keyframe(0.75f, 0, 0, rest))), isDefault: true);

        var controller = root.AddComponent(new CharController { charNumb = number.ToString(System.Globalization.CultureInfo.InvariantCulture), charRend = body });
        root.AddComponent(new HugArms { solver = solver, controller = controller }).arms.AddRange(hands);
        tremble.AddComponent(new CharShakeScript { shakeAmount = 0.02f, boostShakeAmount = 0.08f, shakeDuration = 1e6f });
        solver.Offset = tremble.Transform;

        return new Character(root, body, heart, legRot, legPosDown, legPosUp, made["Pelvis"].GetComponent<Rigidbody>()!, solver);
    }

    /// <summary>
    /// A violet shell around the whole figure, glowing at its outline and breathing, shown while the shield is up.
    /// It rides on the pelvis, whose own up runs along the body from head to feet.
    /// </summary>
    private static void ShieldBubble(Scene scene, GameObject pelvis)
    {
        var bubble = scene.CreateObject("Shield Bubble", pelvis.Transform);
        bubble.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
        bubble.AddComponent(new MeshFilter { Mesh = MeshCache.Get("Glow Shell", () => MeshBuilder.Sphere(1f, 16, 10, flat: false)) });
        var shell = bubble.AddComponent<MeshRenderer>();
        shell.Material = new Material(ShaderKind.Glow, Palette.Purple);
        shell.Material.SetFloat("_Rim", 1f);
        shell.Enabled = false;
        bubble.AddComponent(new GlowPulse { shell = shell, whileShielded = true, size = new Vector3(1.25f, 1.7f, 0.75f), swell = 0.06f, beatsPerSecond = 1.2f });
    }

    private static GameObject Marker(Scene scene, GameObject root, string name, Vector3 at)
    {
        var marker = scene.CreateObject(name, root.Transform);
        marker.Transform.LocalPosition = at;
        return marker;
    }

    private static Material CharacterMaterial(Color color)
    {
        var material = new Material(ShaderKind.Character, color);
        material.SetFloat("_FresnelSpread", 2.85f);
        material.SetColor("_HighlightColor", Color.FromBytes(60, 199, 255, 1));
        return material;
    }
}
