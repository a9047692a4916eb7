using System.Numerics;

namespace Tandem.Engine;

/// <summary>The one shared generator. Seeded, it gives the same run every time.</summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed) => (rng, Seed) = (new Random(seed), seed);

    public int Seed { get; private set; }

    /// <summary>
    /// How many numbers the generator has given since it was seeded (a draw over a range wider than an int takes two).
    /// With the seed it is the generator's whole state: a recorded run starts again from exactly here.
    /// </summary>
    public long Draws { get; private set; }

    public void Reseed(int seed) => (rng, Seed, Draws) = (new Random(seed), seed, 0);

    /// <summary>Puts the generator where it was after <paramref name="draws"/> numbers from <paramref name="seed"/>.</summary>
    public void Restore(int seed, long draws)
    {
        Reseed(seed);
        for (var i = 0L; i < draws; i++) rng.NextDouble();
        Draws = draws;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int RangeInclusive(int min, int max)
    {
        if (max <= min) return min;
        Draws += (long)max + 1 - min <= int.MaxValue ? 1 : 2;
        return rng.Next(min, max + 1);
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>A float in 0..1.</summary>
    public float Value => Next();

    private float Next()
    {
        Draws++;
        return (float)rng.NextDouble();
    }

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
