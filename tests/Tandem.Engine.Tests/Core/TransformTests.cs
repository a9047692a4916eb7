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
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        Near(Vector3.Transform(Vector3.Zero, child.LocalToWorld), child.Position);
        // Two quarter turns: the child faces back along -Z.
        Near(new Vector3(0, 0, -1), child.Forward);
        Assert.Equal(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void Setting_world_values_under_a_parent_keeps_them_in_world_space()
    {
        var (parent, child) = Pair();
        parent.Position = new Vector3(0, 10, 0);
        parent.Rotation = Blend.AboutY(30f);
        parent.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);

        child.Position = new Vector3(3, 4, 5);
        child.Rotation = Blend.AboutY(75f);

        Near(new Vector3(3, 4, 5), child.Position);
        Assert.True(Quaternion.Dot(Blend.AboutY(75f), child.Rotation) > 0.99999f);
        Assert.True(Quaternion.Dot(Blend.AboutY(45f), child.LocalRotation) > 0.99999f);

        // Moving the parent carries the child.
        parent.Position += new Vector3(0, -1, 0);
        Near(new Vector3(3, 3, 5), child.Position);
    }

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

        child.SetParent(parent, keepWorld: true);
        Near(new Vector3(1, 1, 1), child.Position);
        Near(new Vector3(-4, 1, 1), child.LocalPosition);

        child.SetParent(null);
        child.Position = new Vector3(1, 1, 1);
        child.SetParent(parent);
        Near(new Vector3(1, 1, 1), child.LocalPosition);
        Near(new Vector3(6, 1, 1), child.Position);
        Assert.Same(parent, child.Parent);
        Assert.Single(parent.Children);
    }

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
