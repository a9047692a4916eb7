/*
 * Checks how MergeSmoothingGroup gives all vertices at one corner a common normal. createGroups
 * turns positions into lists of vertex indices, and getAverageNormalsAsColors takes the normals
 * with those lists and returns one colour per vertex. The earlier tests call the two directly on
 * small inputs; the last two let the engine wake the component, first on a mesh shared by two
 * objects and then on an obstacle spawned from its template.
 */
using Tandem.Engine.Rendering;
using Tandem.Game.Presentation;

namespace Tandem.Game.Tests.PresentationTests;

/// <summary>Corners found by position, their normals averaged into the vertex colours, once, on the shared mesh.</summary>
public class SmoothingGroupTests
{
    [Fact]
    public void A_hard_edged_cube_gets_eight_corners_each_coloured_with_its_diagonal()
    {
        var cube = MeshBuilder.Box(new Vector3(2f, 2f, 2f));
        // Six faces with four vertices each: every corner position occurs three times, once per
        // face, which is why the groups below hold three indices.
        Assert.Equal(24, cube.Positions.Length);

        var groups = MergeSmoothingGroup.createGroups(cube.Positions);
        var colors = MergeSmoothingGroup.getAverageNormalsAsColors(cube.Normals, groups);

        Assert.Equal(8, groups.Count);
        Assert.All(groups, g =>
        {
            Assert.Equal(3, g.Count);
            Assert.Equal(g.Order(), g);
        });
        // Groups come in the order of their first vertex.
        Assert.Equal(groups.Select(g => g[0]).Order(), groups.Select(g => g[0]));
        for (var i = 0; i < colors.Length; i++)
        {
            // The box is centred on the origin, so a corner's direction is also the average of its
            // three face normals: (1,0,0), (0,1,0) and (0,0,1) sum to (1,1,1), which normalises to
            // 0.57735 (1/√3) per axis. Channels keep their sign, so corners on a negative side
            // hold negative colour values.
            var corner = Vector3.Normalize(cube.Positions[i]);
            Assert.Equal(corner.X, colors[i].R, 5);
            Assert.Equal(corner.Y, colors[i].G, 5);
            Assert.Equal(corner.Z, colors[i].B, 5);
            Assert.Equal(1f, colors[i].A);
            Assert.Equal(0.57735f, MathF.Abs(colors[i].R), 4);
        }
    }

    [Fact]
    public void Distinct_vertices_each_keep_their_own_normal_normalised()
    {
        Vector3[] positions = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
        // None of these has unit length, so a group of one must still be normalised: (1, 2, 2) has
        // length 3 and becomes (1/3, 2/3, 2/3).
        Vector3[] normals = [new(0, 3, 0), new(2, 2, 0), new(0, 0, -5), new(1, 2, 2)];

        var groups = MergeSmoothingGroup.createGroups(positions);
        var colors = MergeSmoothingGroup.getAverageNormalsAsColors(normals, groups);

        Assert.Equal(new[] { 0, 1, 2, 3 }, groups.Select(g => g.Single()));
        for (var i = 0; i < normals.Length; i++)
        {
            var n = Vector3.Normalize(normals[i]);
            Assert.Equal(new Color(n.X, n.Y, n.Z, 1f), colors[i]);
        }
    }

    [Fact]
    public void Normals_that_cancel_give_a_zero_normal_with_full_alpha()
    {
        Vector3[] positions = [new(1, 0, 1), new(1, 0, 1)];
        // The sum is exactly zero, and dividing it by its own length would put NaN in the colours;
        // black with alpha 1 is expected instead.
        Vector3[] normals = [Vector3.UnitY, -Vector3.UnitY];

        var colors = MergeSmoothingGroup.getAverageNormalsAsColors(normals, MergeSmoothingGroup.createGroups(positions));

        Assert.Equal(new[] { new Color(0, 0, 0, 1), new Color(0, 0, 0, 1) }, colors);
    }

