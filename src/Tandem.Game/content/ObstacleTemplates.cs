using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>
/// The seventeen obstacle templates. The pair hangs as a line through the tunnel's axis, its two characters
/// reaching from about 1.05 to 3.8 from the axis, with an empty gap around the axis itself; so every obstacle leaves
/// some rig angle free (the rings only in the hug pose, whose bodies draw in inside their hole). The hug also draws
/// the heads and forearms in across the axis, so no obstacle reaches inside <see cref="AxisClear"/>: a hugging pair,
/// held in the hug for a whole boost, always has some angle that passes.
/// </summary>
internal static class ObstacleTemplates
{
    public const string Folder = "Prefabs/Obstacles/";

    /// <summary>Where the three rings' holes begin: the hug pose fits inside, the resting pose does not.</summary>
    public const float RingHole = 2.9f;

    /// <summary>
    /// How far from the axis every obstacle keeps: the hug's heads and forearms reach no further out than 0.8 (their
    /// hands cross at the centre), and the resting heads come no nearer than 1.05.
    /// </summary>
    public const float AxisClear = 1f;

    public static IEnumerable<Template> All()
    {
        yield return Make("Obstacle_1", Block);
        yield return Make("Obstacle_Middle_1", HalfBar);
        yield return Make("Obstacle_Big_1", s => FullBar(s, "Obstacle_Big_1", 1f, 0, 0));
        yield return Make("Obstacle_Big_Rot_1", s => FullBar(s, "Obstacle_Big_Rot_1", 2f, 38f, 1));
        yield return Make("Obstacle_Big_Rot_2", s => FullBar(s, "Obstacle_Big_Rot_2", 2f, 38f, -1));
        yield return Make("Obstacle_Big_Rot_fast_1", s => FullBar(s, "Obstacle_Big_Rot_fast_1", 3f, 85f, 1));
        yield return Make("Obstacle_Big_Rot_fast_2", s => FullBar(s, "Obstacle_Big_Rot_fast_2", 3f, 85f, -1));
        yield return Make("Obstacle_Big_2", s => TwinBars(s, "Obstacle_Big_2", 2f, 0, 0));
        yield return Make("Obstacle_Big_2_Rot_1", s => TwinBars(s, "Obstacle_Big_2_Rot_1", 3f, 30f, 1));
        yield return Make("Obstacle_Big_2_Rot_2", s => TwinBars(s, "Obstacle_Big_2_Rot_2", 3f, 30f, -1));
        yield return Make("Obstacle_PikeBall_1", s => PikeBalls(s, "Obstacle_PikeBall_1", 1));
        yield return Make("Obstacle_PikeBall_2", s => PikeBalls(s, "Obstacle_PikeBall_2", -1));
        yield return Make("Obstacle_SinglePikeBall_1", s => SinglePikeBall(s, "Obstacle_SinglePikeBall_1", 1.0f));
        yield return Make("Obstacle_SinglePikeBall_Small_1", s => SinglePikeBall(s, "Obstacle_SinglePikeBall_Small_1", 0.62f));
        yield return Make("Obstacle_VanillaRing_1", VanillaRing);
        yield return Make("Obstacle_Big_Ring_1", BigRing);
        yield return Make("Obstacle_Ring_Tunnel_1", RingTunnel);
    }

    private static Template Make(string name, Func<Scene, GameObject> build) => new(Folder + name, build);

    /// <summary>A block standing on one ring point (placed with the point's own rotation).</summary>
    private static GameObject Block(Scene scene) =>
        ObstacleKit.Root(scene, "Obstacle_1", 1f, MeshCache.Get("Block", () => MeshBuilder.Box(new Vector3(1.3f, 0.7f, 1.3f), "Block")),
            ObstacleKit.Box(new Vector3(1.3f, 0.7f, 1.3f)));

    /// <summary>A bar from near the axis out to one side: turn the pair across it.</summary>
    private static GameObject HalfBar(Scene scene)
    {
        var size = new Vector3(1.1f, 0.6f, 5.3f - AxisClear);
        return ObstacleKit.Root(scene, "Obstacle_Middle_1", 1f, ArmMesh("Half Bar", size), ArmBox(size));
    }

