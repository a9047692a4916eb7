/*
 * Runs a ParticleSystem through whole engine ticks and checks how many particles live, where they
 * are and how old they are. Each test hands its settings to the System helper, which builds a
 * scene with one object, applies them while the scene loads, and then runs a tick of zero length.
 * All simulated time therefore comes from the test's own ticks, and the expected counts follow
 * from rate × time plus bursts.
 */
using Tandem.Engine.Rendering;
using Tandem.Engine.Tests.Core;

namespace Tandem.Engine.Tests.Rendering;

/// <summary>Particles simulated by the engine: emission, bursts, the cap, and paused frames.</summary>
public sealed class ParticleSystemTests
{
    [Fact]
    public void Switching_emission_off_keeps_live_particles_until_they_die()
    {
        var (engine, ps) = System(p =>
        {
            p.RateOverTime = 20f;
            p.LifetimeMin = p.LifetimeMax = 1f;
        });
        engine.Ticks(5, 0.1f);
        var live = ps.Count;
        // 20 a second over 5 × 0.1 s gives 10, and none has yet reached its 1 s lifetime.
        Assert.Equal(10, live);

        ps.Emitting = false;
        engine.Ticks(5, 0.1f);
        Assert.InRange(ps.Count, 1, live);
        engine.Ticks(6, 0.1f);
        // The youngest particle was born by 0.5 s and the clock now stands at 1.6 s, so each has
        // outlived its 1 s.
        Assert.Equal(0, ps.Count);
    }

    [Fact]
    public void A_burst_is_emitted_each_time_the_system_is_enabled()
    {
        var (engine, ps) = System(p =>
        {
            p.RateOverTime = 0f;
            p.BurstCount = 12;
            p.LifetimeMin = p.LifetimeMax = 10f;
        });
        Assert.Equal(12, ps.Count);

        ps.Enabled = false;
        ps.Enabled = true;
        // Enabling bursts at once, with no tick between: 12 + 12.
        Assert.Equal(24, ps.Count);

        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        engine.Tick(0.1f);
        Assert.Equal(36, ps.Count);
    }

    [Fact]
    public void Emission_stops_at_the_particle_cap()
    {
        var (engine, ps) = System(p =>
        {
            p.RateOverTime = 1000f;
            p.MaxParticles = 150;
            p.LifetimeMin = p.LifetimeMax = 10f;
        });

        engine.Ticks(10, 0.1f);

        // One second at 1000 a second would give 1000 particles without the cap.
        Assert.Equal(150, ps.Count);
        Assert.Equal(150, ps.Particles.Length);
    }

    [Fact]
    public void Paused_frames_make_no_particles_and_move_none()
    {
        var (engine, ps) = System(p =>
        {
            p.RateOverTime = 50f;
            p.LifetimeMin = p.LifetimeMax = 5f;
            p.Gravity = new Vector3(0, -9.8f, 0);
        });
        engine.Ticks(3, 0.1f);
        var count = ps.Count;
        var first = ps.Particles[0];
        engine.Time.TimeScale = 0f;

        engine.Ticks(20, 0.1f);

        Assert.Equal(count, ps.Count);
        Assert.Equal(first.Position, ps.Particles[0].Position);
        Assert.Equal(first.Age, ps.Particles[0].Age);
    }

    [Fact]
    public void World_space_particles_start_at_the_object_and_age_fades_them()
    {
        var (engine, ps) = System(p =>
        {
            p.RateOverTime = 0f;
            p.BurstCount = 20;
            p.ShapeSize = Vector3.One * 0.5f;
            p.SpeedMin = p.SpeedMax = 0f;
            p.LifetimeMin = p.LifetimeMax = 2f;
        }, at: new Vector3(0, -15, 0));

        // With speed 0 the offset comes from the shape alone; the extra 0.0001 absorbs float
        // rounding.
        foreach (var p in ps.Particles) Assert.True(Vector3.Distance(new Vector3(0, -15, 0), p.Position) <= 0.5001f);
        engine.Tick(1f);
        var (color, _) = ps.Look01(ps.Particles[0]);
        // Age 1 s of a 2 s lifetime leaves half the alpha.
        Assert.Equal(0.5f, color.A, 4);
    }

    private static (GameEngine Engine, ParticleSystem System) System(Action<ParticleSystem> setup, Vector3 at = default)
    {
        ParticleSystem? ps = null;
        var engine = TestScenes.Load(s =>
        {
            var obj = s.CreateObject("Sparks");
            obj.Transform.Position = at;
            ps = obj.AddComponent<ParticleSystem>();
            setup(ps);
        });
        // A frame of no time starts the system, so the counts below follow the frames given.
        engine.Tick(0f);
        // Assigned inside the load callback, so it is set only once Load has run that callback.
        return (engine, ps!);
    }
}
