using System.Numerics;

namespace Tandem.Engine.Rendering;

public enum ParticleShape { Sphere, Cone, Box, Disc }

/// <summary>How the host draws a particle: a soft dot, or a streak stretched along its motion.</summary>
public enum ParticleLook { Dot, Streak, Spark }

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// Particles simulated by the engine in scaled time. Emission can be switched off while live particles
/// finish; a burst is emitted each time the system is enabled. The host only draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] particles = new Particle[64];
    private float emitDebt;
    private float age;

    /// <summary>Whether new particles are made (existing ones live on either way).</summary>
    public bool Emitting { get; set; } = true;

    public float RateOverTime { get; set; } = 10f;

    public int BurstCount { get; set; }

    public float LifetimeMin { get; set; } = 1f;

    public float LifetimeMax { get; set; } = 1f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 1f;

    public float SizeMin { get; set; } = 0.1f;

    public float SizeMax { get; set; } = 0.1f;

    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Alpha fades from the start colour's to 0 over each particle's life.</summary>
    public bool FadeOut { get; set; } = true;

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Radius of the sphere, cone base or disc; half extents of the box.</summary>
    public Vector3 ShapeSize { get; set; } = Vector3.One * 0.5f;

    /// <summary>Half angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>The local direction particles leave in (cone axis and disc normal).</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Acceleration in world units per second squared (negative Y falls).</summary>
    public Vector3 Gravity { get; set; }

    public float Drag { get; set; }

    /// <summary>Particles keep their world place once emitted; otherwise they move with the object.</summary>
    public bool WorldSpace { get; set; } = true;

    public int MaxParticles { get; set; } = 200;

    public ParticleLook Look { get; set; } = ParticleLook.Dot;

    /// <summary>Streak length per unit of speed.</summary>
    public float StreakScale { get; set; } = 0.05f;

    /// <summary>Glow adds light (drawn additively); otherwise particles are blended over the picture.</summary>
    public bool Additive { get; set; } = true;

    /// <summary>For bursts: stop emitting after this many seconds (0 runs forever).</summary>
    public float Duration { get; set; }

    public int Count { get; private set; }

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, Count);

    protected override void OnEnable()
    {
        age = 0f;
        if (BurstCount > 0) Emit(BurstCount);
    }

    protected override void Update()
    {
        if (Engine.SimulateEffects) Simulate(Time.DeltaTime);
    }

    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    public void Clear() => Count = 0;

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        age += dt;
        var drag = MathF.Max(0f, 1f - Drag * dt);
        for (var i = 0; i < Count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[Count - 1];
                Count--;
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * drag;
            p.Position += p.Velocity * dt;
        }
        var emitting = Emitting && (Duration <= 0f || age <= Duration);
        if (!emitting || RateOverTime <= 0f)
        {
            emitDebt = 0f;
            return;
        }
        emitDebt += RateOverTime * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Spawn();
        }
    }

    /// <summary>A particle's place in world space (local particles follow the object).</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>A particle's colour and size now, after fading and shrinking.</summary>
    public (Color Color, float Size) Look01(in Particle p)
    {
        var life = p.Lifetime <= 0f ? 1f : p.Age / p.Lifetime;
        var color = FadeOut ? p.Color.WithAlpha(p.Color.A * (1f - life)) : p.Color;
        var size = p.Size * (1f + (EndSizeFactor - 1f) * life);
        return (color, size);
    }

    private void Spawn()
    {
        if (Count >= MaxParticles) return;
        if (Count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        var rng = Engine.EffectsRandom;
        var dir = Vector3.Normalize(Direction);
        Vector3 offset, velocityDir;
        switch (Shape)
        {
            case ParticleShape.Cone:
                {
                    var spread = MathF.Tan(ConeAngle * MathF.PI / 180f);
                    var side = Perpendicular(dir, rng);
                    velocityDir = Vector3.Normalize(dir + side * spread * MathF.Sqrt(rng.Value));
                    offset = side * ShapeSize.X * rng.Value;
                    break;
                }
            case ParticleShape.Box:
                offset = new Vector3(rng.Range(-1f, 1f) * ShapeSize.X, rng.Range(-1f, 1f) * ShapeSize.Y, rng.Range(-1f, 1f) * ShapeSize.Z);
                velocityDir = dir;
                break;
            case ParticleShape.Disc:
                offset = Perpendicular(dir, rng) * ShapeSize.X * MathF.Sqrt(rng.Value);
                velocityDir = dir;
                break;
            default:
                var p = rng.InsideUnitSphere();
                offset = p * ShapeSize.X;
                velocityDir = p.LengthSquared() > 1e-6f ? Vector3.Normalize(p) : dir;
                break;
        }
        var speed = rng.Range(SpeedMin, SpeedMax);
        var particle = new Particle
        {
            Position = offset,
            Velocity = velocityDir * speed,
            Lifetime = rng.Range(LifetimeMin, LifetimeMax),
            Size = rng.Range(SizeMin, SizeMax),
            Color = StartColor,
        };
        if (WorldSpace)
        {
            particle.Position = Transform.TransformPoint(offset);
            particle.Velocity = Transform.TransformDirection(particle.Velocity);
        }
        particles[Count++] = particle;
    }

    private static Vector3 Perpendicular(Vector3 axis, GameRandom rng)
    {
        var any = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, any));
        var v = Vector3.Cross(axis, u);
        var a = rng.Range(0f, MathF.Tau);
        return u * MathF.Cos(a) + v * MathF.Sin(a);
    }
}