    /// <summary>
    /// A bar right across the tunnel, open in the middle: the pair passes at right angles to it, resting or hugging.
    /// The root is one arm and carries the score; the other arm is a part turned half a turn about the axis.
    /// </summary>
    private static GameObject FullBar(Scene scene, string name, float score, float spin, int direction)
    {
        var size = new Vector3(1.3f, 0.6f, 5.25f - AxisClear);
        var arm = ArmMesh("Long Bar", size);
        var root = ObstacleKit.Root(scene, name, score, arm, ArmBox(size));
        ObstacleKit.Opposite(scene, root, name + " Arm B", arm, ArmBox(size));
        if (spin > 0f) ObstacleKit.Spin(root, spin, direction);
        return root;
    }

    /// <summary>Two parallel bars either side of the axis: the pair passes lying between them. The root is bar A.</summary>
    private static GameObject TwinBars(Scene scene, string name, float score, float spin, int direction)
    {
        var size = new Vector3(10.5f, 0.6f, 0.9f);
        var centre = new Vector3(0, 0, 2.55f);
        var bar = MeshCache.Get("Twin Bar", () => MeshBuilder.Combine("Twin Bar", (MeshBuilder.Box(size), Matrix4x4.CreateTranslation(centre))));
        var root = ObstacleKit.Root(scene, name, score, bar, ObstacleKit.Box(size, centre));
        ObstacleKit.Opposite(scene, root, name + " Bar B", bar, ObstacleKit.Box(size, centre));
        if (spin > 0f) ObstacleKit.Spin(root, spin, direction);
        return root;
    }

    /// <summary>Two spiked balls on opposite sides of the axis, turning together about it. The root is ball A.</summary>
    private static GameObject PikeBalls(Scene scene, string name, int direction)
    {
        var centre = new Vector3(0, 0, 2.5f);
        var ball = MeshCache.Get("Pike Ball", () => MeshBuilder.Combine("Pike Ball",
            (ObstacleShapes.SpikedBall(0.85f, 0.5f), Matrix4x4.CreateTranslation(centre))));
        var root = ObstacleKit.Root(scene, name, 2f, ball, ObstacleKit.Sphere(1.0f, centre));
        ObstacleKit.Opposite(scene, root, name + " Ball B", ball, ObstacleKit.Sphere(1.0f, centre));
        ObstacleKit.Spin(root, 55f, direction);
        return root;
    }

    /// <summary>A bar's arm along +Z, from <see cref="AxisClear"/> out: <paramref name="size"/> is its full extent.</summary>
    private static Mesh ArmMesh(string name, Vector3 size) =>
        MeshCache.Get(name, () => MeshBuilder.Combine(name, (MeshBuilder.Box(size), Matrix4x4.CreateTranslation(ArmCentre(size)))));

    private static Action<GameObject> ArmBox(Vector3 size) => ObstacleKit.Box(size, ArmCentre(size));

    private static Vector3 ArmCentre(Vector3 size) => new(0, 0, AxisClear + size.Z * 0.5f);

    /// <summary>One spiked ball standing on one ring point.</summary>
    private static GameObject SinglePikeBall(Scene scene, string name, float radius) =>
        ObstacleKit.Root(scene, name, 1f, MeshCache.Get(name, () => ObstacleShapes.SpikedBall(radius * 0.85f, radius * 0.55f)),
            ObstacleKit.Sphere(radius * 1.1f));

    private static GameObject VanillaRing(Scene scene) =>
        ObstacleKit.Ring(scene, "Obstacle_VanillaRing_1", 2f, MeshCache.Get("Arc 3.7 0.55", () => ObstacleShapes.BandArc(RingHole, 3.7f, 0.55f, 12)), RingHole, 3.7f, 0.55f, 12);

    private static GameObject BigRing(Scene scene) =>
        ObstacleKit.Ring(scene, "Obstacle_Big_Ring_1", 3f, MeshCache.Get("Arc 6.2 0.7", () => ObstacleShapes.BandArc(RingHole, 6.2f, 0.7f, 12)), RingHole, 6.2f, 0.7f, 12);

    private static GameObject RingTunnel(Scene scene) =>
        ObstacleKit.Ring(scene, "Obstacle_Ring_Tunnel_1", 4f, MeshCache.Get("Arc 3.5 4.5", () => ObstacleShapes.BandArc(RingHole, 3.5f, 4.5f, 12)), RingHole, 3.5f, 4.5f, 12);
}
