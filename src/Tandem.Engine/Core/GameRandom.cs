using System.Numerics;

namespace Tandem.Engine;

/// <summary>The one shared generator. Seeded, it gives the same run every time.</summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed) => (rng, Seed) = (new Random(seed), seed);

    public int Seed { get; private set; }

    public void Reseed(int seed) => (rng, Seed) = (new Random(seed), seed);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int RangeInclusive(int min, int max) => max <= min ? min : rng.Next(min, max + 1);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * (float)rng.NextDouble();

    /// <summary>A float in 0..1.</summary>
    public float Value => (float)rng.NextDouble();

    /// <summary>A uniform point inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
