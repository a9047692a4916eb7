using Tandem.Engine.Physics;

namespace Tandem.Engine.Tests.Physics;

/// <summary>
/// Loose bodies that touch and then drift apart: the frame their contacts end splits their shared islands, and
/// that frame makes nothing, so it allocates nothing, even the first time it happens in a world and on a thread.
/// Alone in its collection: run beside other tests (their worlds numbering from Jitter's same process-wide count,
/// the runtime compiling their code) it now and then counted a few kilobytes it did not make itself.
/// </summary>
[Collection(nameof(AloneInTheProcess))]
public sealed class ContactEndAllocationTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void Bodies_drifting_apart_allocate_nothing(int pairs)
    {
        long allocated = -1;
        var separated = false;
        Exception? failure = null;

        // A thread of its own: the physics keeps its split bookkeeping per thread, and a test thread that
        // has already stepped another world would hide a first-time growth.
        var thread = new Thread(() =>
        {
            try
            {
                var spheres = new List<Rigidbody>();
                var engine = PhysicsScene.Load(s =>
                {
                    for (var p = 0; p < pairs; p++)
                    {
                        for (var side = -1; side <= 1; side += 2)
                        {
                            var obj = PhysicsScene.Object(s, $"ball{p}{side}", new Vector3(side * 0.45f, p * 3f, 0f));
                            obj.AddComponent(new SphereCollider { Radius = 0.5f });
                            spheres.Add(PhysicsScene.Body(obj, kinematic: false, gravity: false));
                        }
                    }
                });
                PhysicsScene.Run(engine, 1);
                for (var i = 0; i < spheres.Count; i++)
                    spheres[i].Velocity = new Vector3(i % 2 == 0 ? -1f : 1f, 0f, 0f);

                // The contacts began in the first frames; from here on nothing is made.
                PhysicsScene.Run(engine, 3);
                var before = GC.GetAllocatedBytesForCurrentThread();
                PhysicsScene.Run(engine, 60);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                separated = Vector3.Distance(spheres[0].Position, spheres[1].Position) > 1.5f;
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();

        Assert.Null(failure);
        Assert.True(separated, "the bodies should have drifted apart");
        Assert.Equal(0, allocated);
    }
}

[CollectionDefinition(nameof(AloneInTheProcess), DisableParallelization = true)]
public sealed class AloneInTheProcess;
