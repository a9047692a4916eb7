/*
 * Tests how Transform turns local placement into world placement and back. Pair gives a parent and
 * child in their starting pose, for tests whose results can be worked out by hand; Chain gives
 * three posed levels for the test on stale values. That test applies one change to two equal
 * chains, of which only one was read beforehand, and expects both to read the same. Hand-worked
 * results are compared through Near, the twin chains exactly.
 */
namespace Tandem.Engine.Tests.Core;

/// <summary>World and local placement through parents that are moved, turned and scaled.</summary>
public sealed class TransformTests
{
    [Fact]
    public void A_child_sits_in_its_parents_frame_and_maps_back()
    {
        var (parent, child) = Pair();
        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = Blend.AboutY(90f);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(1, 1, 0);
        child.LocalRotation = Blend.AboutY(90f);

        // (1, 1, 0) scaled by 2 is (2, 2, 0); turned 90° about Y it is (0, 2, -2); then moved by the parent.
        Near(new Vector3(1, 4, 1), child.Position);
        Near(new Vector3(1, 4, 1), parent.TransformPoint(child.LocalPosition));
        // The inverse undoes the steps in reverse: (1, 4, 1) less the parent's position is (0, 2,
        // -2), turned back it is (2, 2, 0), and halved it is (1, 1, 0).
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        Near(Vector3.Transform(Vector3.Zero, child.LocalToWorld), child.Position);
        // Two quarter turns: the child faces back along -Z.
        Near(new Vector3(0, 0, -1), child.Forward);
        // The child's own scale was never set, so only the parent's factor of 2 shows.
        Assert.Equal(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void Setting_world_values_under_a_parent_keeps_them_in_world_space()
    {
        var (parent, child) = Pair();
        parent.Position = new Vector3(0, 10, 0);
        parent.Rotation = Blend.AboutY(30f);
        parent.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);

        // A world value has to be stored through the parent's inverse: the local Y, for one,
        // becomes (4 - 10) / 0.5 = -12.
        child.Position = new Vector3(3, 4, 5);
        child.Rotation = Blend.AboutY(75f);

        Near(new Vector3(3, 4, 5), child.Position);
        Assert.True(Quaternion.Dot(Blend.AboutY(75f), child.Rotation) > 0.99999f);
        // The parent already gives 30° of the 75°, which leaves 45° for the child.
        Assert.True(Quaternion.Dot(Blend.AboutY(45f), child.LocalRotation) > 0.99999f);

        // Moving the parent carries the child.
        parent.Position += new Vector3(0, -1, 0);
        Near(new Vector3(3, 3, 5), child.Position);
    }

    /// <summary>
    /// Each row holds the angles in degrees about X, Y and Z, then the expected up, then the
    /// expected forward. Unturned, up is +Y and forward is +Z; 90° about X takes up to +Z and
    /// forward to -Y.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 90f, -1f, 0f, 0f, 0f, 0f, 1f)]
    public void Up_and_forward_follow_the_rotation(float x, float y, float z, float ux, float uy, float uz, float fx, float fy, float fz)
    {
        var (t, _) = Pair();
        t.Rotation = Blend.Euler(x, y, z);

        Near(new Vector3(ux, uy, uz), t.Up);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_only_when_asked()
    {
        var (parent, child) = Pair();
        parent.Position = new Vector3(5, 0, 0);
        child.SetParent(null);
        child.Position = new Vector3(1, 1, 1);

        // The world place stays, so the local one has to change: (1, 1, 1) less the parent's (5,
        // 0, 0) is (-4, 1, 1).
        child.SetParent(parent, keepWorld: true);
        Near(new Vector3(1, 1, 1), child.Position);
        Near(new Vector3(-4, 1, 1), child.LocalPosition);

        child.SetParent(null);
        // Letting go without keepWorld turned the local (-4, 1, 1) into the world place, so the
        // child is put back before the second case.
        child.Position = new Vector3(1, 1, 1);
        // By default the local values stay and the world place moves: (1, 1, 1) becomes (6, 1, 1).
        child.SetParent(parent);
        Near(new Vector3(1, 1, 1), child.LocalPosition);
        Near(new Vector3(6, 1, 1), child.Position);
        Assert.Same(parent, child.Parent);
        // The child was hung here more than once and must still be listed only once.
        Assert.Single(parent.Children);
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below. That switch has no default, so
    /// a name without a case would change neither chain and the comparison would pass without
    /// testing anything.
    /// </summary>
    public static TheoryData<string> ChangesAbove => new()
    {
        "top moved", "top turned", "top scaled", "middle moved", "middle turned", "middle scaled", "middle let go",
        "middle hung under another", "middle hung under another in place", "leaf moved in world",
    };

    /// <summary>
    /// A chain whose world values were read before a change reads, after it, exactly what a twin chain never read
    /// before gives: nothing seen earlier is kept past a change above or at it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesAbove))]
    public void World_values_read_before_a_change_above_are_worked_out_afresh(string change)
    {
        Transform[] read = [], fresh = [];
        Transform? other = null;
        TestScenes.Load(s =>
        {
            read = Chain(s, "read");
            fresh = Chain(s, "fresh");
            other = s.CreateObject("other").Transform;
            other.Position = new Vector3(-2, 7, 1);
            other.Rotation = Blend.AboutY(-35f);
        });
        // Reads the world values of one chain only, so anything a Transform keeps from a read is
        // in place before the change.
        foreach (var t in read) _ = (t.Position, t.Rotation, t.LossyScale);

        foreach (var chain in new[] { read, fresh })
        {
            var (top, middle, leaf) = (chain[0], chain[1], chain[2]);
            switch (change)
            {
                case "top moved": top.Position += new Vector3(0.5f, -3f, 2f); break;
                case "top turned": top.Rotation = Blend.AboutY(71f); break;
                case "top scaled": top.LocalScale = new Vector3(0.5f, 2f, 1.5f); break;
                case "middle moved": middle.LocalPosition = new Vector3(0, 4, -1); break;
                case "middle turned": middle.LocalRotation = Blend.AboutY(-20f); break;
                case "middle scaled": middle.LocalScale = new Vector3(3f, 3f, 3f); break;
                case "middle let go": middle.SetParent(null); break;
                // Both chains end up under the same other object, so their results stay
                // comparable.
                case "middle hung under another": middle.SetParent(other); break;
                case "middle hung under another in place": middle.SetParent(other, keepWorld: true); break;
                case "leaf moved in world": leaf.Position = new Vector3(9, 9, 9); break;
            }
        }

        for (var i = 0; i < read.Length; i++)
        {
            // Compared without a tolerance: both chains go through the same arithmetic, so even
            // the last bit has to agree.
            Assert.Equal(fresh[i].Position, read[i].Position);
            Assert.Equal(fresh[i].Rotation, read[i].Rotation);
            Assert.Equal(fresh[i].LossyScale, read[i].LossyScale);
        }
    }

    /// <summary>
    /// Each level gets its own offset or turn, and the top an uneven scale, so a level left out of
    /// the sum changes the result. The turns are all about Y and add up to 40 + 15 + 5 = 60° at the
    /// leaf.
    /// </summary>
    private static Transform[] Chain(Scene s, string name)
    {
        var top = s.CreateObject($"{name} top").Transform;
        var middle = s.CreateObject($"{name} middle", top).Transform;
        var leaf = s.CreateObject($"{name} leaf", middle).Transform;
        top.Position = new Vector3(1, 2, 3);
        top.Rotation = Blend.AboutY(40f);
        top.LocalScale = new Vector3(2, 1, 2);
        middle.LocalPosition = new Vector3(0.5f, 1, 0);
        middle.LocalRotation = Blend.AboutY(15f);
        leaf.LocalPosition = new Vector3(0, 0, 1.25f);
        leaf.LocalRotation = Blend.AboutY(5f);
        return [top, middle, leaf];
    }

    /// <summary>
    /// Both variables are filled by the build callback, which has run by the time Load returns; the
    /// null-forgiving marks rest on that.
    /// </summary>
    private static (Transform Parent, Transform Child) Pair()
    {
        Transform? parent = null, child = null;
        TestScenes.Load(s =>
        {
            parent = s.CreateObject("parent").Transform;
            child = s.CreateObject("child", parent).Transform;
        });
        return (parent!, child!);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
