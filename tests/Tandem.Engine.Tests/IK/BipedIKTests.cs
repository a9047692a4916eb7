/*
 * Tests the two-bone solver by itself, then the BipedIK component that moves a whole figure.
 * TwoBone.Solve takes a root, a target, two bone lengths and a pole, and returns the middle and
 * end points, so lengths and reach can be measured directly. The figure test sets the component up
 * in a scene, lets a Tick apply it, and works the joints back out from the bones' placement.
 */
using Tandem.Engine.IK;

namespace Tandem.Engine.Tests.IK;

/// <summary>The limb solve keeps its bones' lengths, reaches what it can, and bends toward its pole; the figure follows its effector.</summary>
public class BipedIKTests
{
    [Theory]
    [InlineData(0.6f, 0.2f, 0f)]
    [InlineData(0.3f, -0.5f, 0.2f)]
    [InlineData(0.05f, 0.05f, 0.05f)]
    public void A_target_within_reach_is_reached_with_both_bones_kept(float x, float y, float z)
    {
        var root = new Vector3(1, 2, 3);
        var target = root + new Vector3(x, y, z);
        var (middle, end) = TwoBone.Solve(root, target, 0.5f, 0.4f, Vector3.UnitZ);

        Assert.Equal(0.5f, Vector3.Distance(root, middle), 3);
        Assert.Equal(0.4f, Vector3.Distance(middle, end), 3);
        // Bones of 0.5 and 0.4 cannot fold closer than 0.1. The third target is only about 0.087
        // away, so there only the bone lengths are checked.
        if (Vector3.Distance(root, target) > 0.11f) Assert.True(Vector3.Distance(end, target) < 1e-3f);
    }

    [Fact]
    public void Out_of_reach_the_limb_straightens_toward_the_target_and_bends_toward_its_pole()
    {
        var (middle, end) = TwoBone.Solve(Vector3.Zero, new Vector3(0, 5, 0), 0.5f, 0.4f, Vector3.UnitX);
        Assert.Equal(0.9f, end.Y, 2);
        // Stretched to nearly 0.9, the limb has hardly any bend left, even with a pole along X.
        Assert.True(MathF.Abs(middle.X) < 0.05f);

        var (bent, _) = TwoBone.Solve(Vector3.Zero, new Vector3(0, 0.6f, 0), 0.5f, 0.4f, -Vector3.UnitX);
        // At a distance of 0.6 the middle lies 0.375 along the line and about 0.33 to the side,
        // here toward -X.
        Assert.True(bent.X < -0.1f);
    }

    [Fact]
    public void The_body_follows_its_effector_by_the_weight_and_the_feet_stay_on_their_targets()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        BipedIK? ik = null;
        Transform? pelvis = null, foot = null, upper = null, lower = null;
        engine.AddScene("figure", s =>
        {
            var root = s.CreateObject("figure");
            pelvis = s.CreateObject("pelvis", root.Transform).Transform;
            upper = s.CreateObject("thigh", root.Transform).Transform;
            // The bones are placed by their centres: with the hip at 0 and bones 0.5 long, these
            // are -0.25 and -0.75, a straight leg down to the foot at -1.
            upper.LocalPosition = new Vector3(0, -0.25f, 0);
            upper.LocalRotation = Blend.FromUpTo(-Vector3.UnitY);
            lower = s.CreateObject("shin", root.Transform).Transform;
            lower.LocalPosition = new Vector3(0, -0.75f, 0);
            lower.LocalRotation = Blend.FromUpTo(-Vector3.UnitY);
            foot = s.CreateObject("foot target", root.Transform).Transform;
            foot.LocalPosition = new Vector3(0, -1f, 0);
            var target = s.CreateObject("body target", root.Transform).Transform;
            target.LocalPosition = new Vector3(0, -0.5f, 0);
            ik = root.AddComponent<BipedIK>();
            ik.BodyTarget = target;
            ik.AddBodyPart(pelvis);
            ik.AddLimb(upper, lower, Vector3.Zero, 0.5f, 0.5f, Vector3.UnitZ, foot);
        });
        engine.LoadScene("figure");

        ik!.BodyPositionWeight = 0.5f;
        engine.Tick(1f / 60);
        // Half the weight takes the pelvis half of the way from 0 to the target at -0.5.
        Assert.Equal(-0.25f, pelvis!.LocalPosition.Y, 4);
        // The thigh's position is the midpoint of hip and knee, so the knee is twice that less the
        // hip, which sank to -0.25 with the pelvis.
        var knee = upper!.LocalPosition * 2f - new Vector3(0, -0.25f, 0);
        Assert.True(knee.Z > 0.05f, "the knee bends toward its pole");
        // The shin's local Y runs along the bone, so half its length from the centre gives the end
        // at the foot.
        var shinEnd = lower!.LocalPosition + Vector3.Transform(Vector3.UnitY, lower.LocalRotation) * 0.25f;
        Assert.True(Vector3.Distance(shinEnd, foot!.LocalPosition) < 1e-3f);

        ik.Enabled = false;
        ik.BodyPositionWeight = 1f;
        engine.Tick(1f / 60);
        // At full weight the pelvis would go to -0.5; staying put shows that a disabled component
        // no longer writes.
        Assert.Equal(-0.25f, pelvis.LocalPosition.Y, 4);
    }
}