    [Theory]
    // Within 1e-5 of the first vertex joins it; a vertex is never measured against later members.
    [InlineData(0.8e-5f, 1.6e-5f, "0 1|2")]
    [InlineData(0.8e-5f, 0.9e-5f, "0 1 2")]
    [InlineData(1.1e-5f, 2.0e-5f, "0|1 2")]
    public void Membership_is_decided_against_the_first_vertex_of_a_group(float second, float third, string expected)
    {
        // In the first case the third vertex lies 0.8e-5 from the second but 1.6e-5 from the
        // first, so it starts its own group. In the last case the second vertex is too far out and
        // starts a group, which the third joins at a distance of 0.9e-5.
        Vector3[] positions = [Vector3.Zero, new(second, 0, 0), new(third, 0, 0)];

        var groups = MergeSmoothingGroup.createGroups(positions);

        Assert.Equal(expected, string.Join("|", groups.Select(g => string.Join(" ", g))));
    }

    [Fact]
    public void No_positions_give_no_groups() => Assert.Empty(MergeSmoothingGroup.createGroups([]));

    [Fact]
    public void On_waking_it_colours_the_shared_mesh_and_switches_off_but_without_a_mesh_it_stays_on()
    {
        var shared = MeshBuilder.Box(Vector3.One);
        MergeSmoothingGroup? first = null, second = null, noMesh = null, noFilter = null;
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.AddScene("Meshes", scene =>
        {
            MergeSmoothingGroup On(string name, Mesh? mesh, bool filter = true)
            {
                var obj = scene.CreateObject(name);
                // Two separate ways to have no mesh: a filter whose mesh is null, and no filter at
                // all.
                if (filter) obj.AddComponent(new MeshFilter { Mesh = mesh });
                return obj.AddComponent<MergeSmoothingGroup>();
            }
            first = On("First", shared);
            second = On("Second", shared);
            noMesh = On("Empty Filter", null);
            noFilter = On("No Filter", null, filter: false);
        });
        engine.LoadScene("Meshes");
        // The load takes effect at the end of a frame, so the components have not woken until this
        // tick has run.
        engine.Tick(1f / 60f);

        Assert.False(first!.Enabled);
        Assert.False(second!.Enabled);
        Assert.NotNull(shared.Colors);
        Assert.All(shared.Colors!, c => Assert.Equal(0.57735f, MathF.Abs(c.G), 4));
        Assert.True(noMesh!.Enabled);
        Assert.True(noFilter!.Enabled);

        // Switched on again it goes off again; the mesh already has its colours and is not written twice.
        var (colors, version) = (shared.Colors, shared.Version);
        first.Enabled = true;
        // No tick comes between, so the component must switch itself off while Enabled is being
        // set.
        Assert.False(first.Enabled);
        // Compares references: a recomputed array with equal values would fail too.
        Assert.Same(colors, shared.Colors);
        Assert.Equal(version, shared.Version);
        engine.Shutdown();
    }

    [Fact]
    public void A_spawned_obstacle_carries_smooth_normals_in_its_mesh_and_a_material_that_reads_them()
    {
        var game = TestGame.Create();
        game.ReachMenu();
        var template = game.Engine.Resources.Load<Template>("Prefabs/Obstacles/Obstacle_1")!;

        var obstacle = game.Engine.ActiveScene.Instantiate(template, new Vector3(0, -50, 0), Quaternion.Identity);

        var mesh = obstacle.GetComponent<MeshFilter>()!.Mesh!;
        // No frame has run since Instantiate, so the colours must be in place by the time it
        // returns.
        Assert.NotNull(mesh.Colors);
        Assert.All(mesh.Colors!, c => Assert.Equal(1f, new Vector3(c.R, c.G, c.B).Length(), 4));
        Assert.False(obstacle.GetComponent<MergeSmoothingGroup>()!.Enabled);
        Assert.Equal(1f, obstacle.GetComponent<MeshRenderer>()!.Material.GetFloat("_SmoothNormals"));
    }
}
