using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>The spawner deep below the pair: its ring of twelve points, the centre point, and the special-level particles.</summary>
internal static class SpawnerRig
{
    public const int PointCount = 12;
    public const float RingRadius = 2.35f;

    /// <summary>The spawner's parts, for the scene to wire.</summary>
    public sealed record Parts(ObstacleManager Spawner, GameObject MidSpawn, ParticleSystem SpecialEffect);

    /// <summary>The three tints a special level picks from.</summary>
    public static readonly Color SpecialColor1 = new(0.96f, 0.80f, 0.85f, 1f);
    public static readonly Color SpecialColor2 = new(0.76f, 0.93f, 0.87f, 1f);
    public static readonly Color SpecialColor3 = new(0.83f, 0.80f, 0.97f, 1f);

    public static Parts Build(Scene scene)
    {
        var root = scene.CreateObject("ObstacleManager");
        root.Transform.Position = new Vector3(0, World.SpawnHeight, 0);
        var spawner = root.AddComponent<ObstacleManager>();
        for (var i = 0; i < PointCount; i++)
        {
            // Index 0 lies at angle 0 (where the first character hangs at rest), then every 30 degrees.
            var degrees = i * 360f / PointCount;
            var point = scene.CreateObject("Spawn Point " + i, root.Transform);
            var rotation = Blend.AboutY(degrees);
            point.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, RingRadius), rotation);
            point.Transform.LocalRotation = rotation;
        }
        var centre = scene.CreateObject("Mid Spawn");
        centre.Transform.Position = new Vector3(0, World.SpawnHeight, 0);

        var sparkle = scene.CreateObject("Special Particles");
        sparkle.Transform.Position = new Vector3(0, -30f, 0);
        var special = sparkle.AddComponent(new ParticleSystem
        {
            RateOverTime = 45f,
            Shape = ParticleShape.Box,
            ShapeSize = new Vector3(7f, 4f, 7f),
            Direction = Vector3.UnitY,
            SpeedMin = 12f,
            SpeedMax = 22f,
            LifetimeMin = 2f,
            LifetimeMax = 2.8f,
            SizeMin = 0.06f,
            SizeMax = 0.16f,
            StartColor = new Color(1f, 1f, 1f, 0.9f),
            Look = ParticleLook.Spark,
            MaxParticles = 160,
        });
        return new Parts(spawner, centre, special);
    }
}
