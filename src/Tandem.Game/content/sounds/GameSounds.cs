using System.Diagnostics;

namespace Tandem.Game.Content.Sounds;

/// <summary>
/// Every sound the game plays, made in code: the game ships no sound files. The whole set is synthesized
/// once per process, the first time an engine registers it, with the clips made side by side; every later
/// engine (each scene load, each test game) gets the same clips, which nothing ever changes.
/// </summary>
public static class GameSounds
{
    public const string Folder = "Sounds & Music/";

    /// <summary>Every clip's resource path and the recipe that makes it; the longest first, so it starts first.</summary>
    internal static readonly (string Path, Func<float[]> Make)[] Recipes =
    [
        (Folder + "Main Music", MainMusic.Render),
        (Folder + "Ambience", Beds.Ambience),
        (Folder + "Wind Ambience", Beds.Wind),
        (Folder + "Warp Travel", Beds.WarpTravel),
        (Folder + "Hug", Beds.Hug),
        (Folder + "Intro", Stings.Intro),
        (Folder + "On Play", Stings.OnPlay),
        (Folder + "Special Spawn", Stings.SpecialSpawn),
        (Folder + "Game Over", Stings.GameOver),
        (Folder + "Collect", Pickups.Collect),
        (Folder + "Boost Pick Up", Pickups.BoostPickUp),
        (Folder + "Button Pressed", Pickups.ButtonPressed),
        (Folder + "Hug End", Pickups.HugEnd),
        (Folder + "Warp Entry", Whooshes.WarpEntry),
        (Folder + "Warp Exit", Whooshes.WarpExit),
        (Folder + "Sounds/Heavy Whoosh", Whooshes.HeavyWhoosh),
    ];

    /// <summary>The clips that play looped; every other clip is a one-shot that ends on silence.</summary>
    internal static readonly string[] Loops =
        [Folder + "Main Music", Folder + "Ambience", Folder + "Wind Ambience", Folder + "Warp Travel", Folder + "Hug"];

    private static readonly Lazy<AudioClip[]> Clips = new(SynthesizeAll);

    /// <summary>Wall-clock time the first <see cref="Register"/> spent making the set.</summary>
    internal static TimeSpan SynthesisTime { get; private set; }

    /// <summary>Registers every clip under its path, making the set first if this process has not yet.</summary>
    public static void Register(GameEngine engine)
    {
        var clips = Clips.Value;
        for (var i = 0; i < Recipes.Length; i++) engine.Resources.Register(Recipes[i].Path, clips[i]);
    }

    /// <summary>Makes one clip's samples afresh, past the cache (the tests compare it with the cached one).</summary>
    internal static float[] Synthesize(string path) => Array.Find(Recipes, r => r.Path == path).Make();

    private static AudioClip[] SynthesizeAll()
    {
        var watch = Stopwatch.StartNew();
        var clips = new AudioClip[Recipes.Length];
        // Each recipe is independent and deterministic, so making them at once gives the same samples.
        Parallel.For(0, Recipes.Length, new ParallelOptions(), i =>
        {
            var (path, make) = Recipes[i];
            clips[i] = Synth.Clip(path[(path.LastIndexOf('/') + 1)..], make());
        });
        SynthesisTime = watch.Elapsed;
        return clips;
    }
}
