/*
 * Tests the ways of finding things: scene lookups by tag and type, Transform.Find among children,
 * and Resources by path. The scene tests build a small tree in a callback, keep references to its
 * objects, then switch, destroy or retag them and compare the answers with those references.
 * Instantiate is tested here as well, since it turns a Template into objects of the active scene.
 */
namespace Tandem.Engine.Tests.Core;

/// <summary>Finding objects: by tag, by type, by child name, and templates and resources by path.</summary>
public sealed class SceneLookupTests
{
    [Fact]
    public void Tag_lookups_skip_inactive_and_destroyed_objects_and_follow_creation_order()
    {
        GameObject[] o = [];
        var engine = TestScenes.Load(s =>
        {
            o = [s.CreateObject("first"), s.CreateObject("hidden"), s.CreateObject("gone"), s.CreateObject("second"), s.CreateObject("third")];
            // Tagged out of creation order: the lookups must still answer in creation order.
            o[4].Tag = "Obstacle";
            o[3].Tag = "Obstacle";
            o[2].Tag = "Obstacle";
            o[1].Tag = "Obstacle";
            o[0].Tag = "Obstacle";
            o[1].SetActive(false);
        });
        // No Tick runs before the next two lookups, so a destroyed object must drop out at once
        // and not at the end of the frame.
        engine.ActiveScene.Destroy(o[2]);

        Assert.Same(o[0], engine.ActiveScene.FindWithTag("Obstacle"));
        Assert.Equal(["first", "second", "third"], engine.ActiveScene.FindGameObjectsWithTag("Obstacle").Select(x => x.Name));

        o[0].Tag = "Untagged";
        engine.Tick(TestScenes.Frame60);
        // With the first object untagged, the second inactive and the third destroyed, o[3] is the
        // earliest one left.
        Assert.Same(o[3], engine.ActiveScene.FindWithTag("Obstacle"));
        // Without a match the single lookup gives null and the plural one an empty result.
        Assert.Null(engine.ActiveScene.FindWithTag("Nothing"));
        Assert.Empty(engine.ActiveScene.FindGameObjectsWithTag("Nothing"));
    }

    [Fact]
    public void An_inactive_parent_hides_its_children_from_lookups()
    {
        GameObject? parent = null;
        var engine = TestScenes.Load(s =>
        {
            parent = s.CreateObject("parent");
            var child = s.CreateObject("child", parent.Transform);
            child.Tag = "Player";
            child.AddComponent<Host>();
        });

        // The child's own active state is not touched: it is hidden through its parent alone, and
        // comes back with the parent without a Tick.
        parent!.SetActive(false);
        Assert.Null(engine.ActiveScene.FindWithTag("Player"));
        Assert.Null(engine.ActiveScene.FindFirstOfType<Host>());

        parent.SetActive(true);
        Assert.NotNull(engine.ActiveScene.FindWithTag("Player"));
        Assert.NotNull(engine.ActiveScene.FindFirstOfType<Host>());
    }

    [Fact]
    public void First_of_type_follows_object_creation_order_and_skips_the_dead()
    {
        Host[] hosts = [];
        var engine = TestScenes.Load(s =>
        {
            var root = s.CreateObject("root");
            var child = s.CreateObject("child", root.Transform);
            var other = s.CreateObject("other");
            // Components added child first, as a template that wires its leaves first would.
            var childHost = child.AddComponent<Host>();
            var rootHost = root.AddComponent<Host>();
            // Listed in object order (root, child, other), while the components were added in the
            // order child, root, other. A lookup that went by component order would return
            // hosts[1] first.
            hosts = [rootHost, childHost, other.AddComponent<Host>()];
        });

        Assert.Same(hosts[0], engine.ActiveScene.FindFirstOfType<Host>());
        hosts[0].GameObject.SetActive(false);
        // Turning the root off also hides the Host on its child, so the answer passes over
        // hosts[1] and lands on hosts[2].
        Assert.Same(hosts[2], engine.ActiveScene.FindFirstOfType<Host>());
        engine.ActiveScene.Destroy(hosts[2].GameObject);
        Assert.Null(engine.ActiveScene.FindFirstOfType<Host>());
        Assert.Null(engine.ActiveScene.FindFirstOfType<CallRecorder>());
    }

    [Fact]
    public void Transform_find_looks_only_at_direct_children_by_name()
    {
        Transform? rig = null;
        TestScenes.Load(s =>
        {
            rig = s.CreateObject("rig").Transform;
            var arm = s.CreateObject("Arm", rig);
            s.CreateObject("Hand", arm.Transform);
            s.CreateObject("Leg", rig);
        });

        Assert.Equal("Arm", rig!.Find("Arm")?.GameObject.Name);
        Assert.Equal("Leg", rig.Find("Leg")?.GameObject.Name);
        // Hand is a grandchild of the rig, so it is found only by a second Find from Arm, as in
        // the next line.
        Assert.Null(rig.Find("Hand"));
        Assert.Equal("Hand", rig.Find("Arm")!.Find("Hand")?.GameObject.Name);
        // Names match by exact case.
        Assert.Null(rig.Find("arm"));
    }

    [Fact]
    public void Instantiate_places_the_root_and_carries_its_children_along()
    {
        // The callback builds the tree and returns its root, the object that Instantiate places;
        // the blade is set only relative to that root.
        var template = new Template("Prefabs/Obstacles/Obstacle_1", s =>
        {
            var root = s.CreateObject("Obstacle_1");
            var blade = s.CreateObject("Blade", root.Transform);
            blade.Transform.LocalPosition = new Vector3(1, 0, 0);
            return root;
        });
        var (engine, host) = TestScenes.WithHost();
        var turn = Blend.AboutY(90f);

        var made = host.Instantiate(template, new Vector3(0, -50, 0), turn);

        Assert.Equal(new Vector3(0, -50, 0), made.Transform.Position);
        // The dot product of two equal unit quaternions is 1, so the margin only allows for
        // rounding.
        Assert.True(Quaternion.Dot(turn, made.Transform.Rotation) > 0.99999f);
        // The blade's local (1, 0, 0) turned 90° about Y is (0, 0, -1); the root's (0, -50, 0) is
        // then added.
        AssertNear(new Vector3(0, -50, -1), made.Transform.Find("Blade")!.Position);
        Assert.Same(engine.ActiveScene, made.Scene);
    }

    [Fact]
    public void Resources_give_null_for_an_unknown_path_or_another_type()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var template = new Template("Prefabs/Collect/Small", s => s.CreateObject("Small"));
        // A template is registered under its own path, while any other resource is given one in
        // the call.
        engine.Resources.Register(template);
        engine.Resources.Register("Sounds/Hit", "a clip stand-in");

        Assert.Same(template, engine.Resources.Load<Template>("Prefabs/Collect/Small"));
        Assert.Null(engine.Resources.Load<Template>("Prefabs/Collect/Big"));
        // The path is known but holds a string, so the wrong type gives null and not a cast error.
        // The next line asks the other way round.
        Assert.Null(engine.Resources.Load<Template>("Sounds/Hit"));
        Assert.Null(engine.Resources.Load<string>("Prefabs/Collect/Small"));
        Assert.Null(engine.Resources.Load<Template>("prefabs/collect/small"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
