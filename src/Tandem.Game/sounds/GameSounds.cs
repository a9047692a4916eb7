using System.Diagnostics;

namespace Tandem.Game.Sounds;

/// <summary>
/// Every sound the game plays, made in code: the game ships no sound files. The whole set is made once per
/// process, the first time an engine registers it, with the clips made side by side; every later engine
/// (each test game, each sim run) gets the same clips, which nothing ever changes.
/// </summary>
public static class GameSounds
{
    public const string Folder = "Sounds & Music/";

    /// <summary>Every clip's resource path and the recipe that makes it; the longest first, so it starts first.</summary>
    internal static readonly (string Path, Func<SampleBuffer> Make)[] Recipes =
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

    internal static readonly string[] Paths = Array.ConvertAll(Recipes, r => r.Path);

    /// <summary>The clips that play looped; every other clip is a one-shot that ends on silence.</summary>
    internal static readonly string[] Loops =
        [Folder + "Main Music", Folder + "Ambience", Folder + "Wind Ambience", Folder + "Warp Travel", Folder + "Hug"];

    private static readonly Lock Gate = new();
    private static AudioClip[]? made;

    /// <summary>Wall-clock time the first <see cref="Register"/> spent making or reading the set.</summary>
    internal static TimeSpan SynthesisTime { get; private set; }

    /// <summary>Whether this process read the set from the disk cache rather than making it.</summary>
    internal static bool ReadFromCache { get; private set; }

    /// <summary>The cache write a first launch leaves running (done at once when there was nothing to write).</summary>
    internal static Task PendingSave { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Registers every clip under its path. The first call in a process makes the set, or reads it from
    /// the cache in the data folder when the engine saves to one (the desktop); headless games and tests
    /// keep theirs in memory only.
    /// </summary>
    public static void Register(GameEngine engine)
    {
        var clips = Clips(DataFolder(engine));
        for (var i = 0; i < Recipes.Length; i++) engine.Resources.Register(Recipes[i].Path, clips[i]);
    }

    /// <summary>
    /// Makes (or reads) the set ahead of the first engine, so a window can open meanwhile; <see cref="Register"/>
    /// then finds it made, or waits for the rest.
    /// </summary>
    public static void Prepare(string? dataFolder) => _ = Clips(dataFolder);

    /// <summary>The folder the engine saves the game in (the data folder), or null when it keeps the save in memory.</summary>
    internal static string? DataFolder(GameEngine engine) =>
        (engine.Store is Players.AttractStore attract ? attract.Saved : engine.Store) is KeyValueStore { FilePath: { } save }
            ? Path.GetDirectoryName(save)
            : null;

    /// <summary>Makes one clip's samples afresh, past every cache (the tests compare it with the cached one).</summary>
    internal static SampleBuffer Synthesize(string path) => Made(Array.Find(Recipes, r => r.Path == path).Make);

    private static AudioClip[] Clips(string? dataFolder)
    {
        lock (Gate)
        {
            if (made is not null) return made;
            var watch = Stopwatch.StartNew();
            var cacheFile = dataFolder is null ? null : SoundCache.FileIn(dataFolder);
            var samples = cacheFile is null ? null : SoundCache.TryLoad(cacheFile, Paths);
            ReadFromCache = samples is not null;
            if (samples is null)
            {
                samples = SynthesizeAll();
                // The write is left to run beside the game's start: nothing waits for it, and a launch cut
                // short before it ends simply makes the sounds again next time.
                if (cacheFile is not null)
                {
                    var written = samples;
                    PendingSave = Task.Run(() => SoundCache.Save(cacheFile, Paths, written));
                }
            }
            made = new AudioClip[Recipes.Length];
            for (var i = 0; i < made.Length; i++) made[i] = Synth.Clip(Name(Recipes[i].Path), samples[i]);
            SynthesisTime = watch.Elapsed;
            return made;
        }
    }

    private static string Name(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>Makes every clip at once: each recipe is independent and deterministic, so the samples are the same as one by one.</summary>
    internal static SampleBuffer[] SynthesizeAll()
    {
        var samples = new SampleBuffer[Recipes.Length];
        var work = new Task[Recipes.Length];
        for (var i = 0; i < Recipes.Length; i++)
        {
            var slot = i;
            work[i] = Task.Run(() => samples[slot] = Made(Recipes[slot].Make));
        }
        Task.WaitAll(work);
        return samples;
    }

    /// <summary>Runs a recipe and keeps only its finished clip: every buffer it made on the way is given back at once.</summary>
    private static SampleBuffer Made(Func<SampleBuffer> recipe)
    {
        using var scratch = SampleScratch.Open();
        return scratch.Keep(recipe());
    }
}
