using Tandem.Engine.Audio;
using Tandem.Game.Sounds;
using Xunit.Abstractions;

namespace Tandem.Game.Tests.Sound;

/// <summary>The game's own sounds: all there, clean, seamless where they loop, and balanced against each other.</summary>
public class GameSoundsTests(ITestOutputHelper output)
{
    [Fact]
    public void The_game_registers_every_clip_it_loads()
    {
        var game = TestGame.Create();
        // The sounds are registered as the run's scene is built, after the boot title.
        game.ReachMenu();
        foreach (var (path, _) in SoundMeasure.Expected)
        {
            var clip = game.Engine.Resources.Load<AudioClip>(path);
            Assert.True(clip is { Samples.Length: > 0 }, $"'{path}' is missing or empty");
            Assert.Equal(Synth.SampleRate, clip.SampleRate);
        }
        // What the scene's sources and the obstacles hold is the registered clip itself.
        Assert.Same(SoundMeasure.Clip(ObstacleController.WhooshPath), game.Engine.Resources.Load<AudioClip>(ObstacleController.WhooshPath));
        Assert.Equal(SoundMeasure.Expected.Length, GameSounds.Paths.Length);
        output.WriteLine($"whole set made or read in {GameSounds.SynthesisTime.TotalMilliseconds:F0} ms (from the disk cache: {GameSounds.ReadFromCache})");
    }

