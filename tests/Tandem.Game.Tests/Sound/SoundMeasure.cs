using Tandem.Engine.Audio;
using Tandem.Game.Sounds;

namespace Tandem.Game.Tests.Sound;

/// <summary>The game's clips, registered once for all the sound tests, and the measures they are judged by.</summary>
internal static class SoundMeasure
{
    public const string Folder = "Sounds & Music/";

    /// <summary>Every clip the game loads, by the path it loads it from, and whether it plays looped.</summary>
    public static readonly (string Path, bool Loop)[] Expected =
    [
        (Folder + "Main Music", true),
        (Folder + "Wind Ambience", true),
        (Folder + "Ambience", true),
        (Folder + "Warp Travel", true),
        (Folder + "Hug", true),
        (Folder + "Intro", false),
        (Folder + "On Play", false),
        (Folder + "Collect", false),
        (Folder + "Boost Pick Up", false),
        (Folder + "Warp Entry", false),
        (Folder + "Warp Exit", false),
        (Folder + "Special Spawn", false),
        (Folder + "Game Over", false),
        (Folder + "Hug End", false),
        (Folder + "Button Pressed", false),
        (Folder + "Sounds/Heavy Whoosh", false),
    ];

    private static readonly Lazy<GameEngine> Registered = new(() =>
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        GameSounds.Register(engine);
        return engine;
    });

    public static IEnumerable<string> Loops => Expected.Where(e => e.Loop).Select(e => e.Path);

    public static IEnumerable<string> OneShots => Expected.Where(e => !e.Loop).Select(e => e.Path);

    public static TheoryData<string> All() => new(Expected.Select(e => e.Path));

    public static TheoryData<string> LoopPaths() => new(Loops);

    public static TheoryData<string> OneShotPaths() => new(OneShots);

    public static AudioClip Clip(string path) =>
        Registered.Value.Resources.Load<AudioClip>(path) ?? throw new InvalidOperationException($"No clip at '{path}'.");

    public static double Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var x in samples) sum += x * (double)x;
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The RMS of the loudest stretch of <paramref name="seconds"/>: how loud a sound is at its height.</summary>
    public static double LoudestRms(float[] samples, float seconds)
    {
        var window = Math.Min(samples.Length, Synth.Length(seconds));
        double sum = 0, best = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * (double)samples[i];
            if (i >= window) sum -= samples[i - window] * (double)samples[i - window];
            if (i >= window - 1) best = Math.Max(best, sum / window);
        }
        return Math.Sqrt(Math.Max(0, best));
    }

    /// <summary>
    /// The largest swing of the signal's slow average (two 100 ms running means, one after the other, which
    /// keep under a hundredth of anything above 40 Hz): what an offset, or a slow bump hidden in a clip,
    /// looks like.
    /// </summary>
    public static double LargestDrift(float[] samples)
    {
        var slow = RunningMean(RunningMean(Array.ConvertAll(samples, x => (double)x), Synth.Length(0.1f)), Synth.Length(0.1f));
        return slow.Length == 0 ? 0 : slow.Max(Math.Abs);
    }

    private static double[] RunningMean(double[] signal, int window)
    {
        window = Math.Min(window, signal.Length);
        var result = new double[Math.Max(0, signal.Length - window + 1)];
        var sum = 0.0;
        for (var i = 0; i < signal.Length; i++)
        {
            sum += signal[i];
            if (i >= window) sum -= signal[i - window];
            if (i >= window - 1) result[i - window + 1] = sum / window;
        }
        return result;
    }

    /// <summary>The value below which <paramref name="fraction"/> of the values lie.</summary>
    public static double Percentile(IEnumerable<double> values, double fraction)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Clamp(fraction * (sorted.Length - 1), 0, sorted.Length - 1)];
    }
}
