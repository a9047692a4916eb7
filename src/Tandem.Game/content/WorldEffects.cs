using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>The particles that give the fall its speed and mark boosts, the shield and the controls.</summary>
internal static class WorldEffects
{
    public sealed record Set(
        ParticleSystem SpeedFaking, ParticleSystem SpeedFaking2, ParticleSystem SpeedFaking3, ParticleSystem Boost,
        ParticleSystem Shield1, ParticleSystem Shield2, ParticleSystem LeftButton, ParticleSystem RightButton);

    public static Set Build(Scene scene, GameObject char1, GameObject char2)
    {
        var fast = Streaks(scene, "Speed Streaks", 14f, 30f, 46f, new Color(1f, 1f, 1f, 0.55f), 0.05f);
        var slow = Streaks(scene, "Speed Streaks 2", 9f, 18f, 26f, new Color(0.72f, 0.84f, 0.92f, 0.45f), 0.035f);
        var dust = Streaks(scene, "Speed Dust", 22f, 10f, 16f, new Color(1f, 1f, 1f, 0.35f), 0.02f);
        dust.Look = ParticleLook.Dot;
        dust.SizeMin = 0.03f;
        dust.SizeMax = 0.07f;

        // The boost's rush: long, deep-blue streaks, many of them, so the pale tunnel visibly races past.
        var boost = Streaks(scene, "Boost Streaks", 140f, 80f, 110f, new Color(0.22f, 0.5f, 0.86f, 0.85f), 0.06f);
        boost.StreakScale = 0.14f;
        boost.Emitting = false;
        boost.MaxParticles = 400;

        return new Set(fast, slow, dust, boost,
            ShieldGlow(scene, char1), ShieldGlow(scene, char2),
            ControlSparks(scene, "Left Button Particles", 1), ControlSparks(scene, "Right Button Particles", -1));
    }

    /// <summary>Streaks rising from deep in the tunnel past the pair, as if the pair were falling.</summary>
    private static ParticleSystem Streaks(Scene scene, string name, float rate, float speedMin, float speedMax, Color color, float size)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = new Vector3(0, -45f, 0);
        return obj.AddComponent(new ParticleSystem
        {
            RateOverTime = rate,
            Shape = ParticleShape.Box,
            ShapeSize = new Vector3(7f, 2f, 7f),
            Direction = Vector3.UnitY,
            SpeedMin = speedMin,
            SpeedMax = speedMax,
            LifetimeMin = 1.4f,
            LifetimeMax = 1.9f,
            SizeMin = size,
            SizeMax = size * 1.6f,
            StartColor = color,
            FadeOut = false,
            Look = ParticleLook.Streak,
            StreakScale = 0.06f,
            Additive = false,
            MaxParticles = 160,
        });
    }

    /// <summary>A soft halo of sparks around a character, coloured by the shield's state.</summary>
    private static ParticleSystem ShieldGlow(Scene scene, GameObject character)
    {
        var obj = scene.CreateObject("Shield Particles", character.Transform);
        obj.Transform.LocalPosition = new Vector3(0, 0.2f, 0.1f);
        return obj.AddComponent(new ParticleSystem
        {
            RateOverTime = 16f,
            Shape = ParticleShape.Sphere,
            ShapeSize = new Vector3(0.9f, 0.9f, 0.9f),
            SpeedMin = 0.1f,
            SpeedMax = 0.5f,
            LifetimeMin = 0.6f,
            LifetimeMax = 1.2f,
            SizeMin = 0.05f,
            SizeMax = 0.11f,
            StartColor = new Color(0.26f, 0.69f, 0.89f, 1f),
            EndSizeFactor = 0.3f,
            WorldSpace = false,
            MaxParticles = 40,
        });
    }

    /// <summary>A trickle of sparks near a bottom corner of the picture, over the control on that side.</summary>
    private static ParticleSystem ControlSparks(Scene scene, string name, int side)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = new Vector3(side * 1.6f, 8f, -2.9f);
        return obj.AddComponent(new ParticleSystem
        {
            RateOverTime = 6f,
            Shape = ParticleShape.Sphere,
            ShapeSize = new Vector3(0.35f, 0.35f, 0.35f),
            SpeedMin = 0.1f,
            SpeedMax = 0.35f,
            LifetimeMin = 0.8f,
            LifetimeMax = 1.4f,
            SizeMin = 0.025f,
            SizeMax = 0.05f,
            StartColor = new Color(0.38f, 0.75f, 0.87f, 0.9f),
            MaxParticles = 20,
        });
    }
}