    [Theory]
    [MemberData(nameof(SoundMeasure.All), MemberType = typeof(SoundMeasure))]
    public void Every_clip_stays_in_range_with_no_offset(string path)
    {
        var samples = SoundMeasure.Clip(path).Samples.ToArray();
        var peak = Synth.Peak(samples);
        output.WriteLine($"{path}: {samples.Length / (float)Synth.SampleRate:F2} s, peak {peak:F3}, rms {SoundMeasure.Rms(samples):F4}");

        Assert.InRange(peak, 0.05f, 0.9f);
        Assert.All(samples, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(Math.Abs(samples.Average()), 0, 1e-3);
        // An offset hidden under a slow bump averages out over the clip but still wastes headroom and thumps.
        Assert.InRange(SoundMeasure.LargestDrift(samples), 0, 0.01);
    }

    [Theory]
    [InlineData("Main Music", 20f, 40f)]
    [InlineData("Sounds/Heavy Whoosh", 0.5f, 0.8f)]
    // Played up to five times a second, a pick-up must be over before it could pile up.
    [InlineData("Collect", 0.1f, 0.5f)]
    [InlineData("Button Pressed", 0.02f, 0.15f)]
    [InlineData("Hug End", 0.1f, 1f)]
    public void Clips_last_as_long_as_their_moment(string name, float shortest, float longest) =>
        Assert.InRange(SoundMeasure.Clip(SoundMeasure.Folder + name).Length, shortest, longest);

    [Theory]
    [MemberData(nameof(SoundMeasure.OneShotPaths), MemberType = typeof(SoundMeasure))]
    public void One_shots_start_and_end_on_silence(string path)
    {
        var samples = SoundMeasure.Clip(path).Samples.ToArray();
        var peak = Synth.Peak(samples);

        Assert.InRange(Math.Abs(samples[0]), 0, 1e-4);
        Assert.InRange(Math.Abs(samples[^1]), 0, 1e-4);
        // The mixer plays a clip's end as it is: the last 10 ms must already be quiet, not cut off mid-sound.
        Assert.InRange(SoundMeasure.Rms(samples.AsSpan(samples.Length - Synth.Length(0.01f))), 0, peak * 0.05);
        // Nor may a sound jump in at its first samples.
        Assert.InRange(Synth.Peak(samples[..Synth.Length(0.0005f)]), 0, peak * 0.3);
    }

    [Theory]
    // The level across the join is compared over two beats for the music (its downbeat is meant to lift),
    // over one heartbeat for the hug, over a quarter of a second for the beds.
    [InlineData("Main Music", 1.2f)]
    [InlineData("Wind Ambience", 0.25f)]
    [InlineData("Ambience", 0.25f)]
    [InlineData("Warp Travel", 0.25f)]
    [InlineData("Hug", 0.8f)]
    public void Loops_run_on_into_their_start_without_a_seam(string name, float levelSeconds)
    {
        var path = SoundMeasure.Folder + name;
        Assert.Contains(path, SoundMeasure.Loops);
        var x = SoundMeasure.Clip(path).Samples.ToArray();
        var n = x.Length;
        // The join is judged against its own neighbourhood: a step that would pass in loud noise is a click in a quiet pad.
        const int Near = 16;
        var nearSteps = Enumerable.Range(n - Near - 1, Near).Concat(Enumerable.Range(0, Near)).Select(i => Math.Abs(x[i + 1] - x[i]));
        var bends = new double[n - 2];
        for (var i = 0; i + 2 < n; i++) bends[i] = Math.Abs(x[i + 2] - 2 * x[i + 1] + x[i]);
        var largestNearStep = nearSteps.Max();
        var typicalBend = SoundMeasure.Percentile(bends, 0.99);

        var jump = Math.Abs(x[0] - x[n - 1]);
        var bend = Math.Max(Math.Abs(x[n - 2] - 2 * x[n - 1] + x[0]), Math.Abs(x[n - 1] - 2 * x[0] + x[1]));
        output.WriteLine($"{path}: seam step {jump:F5} (steps beside it up to {largestNearStep:F5}), bend {bend:F5} (99% of bends under {typicalBend:F5})");
        Assert.InRange(jump, 0, largestNearStep * 1.5);
        Assert.InRange(bend, 0, typicalBend);

        // No swell or drop across the join either: the level just before it is the level just after.
        var span = Synth.Length(levelSeconds);
        var before = SoundMeasure.Rms(x.AsSpan(n - span));
        var after = SoundMeasure.Rms(x.AsSpan(0, span));
        output.WriteLine($"{path}: {before:F4} before the join, {after:F4} after");
        Assert.InRange(after / before, 0.5, 2.0);
    }

    [Fact]
    public void Music_and_beds_sit_under_every_effect()
    {
        double Whole(string name) => SoundMeasure.Rms(SoundMeasure.Clip(SoundMeasure.Folder + name).Samples);
        var loudestLoop = SoundMeasure.Loops.Max(p => SoundMeasure.Rms(SoundMeasure.Clip(p).Samples));
        var quietestEffect = SoundMeasure.OneShots.Min(p => SoundMeasure.LoudestRms(SoundMeasure.Clip(p).Samples.ToArray(), 0.05f));
        output.WriteLine($"loudest loop (whole) {loudestLoop:F4}, quietest effect at its height {quietestEffect:F4}");

        Assert.True(loudestLoop < quietestEffect, "an effect would drown in the music");
        // The two ambience beds are under the music, which is what the player listens to.
        Assert.True(Whole("Wind Ambience") < Whole("Main Music") * 0.6);
        Assert.True(Whole("Ambience") < Whole("Main Music") * 0.6);
    }

    [Fact]
    public void The_same_recipes_make_the_same_samples_every_time()
    {
        var again = GameSounds.SynthesizeAll();
        for (var i = 0; i < GameSounds.Paths.Length; i++)
        {
            var path = GameSounds.Paths[i];
            Assert.True(again[i].Span.SequenceEqual(SoundMeasure.Clip(path).Samples), $"'{path}' came out different");
        }
        // One clip made on its own, not beside the others, comes out the same too.
        Assert.Equal(SoundMeasure.Clip(SoundMeasure.Folder + "Collect").Samples.ToArray(), GameSounds.Synthesize(SoundMeasure.Folder + "Collect").ToArray());
    }

    [Fact]
    public void A_game_that_saves_to_a_folder_caches_its_sounds_there_and_one_in_memory_does_not()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tandem-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            var onDisk = new GameEngine(new EngineOptions { Store = new KeyValueStore(folder, new GameLog()) });
            Assert.Equal(Path.GetFullPath(folder), GameSounds.DataFolder(onDisk));
            Assert.StartsWith(Path.Combine(Path.GetFullPath(folder), "cache", "sounds-"), SoundCache.FileIn(GameSounds.DataFolder(onDisk)!));
            Assert.Null(GameSounds.DataFolder(new GameEngine()));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
