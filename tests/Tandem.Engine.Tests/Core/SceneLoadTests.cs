/*
 * Drives GameEngine frame by frame to pin down how scenes replace each other. Scenes are
 * registered with build callbacks; the first LoadScene takes effect at once, while a later one
 * waits for the end of the next Tick, where the old objects are ended before the new scene is
 * built. Ticker serves the reload test: its endless sequence raises a static counter, which shows
 * how many sequences stepped in each frame.
 */
using Tandem.Engine.Sequences;

namespace Tandem.Engine.Tests.Core;

/// <summary>Scene loads: when they happen, what they end and what survives them.</summary>
public sealed class SceneLoadTests
{
    // Static state survives a load; this one is per test class so parallel classes never share it.
    private static int survivingCounter;

    [Fact]
    public void A_load_waits_for_the_end_of_the_frame_and_comes_after_the_destructions()
    {
        var log = new List<string>();
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var sceneDuringFrame = "";
        var armed = false;
        engine.AddScene("menu", s =>
        {
            var a = s.CreateObject("A").AddRecorder(log);
            var b = s.CreateObject("B");
            b.AddRecorder(log);
            a.OnUpdate = self =>
            {
                if (!armed) return;
                self.Destroy(b);
                self.Engine.LoadScene("game");
                sceneDuringFrame = self.Engine.ActiveScene.Name;
            };
        });
        engine.AddScene("game", s => s.CreateObject("N").AddRecorder(log));
        engine.LoadScene("menu");
        // Runs the start-up frame while A is unarmed, so after the Clear the log holds just one
        // ordinary frame and the load that ends it.
        engine.Tick(0f);
        log.Clear();
        armed = true;

        // A destroys B in its Update, before B's turn, so B gets no Update, LateUpdate or render.
        engine.Tick(0.01f);

        Assert.Equal("menu", sceneDuringFrame);
        // A asked for the load in its Update yet still gets its LateUpdate and render. B was
        // destroyed first, so it is ended before A, and N wakes only when both are gone.
        Assert.Equal(
            ["A:FixedUpdate", "B:FixedUpdate", "A:Update", "A:LateUpdate", "A:render",
             "B:OnDisable", "B:OnDestroy", "A:OnDisable", "A:OnDestroy", "N:Awake", "N:OnEnable"],
            log);
        Assert.Equal("game", engine.ActiveScene.Name);
        Assert.Equal(1, engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_reload_ends_every_old_object_and_sequence_but_keeps_statics_and_the_time_scale()
    {
        survivingCounter = 0;
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var builds = 0;
        var disabled = new List<string>();
        // Takes index 0, so a reload that went to the first scene and not the active one would
        // fail the name check.
        engine.AddScene("boot", s => s.CreateObject("boot"));
        engine.AddScene("GameScene", s =>
        {
            builds++;
            for (var i = 0; i < 3; i++)
            {
                var ticker = s.CreateObject($"ticker{i}").AddComponent<Ticker>();
                ticker.Disabled = disabled;
            }
        });
        engine.LoadScene("GameScene");
        engine.Ticks(5);
        var oldScene = engine.ActiveScene;
        // Copied now, so the old objects can still be examined after their scene has unloaded.
        var oldObjects = oldScene.Objects.ToList();
        Assert.Equal(3, engine.Sequences.Count);
        engine.Time.TimeScale = 0.5f;

        engine.ReloadActiveScene();
        engine.Tick(TestScenes.Frame60);
        var countAfterLoad = survivingCounter;
        engine.Tick(TestScenes.Frame60);

        Assert.Equal(2, builds);
        Assert.Equal("GameScene", engine.ActiveScene.Name);
        Assert.All(oldObjects, o => Assert.True(o.IsDestroyed));
        Assert.True(oldScene.IsUnloaded);
        // The new tickers write to this same list, so exactly three names also shows that none of
        // them was disabled.
        Assert.Equal(["ticker0", "ticker1", "ticker2"], disabled);
        Assert.Equal(0.5f, engine.Time.TimeScale);
        // Only the three new sequences step now: the counter went on from where the old ones left it.
        Assert.Equal(3, engine.Sequences.Count);
        Assert.All(engine.Sequences.Running, s => Assert.Same(engine.ActiveScene, s.Owner.Scene));
        // The old tickers step in the five frames and again in the frame that ends with the
        // reload: six steps each, 18 in all. The new ones start a frame later and add 3. The
        // halved time scale does not slow a Wait.Frame.
        Assert.Equal(3 * 6, countAfterLoad);
        Assert.Equal(countAfterLoad + 3, survivingCounter);
    }

    [Fact]
    public void Scenes_load_by_index_and_unknown_scenes_are_refused()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.AddScene("boot", s => s.CreateObject("boot"));
        engine.AddScene("GameScene", s => s.CreateObject("game"));

        engine.LoadScene(1);
        Assert.Equal("GameScene", engine.ActiveScene.Name);
        // A scene is already active here, so the load waits and the name changes only after the
        // Tick.
        engine.LoadScene(0);
        Assert.Equal("GameScene", engine.ActiveScene.Name);
        engine.Tick(TestScenes.Frame60);
        Assert.Equal("boot", engine.ActiveScene.Name);
        Assert.Equal("boot", Assert.Single(engine.ActiveScene.Objects).Name);

        Assert.Throws<ArgumentException>(() => engine.LoadScene("Nowhere"));
        // Two scenes have the indexes 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.LoadScene(2));
    }

    private sealed class Ticker : Behaviour
    {
        public List<string> Disabled { get; set; } = new();

        protected override void Start() => StartSequence(Count());

        protected override void OnDisable() => Disabled.Add(GameObject.Name);

        private static IEnumerator<Wait> Count()
        {
            // Never finishes by itself, so it steps until the engine drops it. The count rises
            // before the yield, so the first step counts too.
            while (true)
            {
                survivingCounter++;
                yield return Wait.Frame;
            }
        }
    }
}
