using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>
/// How an obstacle template is put together: a root carrying the controller, and parts, each a mesh with
/// colliders that match it, a kinematic body and a fade, all tagged "Obstacle".
/// </summary>
internal static class ObstacleKit
{
    /// <summary>The root object: the controller, its own mesh and colliders, a kinematic body, a fade.</summary>
    public static GameObject Root(Scene scene, string name, float score, Mesh mesh, Action<GameObject> colliders)
    {
        var root = scene.CreateObject(name);
        root.Tag = "Obstacle";
        root.AddComponent(new ObstacleController { obstacleScore = score });
        Dress(root, mesh, colliders);
        return root;
    }

    /// <summary>A child part of the obstacle, placed in the root's frame.</summary>
    public static GameObject Part(Scene scene, GameObject root, string name, Mesh mesh, Vector3 position, Quaternion rotation,
        Action<GameObject> colliders)
    {
        var part = scene.CreateObject(name, root.Transform);
        part.Tag = "Obstacle";
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = rotation;
        Dress(part, mesh, colliders);
        return part;
    }

    /// <summary>
    /// The other side of an obstacle that is the same both ways across the axis: the root's own shape, as a part
    /// turned half a turn about the axis (so it spins with the root and falls on its own when the obstacle collapses).
    /// </summary>
    public static GameObject Opposite(Scene scene, GameObject root, string name, Mesh mesh, Action<GameObject> colliders) =>
        Part(scene, root, name, mesh, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), colliders);

    public static void Spin(GameObject obj, float degreesPerSecond, int direction) =>
        obj.AddComponent(new ObstacleRotator { rotateSpeed = degreesPerSecond, rotateDirection = direction });

    public static Action<GameObject> Box(Vector3 size, Vector3 center = default) =>
        obj => obj.AddComponent(new BoxCollider { Size = size, Center = center });

    public static Action<GameObject> Sphere(float radius, Vector3 center = default) =>
        obj => obj.AddComponent(new SphereCollider { Radius = radius, Center = center });

    /// <summary>
    /// A round band as <paramref name="segments"/> arc parts: the root is the arc at angle 0 and the others are
    /// children turned about the axis, so each arc has its own box and falls on its own when the ring collapses.
    /// </summary>
    public static GameObject Ring(Scene scene, string name, float score, Mesh arc, float inner, float outer, float height, int segments)
    {
        var mid = (inner + outer) * 0.5f;
        // Each box spans its arc at the outer edge, so neighbours overlap and leave no gap to slip through.
        var length = 2f * outer * MathF.Tan(MathF.PI / segments);
        var box = Box(new Vector3(length, height, outer - inner), new Vector3(0, 0, mid));
        var root = Root(scene, name, score, arc, box);
        for (var i = 1; i < segments; i++)
            Part(scene, root, $"{name} Arc {i}", arc, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / segments), box);
        return root;
    }

    private static void Dress(GameObject obj, Mesh mesh, Action<GameObject> colliders)
    {
        obj.AddComponent(new MeshFilter { Mesh = mesh });
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material(ShaderKind.Lit, Color.White);
        // The mesh's colours carry smooth normals for the soft rim, not a tint.
        renderer.Material.SetFloat("_SmoothNormals", 1f);
        obj.AddComponent<MergeSmoothingGroup>();
        colliders(obj);
        obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 2f });
        obj.AddComponent<ObstacleFadeOut>();
    }
}
