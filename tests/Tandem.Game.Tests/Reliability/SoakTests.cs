using System.Globalization;
using Xunit.Abstractions;

namespace Tandem.Game.Tests.Reliability;

/// <summary>
/// Many runs in one process, as a long session of play: each run leaves the game as it found it. After every run,
/// at the next menu, the game's static events hold the same handlers, the scene the same objects, bodies and
/// sequences, and memory after a full collection does not creep upward.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    /// <summary>Runs in the soak; CI plays the default, a longer soak sets TANDEM_SOAK_RUNS.</summary>
    private const int DefaultRuns = 30;

    // Cuts at different moments of a run (in a special level, a hug, a boost), so the reloads come from every state.
    private static readonly float[] Cuts = [30f, 47f, 21f, 64f, 38f];

    // The managed heap after a full collection wanders by a few hundred kilobytes from run to run (a template's
    // mesh made the first time it spawns, the idle runs against the dodger's) and grows by this test's own notes,
    // a kilobyte or two a run; a scene's objects kept alive by mistake are about a hundred kilobytes, so keeping
    // one a run outgrows this within twenty runs.
    private const long MemoryToleranceBytes = 1024 * 1024;
    private const long MemoryToleranceBytesPerRun = 32 * 1024;

    [Fact]
    public void Runs_in_a_row_leave_no_handlers_objects_or_memory_behind()
    {
        var runs = Runs();
        var playing = new Playing();
        var bots = new IPlayer?[] { new DodgerBot(takeBoosts: false), new DodgerBot(), null };
        var botNames = new[] { "dodger keeping clear of boosts", "dodger", "idle" };
        var game = TestGame.Create(seed: 2026, s => s.SetInt("TutorialCheck", 1));
        game.AddPlayer(playing);
        var engine = game.Engine;
        var samples = new List<Sample>();
        var ended = new List<string>();
        // Each run's controller: once its scene has gone, nothing may keep it (and its scene with it) alive. This
        // method holds none of them, not even as an unused return value, which a debug build keeps to the end.
        var runsGames = new List<WeakReference>();

        for (var run = 0; run < runs; run++)
        {
            runsGames.Add(new WeakReference(game.StartRun()));
            var scene = engine.ActiveScene;
            var began = engine.Time.Time;
            playing.Current = bots[run % bots.Length];
            var cut = playing.Current is null ? 120f : Cuts[run % Cuts.Length];
            var over = game.RunUntil(() => engine.ActiveScene != scene, cut);
            ended.Add(over ? $"over after {engine.Time.Time - began:0} s" : "cut");
            if (!over)
            {
                engine.ReloadActiveScene();
                game.Frame();
            }
            // The next menu, untouched: nobody holds a control or presses start while it is measured.
            playing.Current = null;
            engine.Input.ReleaseKey(Key.LeftArrow);
            engine.Input.ReleaseKey(Key.RightArrow);
            game.Frames(3);
            Assert.Equal(GameSetup.GameScene, game.SceneName);
            samples.Add(Sample.Take(engine));
        }

        for (var i = 0; i < samples.Count; i++)
            output.WriteLine($"run {i + 1} ({botNames[i % bots.Length]}, {ended[i]}): {samples[i]}");
        var errors = game.LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));

        var first = samples[0];
        Assert.True(first.Subscribers.Values.Sum() > 0, "no handlers found on the game's static events");
        foreach (var (s, run) in samples.Select((s, i) => (s, i + 1)))
        {
            Assert.True(StaticEvents.Describe(s.Subscribers) == StaticEvents.Describe(first.Subscribers),
                $"after run {run}: {StaticEvents.Describe(s.Subscribers)}; after run 1: {StaticEvents.Describe(first.Subscribers)}");
            Assert.True(s.SameSceneAs(first), $"after run {run}: {s}; after run 1: {first}");
        }
        if (samples.Count >= 15)
        {
            // The lowest of three runs in a row, so one bot's runs are not weighed against another's.
            var early = samples.GetRange(9, 3).Min(s => s.Memory);
            var late = samples.TakeLast(3).Min(s => s.Memory);
            var allowed = MemoryToleranceBytes + MemoryToleranceBytesPerRun * (samples.Count - 10);
            Assert.True(late - early < allowed, $"managed memory rose from {early:n0} bytes (runs 10-12) to {late:n0} (the last three runs), more than {allowed:n0}");
        }
        // The bots (and the game's instance caches, until their next lookup) still know the last scenes they saw;
        // every earlier run's game is gone.
        var kept = runsGames.SkipLast(bots.Length).Select((w, i) => (w, run: i + 1)).Where(r => r.w.IsAlive).Select(r => r.run).ToList();
        Assert.True(kept.Count == 0, "the games of runs " + string.Join(", ", kept) + " are still alive after their scenes were unloaded");

        // Once the game has shut down, nothing of it is left listening.
        game.Dispose();
        var left = StaticEvents.Subscribers().Where(c => c.Value > 0).ToDictionary();
        Assert.True(left.Count == 0, "still subscribed after shutdown: " + StaticEvents.Describe(left));
    }

    private static int Runs()
    {
        var text = Environment.GetEnvironmentVariable("TANDEM_SOAK_RUNS");
        if (string.IsNullOrEmpty(text)) return DefaultRuns;
        Assert.True(int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var runs) && runs >= 1, $"TANDEM_SOAK_RUNS='{text}' is not a number of runs");
        return runs;
    }

    /// <summary>Hands each frame to whichever bot plays the current run (none: the idle player).</summary>
    private sealed class Playing : IPlayer
    {
        public IPlayer? Current { get; set; }

        public void BeforeFrame(GameEngine engine) => Current?.BeforeFrame(engine);
    }

    private sealed record Sample(int Objects, int Bodies, int Sequences, int Voices, SortedDictionary<string, int> Subscribers, long Memory)
    {
        public static Sample Take(GameEngine engine)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return new Sample(engine.ActiveScene.Objects.Count, engine.Physics.BodyCount, engine.Sequences.Count, engine.Audio.VoiceCount,
                StaticEvents.Subscribers(), GC.GetTotalMemory(forceFullCollection: true));
        }

        public bool SameSceneAs(Sample other) =>
            Objects == other.Objects && Bodies == other.Bodies && Sequences == other.Sequences && Voices == other.Voices;

        public override string ToString() =>
            $"{Objects} objects, {Bodies} bodies, {Sequences} sequences, {Voices} voices, {Subscribers.Values.Sum()} handlers, {Memory:n0} bytes";
    }
}
