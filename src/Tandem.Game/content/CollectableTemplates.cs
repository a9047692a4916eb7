/*
 * Defines the pick-ups as named templates, each with a function that builds the object in a given
 * scene. All chooses mesh, reach, colour, spin and halo, and Make assembles the shared parts
 * around them. Gem and Bolt build their meshes from hand-placed vertices and index triples, and
 * they run through MeshCache under a key. Once built, CollectableController moves and tints the
 * pick-up, and CollectDetector reacts to its tag.
 */
using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>
/// The three pick-ups: a small orb, a big gem and a boost bolt, each glowing, each with a trigger. The boost is the
/// one to steer for, so it is drawn large, inside a breathing halo that reads at a glance.
/// </summary>
internal static class CollectableTemplates
{
    public static IEnumerable<Template> All()
    {
        yield return new Template("Prefabs/Collectables/Collectable_2", s => Make(s, "Collectable_2", "Collectable",
            MeshCache.Get("Orb", () => MeshBuilder.Sphere(0.26f, 10, 6)), 0.45f, Color.FromBytes(193, 60, 60, 1), spin: 0f));
        yield return new Template("Prefabs/Collectables/Collectable_Big", s => Make(s, "Collectable_Big", "Collectable_Big",
            MeshCache.Get("Gem", () => Gem(0.5f)), 0.6f, Color.FromBytes(232, 70, 96, 1), spin: 90f));
        yield return new Template("Prefabs/Collectables/Collectable_Boost_1", s => Make(s, "Collectable_Boost_1", "Collectable_Boost",
            MeshCache.Get("Bolt", () => Bolt(1f)), 0.6f, Color.FromBytes(70, 170, 255, 1), spin: 140f, halo: 1.2f));
    }

    /// <summary>
    /// The tag must match the strings CollectDetector compares, since it selects the event raised.
    /// A spin or halo of 0 leaves that part out, as for the small orb, which has neither.
    /// </summary>
    private static GameObject Make(Scene scene, string name, string tag, Mesh mesh, float reach, Color color, float spin, float halo = 0f)
    {
        var root = scene.CreateObject(name);
        root.Tag = tag;
        root.AddComponent(new MeshFilter { Mesh = mesh });
        var renderer = root.AddComponent<MeshRenderer>();
        // Each pick-up gets its own material because CollectableController rewrites the colour
        // every frame; a shared one would tint them all together. White only lasts until that
        // controller starts.
        renderer.Material = new Material(ShaderKind.Glow, Color.White);
        root.AddComponent(new SphereCollider { Radius = reach, IsTrigger = true });
        // Kinematic and without gravity, so the controller's transform moves decide its path, not
        // the physics forces.
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new CollectableController { rend = renderer, endColor = color });
        if (spin > 0f) root.AddComponent(new Spinner { degreesPerSecond = spin });
        if (halo > 0f) Halo(scene, root, renderer, halo);
        return root;
    }

    /// <summary>A glowing shell around the pick-up, brightest at its outline, breathing; it takes the pick-up's colour.</summary>
    private static void Halo(Scene scene, GameObject root, MeshRenderer pickUp, float radius)
    {
        // As a child of the pick-up, the halo follows it and shrinks with it when a character
        // pulls it in.
        var halo = scene.CreateObject("Halo", root.Transform);
        halo.AddComponent(new MeshFilter { Mesh = MeshCache.Get("Glow Shell", () => MeshBuilder.Sphere(1f, 16, 10, flat: false)) });
        var shell = halo.AddComponent<MeshRenderer>();
        shell.Material = new Material(ShaderKind.Glow, Color.White);
        shell.Material.SetFloat("_Rim", 1.5f);
        halo.AddComponent(new GlowPulse { shell = shell, colorFrom = pickUp, size = new Vector3(radius, radius * 0.55f, radius), swell = 0.22f, beatsPerSecond = 2.2f });
    }

    /// <summary>A faceted gem: an octahedron stretched along Y.</summary>
    private static Mesh Gem(float size)
    {
        // Vertex 0 is the upper tip, 1 the lower tip, and the ring starts at 2. A size of 0.5 puts
        // the tips at 0.6 and -0.6.
        var positions = new List<Vector3> { new(0, size * 1.2f, 0), new(0, -size * 1.2f, 0) };
        const int sides = 6;
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            positions.Add(new Vector3(MathF.Cos(a) * size, 0, MathF.Sin(a) * size));
        }
        var indices = new List<int>();
        for (var i = 0; i < sides; i++)
        {
            var a = 2 + i;
            // The modulo closes the ring: for i = 5, a is 7 and b wraps back to 2.
            var b = 2 + (i + 1) % sides;
            // The lower triangle takes a and b in the opposite order, so both faces wind outward.
            indices.AddRange([0, b, a, 1, a, b]);
        }
        return MeshBuilder.Finish("Gem", positions, indices, flat: true);
    }

    /// <summary>A lightning bolt lying flat, thick enough to read from above.</summary>
    private static Mesh Bolt(float size)
    {
        Vector3[] outline =
        [
            new(0.15f, 0, -1f), new(-0.55f, 0, 0.1f), new(-0.05f, 0, 0.1f), new(-0.25f, 0, 1f),
            new(0.55f, 0, -0.15f), new(0.05f, 0, -0.15f),
        ];
        var positions = new List<Vector3>();
        var indices = new List<int>();
        var h = 0.18f;
        // Upper corners take indices 0 to 5 and their lower copies 6 to 11, so adding
        // outline.Length steps from one to the other.
        foreach (var p in outline) positions.Add(p * size + new Vector3(0, h, 0));
        foreach (var p in outline) positions.Add(p * size - new Vector3(0, h, 0));
        // The outline is concave, so a plain fan from corner 0 would fold over; these triples
        // follow the outline's order and must change with it.
        int[] top = [0, 1, 2, 0, 2, 5, 2, 3, 4, 2, 4, 5];
        foreach (var i in top) indices.Add(i);
        // Reading the list backwards flips the winding, so the underside faces down: the first
        // triple becomes 11, 10, 8.
        for (var i = top.Length - 1; i >= 0; i--) indices.Add(top[i] + outline.Length);
        for (var i = 0; i < outline.Length; i++)
        {
            var j = (i + 1) % outline.Length;
            indices.AddRange([i, j, i + outline.Length, i + outline.Length, j, j + outline.Length]);
        }
        return MeshBuilder.Finish("Bolt", positions, indices, flat: true);
    }
}
