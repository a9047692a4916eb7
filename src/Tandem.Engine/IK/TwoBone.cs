using System.Numerics;

namespace Tandem.Engine.IK;

/// <summary>The two-bone solve of one limb: where the middle joint goes so the end reaches toward a target.</summary>
public static class TwoBone
{
    /// <summary>
    /// For a limb from <paramref name="root"/> with bones of <paramref name="upper"/> and <paramref name="lower"/>
    /// length, the middle joint and the end that reach toward <paramref name="target"/>, bending toward
    /// <paramref name="pole"/>. A target out of reach straightens the limb toward it; one at the root folds it.
    /// </summary>
    public static (Vector3 Middle, Vector3 End) Solve(Vector3 root, Vector3 target, float upper, float lower, Vector3 pole)
    {
        var toTarget = target - root;
        var distance = toTarget.Length();
        var direction = distance > 1e-6f ? toTarget / distance : Vector3.UnitY;
        var reach = Math.Clamp(distance, MathF.Abs(upper - lower) + 1e-4f, upper + lower - 1e-4f);

        // The bend lies in the plane of the limb and the pole, on the pole's side.
        var side = pole - direction * Vector3.Dot(pole, direction);
        if (side.LengthSquared() < 1e-8f) side = Perpendicular(direction);
        side = Vector3.Normalize(side);

        var cosRoot = Math.Clamp((upper * upper + reach * reach - lower * lower) / (2f * upper * reach), -1f, 1f);
        var sinRoot = MathF.Sqrt(1f - cosRoot * cosRoot);
        var middle = root + direction * (upper * cosRoot) + side * (upper * sinRoot);
        return (middle, root + direction * reach);
    }

    private static Vector3 Perpendicular(Vector3 v)
    {
        var any = MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Cross(v, any);
    }
}
