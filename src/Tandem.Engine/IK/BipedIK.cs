using System.Numerics;

namespace Tandem.Engine.IK;

/// <summary>
/// Poses a two-armed, two-legged figure made of separate body parts (children of this object, each a bone
/// whose Y axis runs from its joint along the limb). Every frame, after the game's sequences, the body (pelvis,
/// chest, head) is pulled toward its effector by <see cref="BodyPositionWeight"/>, and each limb is solved as two
/// bones from its joint toward its target, bending toward its pole. Switched off, it writes nothing, and the
/// parts are left to whatever moves them (physics, once a body goes limp).
/// </summary>
public sealed class BipedIK : Behaviour
{
    private readonly List<(Transform Part, Vector3 Position, Quaternion Rotation)> body = new();
    private readonly List<Limb> limbs = new();
    private Vector3 bodyRest;

    /// <summary>How strongly the body is pulled toward <see cref="BodyTarget"/>, 0..1.</summary>
    public float BodyPositionWeight { get; set; }

    /// <summary>Where the body is pulled to; its rest place is the first body part's rest position.</summary>
    public Transform? BodyTarget { get; set; }

    public IReadOnlyList<Limb> Limbs => limbs;

    /// <summary>An object whose local position shifts the whole posed figure (a tremble); nothing moves once the solver is off.</summary>
    public Transform? Offset { get; set; }

    /// <summary>A part that moves with the body, keeping its rest offset (pelvis, chest, head).</summary>
    public void AddBodyPart(Transform part)
    {
        body.Add((part, part.LocalPosition, part.LocalRotation));
        if (body.Count == 1) bodyRest = part.LocalPosition;
    }

    /// <summary>
    /// A limb of two parts. <paramref name="joint"/> is where the upper part meets the body, in this object's
    /// frame; <paramref name="pole"/> is the local direction the middle joint bends toward. With no target the end
    /// keeps its rest place relative to the body.
    /// </summary>
    public Limb AddLimb(Transform upper, Transform lower, Vector3 joint, float upperLength, float lowerLength, Vector3 pole,
        Transform? target = null, float weight = 1f)
    {
        var restEnd = lower.LocalPosition + Vector3.Transform(Vector3.UnitY, lower.LocalRotation) * (lowerLength * 0.5f);
        // The rest pose's own bend is the best pole; a straight limb keeps the one given.
        var restMiddle = upper.LocalPosition + Vector3.Transform(Vector3.UnitY, upper.LocalRotation) * (upperLength * 0.5f);
        var bend = restMiddle - (joint + restEnd) * 0.5f;
        if (bend.LengthSquared() > 1e-6f) pole = bend;
        var limb = new Limb(upper, lower, joint, upperLength, lowerLength, pole, restEnd) { Target = target, Weight = weight };
        limbs.Add(limb);
        return limb;
    }

    protected override void LateUpdate() => Solve();

    /// <summary>Poses the figure now (the engine does it after every frame's sequences).</summary>
    public void Solve()
    {
        if (body.Count == 0) return;
        var offset = Vector3.Zero;
        if (BodyTarget is not null)
            offset = (Transform.InverseTransformPoint(BodyTarget.Position) - bodyRest) * Blend.Clamp01(BodyPositionWeight);
        var shift = Offset?.LocalPosition ?? Vector3.Zero;
        foreach (var (part, position, rotation) in body)
        {
            part.LocalPosition = position + offset + shift;
            part.LocalRotation = rotation;
        }
        foreach (var limb in limbs)
        {
            var root = limb.Joint + offset;
            var rest = limb.RestEnd + offset;
            var goal = limb.Target is null ? rest : Blend.Lerp(rest, Transform.InverseTransformPoint(limb.Target.Position), limb.Weight);
            var (middle, end) = TwoBone.Solve(root, goal, limb.UpperLength, limb.LowerLength, limb.Pole);
            Place(limb.Upper, root + shift, middle + shift);
            Place(limb.Lower, middle + shift, end + shift);
        }
    }

    private static void Place(Transform part, Vector3 from, Vector3 to)
    {
        var along = to - from;
        part.LocalPosition = (from + to) * 0.5f;
        part.LocalRotation = Blend.FromUpTo(along.LengthSquared() > 1e-10f ? along : Vector3.UnitY);
    }
}

/// <summary>One solved limb: its two parts, its joint on the body, its bone lengths, its bend and its target.</summary>
public sealed class Limb(Transform upper, Transform lower, Vector3 joint, float upperLength, float lowerLength, Vector3 pole, Vector3 restEnd)
{
    public Transform Upper { get; } = upper;

    public Transform Lower { get; } = lower;

    public Vector3 Joint { get; } = joint;

    public float UpperLength { get; } = upperLength;

    public float LowerLength { get; } = lowerLength;

    public Vector3 Pole { get; set; } = pole;

    public Vector3 RestEnd { get; } = restEnd;

    public Transform? Target { get; set; }

    /// <summary>How far the end goes from its rest place toward the target, 0..1.</summary>
    public float Weight { get; set; } = 1f;
}
