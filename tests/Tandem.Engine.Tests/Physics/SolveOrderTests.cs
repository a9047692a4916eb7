using Tandem.Engine.Physics;
using static Tandem.Engine.Tests.Physics.PhysicsScene;

namespace Tandem.Engine.Tests.Physics;

public class SolveOrderTests
{
    /// <summary>
    /// A heap of limp parts dropped onto a floor, each touching several others. Far-off boxes made first move
    /// every pair of the heap to another place in Jitter's pair table, and so change the order its contacts are
    /// made in, as a new launch of the game does; the heap must come to rest exactly the same either way.
    /// </summary>
    private static List<(Vector3 Position, Quaternion Rotation)> DropHeap(int farBoxes)
    {
        var parts = new List<Rigidbody>();
        var engine = Load(s =>
        {
            for (var i = 0; i < farBoxes; i++)
                Object(s, $"far{i}", new Vector3(500f + 3f * i, 0f, 0f)).AddComponent(new BoxCollider());
            var floor = Object(s, "floor", new Vector3(0f, -0.5f, 0f));
            floor.AddComponent(new BoxCollider { Size = new Vector3(6f, 1f, 6f) });
            for (var i = 0; i < 18; i++)
            {
                var layer = i / 6;
                var angle = i * 1.1f;
                var part = Object(s, $"part{i}", new Vector3(0.45f * MathF.Cos(angle), 0.4f + 0.55f * layer, 0.45f * MathF.Sin(angle)));
                part.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(angle, 0.3f * i, 0.7f);
                parts.Add(Body(part, kinematic: false));
                if (i % 3 == 0) part.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.3f, 0.4f) });
                else part.AddComponent(new CapsuleCollider { Radius = 0.12f, Height = 0.6f, Direction = i % 3 });
            }
        });
        Run(engine, 240);
        return parts.Select(p => (p.Transform.Position, p.Transform.Rotation)).ToList();
    }

    [Fact]
    public void A_heap_of_limp_parts_lands_the_same_whatever_order_its_contacts_are_made_in()
    {
        var first = DropHeap(0);
        // The heap has really fallen and spread: parts rest on the floor and on each other.
        Assert.All(first, p => Assert.InRange(p.Position.Y, 0f, 1.2f));
        Assert.Contains(first, p => p.Position.Y < 0.3f);
        foreach (var farBoxes in new[] { 1, 2, 5, 13 })
            Assert.Equal(first, DropHeap(farBoxes));
    }
}
