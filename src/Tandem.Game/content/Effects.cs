/*
 * Keeps one template, a path paired with a function that builds a blood burst in whatever scene it
 * is given; GameContent registers it by that path and GameScene hands it to the pair's bodies.
 */
using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>One-off effect templates.</summary>
internal static class Effects
{
    public static readonly Template BloodSplatter = new("Prefabs/Effects/BloodSplatter", scene =>
    {
        var burst = scene.CreateObject("Blood Splatter");
        // RateOverTime is zero, so the 26 particles come from the burst alone, and MaxParticles
        // matches that count.
        burst.AddComponent(new ParticleSystem
        {
            BurstCount = 26,
            RateOverTime = 0f,
            Shape = ParticleShape.Cone,
            ConeAngle = 60f,
            Direction = Vector3.UnitY,
            ShapeSize = new Vector3(0.2f, 0.2f, 0.2f),
            SpeedMin = 1.5f,
            SpeedMax = 5f,
            LifetimeMin = 0.5f,
            LifetimeMax = 0.95f,
            SizeMin = 0.08f,
            SizeMax = 0.2f,
            EndSizeFactor = 0.4f,
            Gravity = new Vector3(0, -14f, 0),
            StartColor = Color.FromBytes(196, 32, 52, 255),
            Additive = false,
            MaxParticles = 26,
        });
        burst.AddComponent<KillParticleScript>();
        return burst;
    });
}
