using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tandem.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The rehearsal's balls, a square of this many a side, each touching its neighbours: more bodies in one pile
    // and more contacts ending at once than the game's runs have been seen to need.
    private const int RehearsalSide = 12;

    /// <summary>
    /// Jitter keeps pools it grows the first time a run needs them (the contacts that end, the islands a split makes,
    /// the lists a split searches with, the bodies that moved), and that growing allocates inside a frame. A short
    /// scene of its own, played once before the game's first body, grows them ahead: a square of balls all touching,
    /// then pulled apart so every contact ends and the one island splits into as many. The world is then emptied
    /// as it is between two runs. The balls take numbers from Jitter's count, which is not wound back after them
    /// (another world on another thread may be numbering too): every body of the game is numbered later by the same
    /// amount, so they stand in the same order, the order the solve follows (the seeded sim's runs are unchanged by
    /// it). The search lists are kept per thread: this grows the ones of the thread that makes the world.
    /// </summary>
    private void Rehearse()
    {
        var filter = world.BroadPhaseFilter;
        world.BroadPhaseFilter = null;
        world.Gravity = JVector.Zero;
        var balls = new RigidBody[RehearsalSide * RehearsalSide];
        for (var i = 0; i < balls.Length; i++)
        {
            balls[i] = world.CreateRigidBody();
            balls[i].AddShape(new SphereShape(0.5f));
            balls[i].Position = new JVector(i % RehearsalSide * 0.9f, 0f, i / RehearsalSide * 0.9f);
        }
        world.Step(GameTime.FixedStep, multiThread: false);
        world.Step(GameTime.FixedStep, multiThread: false);
        for (var i = 0; i < balls.Length; i++) balls[i].Position = new JVector(i % RehearsalSide * 10f, 0f, i / RehearsalSide * 10f);
        world.Step(GameTime.FixedStep, multiThread: false);
        world.Step(GameTime.FixedStep, multiThread: false);
        world.Clear();
        world.BroadPhaseFilter = filter;
        world.Gravity = Gravity;
    }
}
