/*
 * Pins when the engine calls behaviours by comparing recorded calls with complete expected lists.
 * Recorders in a scene append "Name:Call" lines to one list, so its order is the order of calls
 * across objects, not just within one. Loading the scene already wakes objects; Tick(Step) then
 * advances one frame at a time. Where a test checks several stages, Drain empties the list between
 * them, so each expected list covers only what happened since the last drain, and a forgotten
 * drain would carry old calls into the next assertion.
 */
namespace Tandem.Engine.Tests.Core;

/// <summary>The frame's phases and the lifecycle calls, pinned over a call log.</summary>
public sealed class LifecycleOrderTests
{
    // One physics step per frame, so the log shows exactly one FixedUpdate each.
    private const float Step = 0.01f;

    /// <summary>
    /// A drives the whole scenario from its own Update: it creates B when FrameCount is 2 and
    /// destroys it when FrameCount is 4. The count is already 1 during the first Tick, so the frame
    /// numbers in the comments below match it.
    /// </summary>
    [Fact]
    public void Frames_call_every_phase_in_order_for_born_and_destroyed_objects()
    {
        var log = new List<string>();
        // AddRecorder assigns the shared log only after AddComponent returns. B:Awake still
        // reaches this log because waking waits until the template's builder has finished; an
        // earlier Awake would write to the recorder's own default list.
        var bornTemplate = new Template("Test/B", s =>
        {
            var o = s.CreateObject("B");
            o.AddRecorder(log, runsSequence: true);
            return o;
        });
        GameObject? born = null;
        var destroyedAtOnce = false;
        var engine = TestScenes.Load(s =>
        {
            var a = s.CreateObject("A").AddRecorder(log, runsSequence: true);
            a.OnUpdate = self =>
            {
                var frame = self.Engine.Time.FrameCount;
                if (frame == 2) born = self.Instantiate(bornTemplate, Vector3.Zero, Quaternion.Identity);
                if (frame == 4)
                {
                    self.Destroy(born);
                    // Read inside the same Update as the Destroy call, to show that the flag flips
                    // at once although OnDisable and OnDestroy run only after the render phase.
                    destroyedAtOnce = born!.IsDestroyed;
                }
            };
        });
        Assert.Equal(["A:Awake", "A:OnEnable"], Drain(log));

        // Frame 1: no FixedUpdate yet (only started behaviours step), the sequence's first step runs inside Start.
        engine.Tick(Step);
        Assert.Equal(["A:Start", "A:seq", "A:Update", "A:LateUpdate", "A:render"], Drain(log));

        // Frame 2: B wakes inside Instantiate and gets nothing else this frame.
        engine.Tick(Step);
        Assert.Equal(
            ["A:FixedUpdate", "A:Update", "B:Awake", "B:OnEnable", "A:seq", "A:LateUpdate", "A:render"],
            Drain(log));

        // Frame 3: B starts before its first Update; its sequence stepped in Start, so not again this frame.
        engine.Tick(Step);
        Assert.Equal(
            ["A:FixedUpdate", "B:Start", "B:seq", "A:Update", "B:Update", "A:seq",
             "A:LateUpdate", "B:LateUpdate", "A:render", "B:render"],
            Drain(log));

        // Frame 4: A destroys B in its Update; B gets no further calls until the end of the frame.
        engine.Tick(Step);
        Assert.True(destroyedAtOnce);
        Assert.Equal(
            ["A:FixedUpdate", "B:FixedUpdate", "A:Update", "A:seq", "A:LateUpdate", "A:render",
             "B:OnDisable", "B:OnDestroy"],
            Drain(log));

        // Fifth frame: B is gone from the scene's object list as well as from the calls.
        engine.Tick(Step);
        Assert.Equal(["A:FixedUpdate", "A:Update", "A:seq", "A:LateUpdate", "A:render"], Drain(log));
        Assert.DoesNotContain(engine.ActiveScene.Objects, o => o.Name == "B");
    }

    [Fact]
    public void Objects_wake_after_the_builder_returns_in_creation_order()
    {
        var log = new List<string>();
        GameObject? partnerSeenInAwake = null;
        // Starts at -1 so that the later check for 0 also proves the builder reached the line that
        // counts.
        var callsInsideBuilder = -1;
        TestScenes.Load(s =>
        {
            var a = s.CreateObject("A").AddRecorder(log);
            var b = s.CreateObject("B");
            b.AddRecorder(log);
            // Wired after both exist: Awake must already see it.
            a.OnAwake = _ => partnerSeenInAwake = b;
            callsInsideBuilder = log.Count;
        });

        Assert.Equal(0, callsInsideBuilder);
        Assert.NotNull(partnerSeenInAwake);
        Assert.Equal(["A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable"], log);
    }

    /// <summary>
    /// Covers both activations of a parent and child: the first brings Awake, OnEnable and later
    /// Start, the second only OnEnable.
    /// </summary>
    [Fact]
    public void An_object_built_inactive_wakes_at_its_first_activation_and_starts_once()
    {
        var log = new List<string>();
        GameObject? panel = null;
        var engine = TestScenes.Load(s =>
        {
            panel = s.CreateObject("P");
            panel.AddRecorder(log);
            s.CreateObject("C", panel.Transform).AddRecorder(log);
            // The recorders are already attached here, yet nothing has woken, because waking waits
            // for the builder to return. C is never switched off itself; its inactive parent keeps
            // it silent.
            panel.SetActive(false);
        });
        engine.Ticks(2, Step);
        Assert.Empty(log);

        panel!.SetActive(true);
        Assert.Equal(["P:Awake", "P:OnEnable", "C:Awake", "C:OnEnable"], Drain(log));
        engine.Tick(Step);
        // No FixedUpdate here, since physics steps run before the start phase and reach only
        // started behaviours. After the second activation below both have started, so FixedUpdate
        // appears in the very first frame.
        Assert.Equal(["P:Start", "C:Start", "P:Update", "C:Update", "P:LateUpdate", "C:LateUpdate", "P:render", "C:render"], Drain(log));

        panel.SetActive(false);
        // Drained before any Tick: SetActive calls OnDisable directly, parent before child.
        Assert.Equal(["P:OnDisable", "C:OnDisable"], Drain(log));
        engine.Tick(Step);
        Assert.Empty(log);

        panel.SetActive(true);
        engine.Tick(Step);
        Assert.Equal(
            ["P:OnEnable", "C:OnEnable", "P:FixedUpdate", "C:FixedUpdate", "P:Update", "C:Update",
             "P:LateUpdate", "C:LateUpdate", "P:render", "C:render"],
            Drain(log));
    }

    [Fact]
    public void An_object_started_late_takes_its_turn_in_the_order_it_was_made_in()
    {
        var log = new List<string>();
        GameObject? late = null;
        var engine = TestScenes.Load(s =>
        {
            s.CreateObject("A").AddRecorder(log);
            // Made between A and B, so its place in every later walk is the middle, however late
            // it is activated.
            late = s.CreateObject("L");
            late.AddRecorder(log);
            late.SetActive(false);
            s.CreateObject("B").AddRecorder(log);
        });
        engine.Ticks(2, Step);
        Drain(log);

        late!.SetActive(true);
        engine.Tick(Step);
        // L misses FixedUpdate because it has not started when the physics step runs, but it
        // starts in time to update between A and B.
        Assert.Equal(
            ["L:Awake", "L:OnEnable", "A:FixedUpdate", "B:FixedUpdate", "L:Start", "A:Update", "L:Update", "B:Update",
             "A:LateUpdate", "L:LateUpdate", "B:LateUpdate", "A:render", "L:render", "B:render"],
            Drain(log));
        engine.Tick(Step);
        Assert.Equal(
            ["A:FixedUpdate", "L:FixedUpdate", "B:FixedUpdate", "A:Update", "L:Update", "B:Update",
             "A:LateUpdate", "L:LateUpdate", "B:LateUpdate", "A:render", "L:render", "B:render"],
            Drain(log));
    }

    [Fact]
    public void A_disabled_behaviour_is_awake_but_gets_no_frame_calls_and_starts_when_enabled()
    {
        var log = new List<string>();
        CallRecorder? r = null;
        var engine = TestScenes.Load(s =>
        {
            r = s.CreateObject("D").AddRecorder(log);
            // Disabling the behaviour differs from deactivating its object: the object stays
            // active, so Awake still runs and only OnEnable is held back.
            r.Enabled = false;
        });
        Assert.Equal(["D:Awake"], Drain(log));
        engine.Ticks(2, Step);
        Assert.Empty(log);

        r!.Enabled = true;
        Assert.Equal(["D:OnEnable"], Drain(log));
        engine.Tick(Step);
        Assert.Equal(["D:Start", "D:Update", "D:LateUpdate", "D:render"], Drain(log));

        r.Enabled = false;
        engine.Tick(Step);
        r.Enabled = true;
        engine.Tick(Step);
        // One drain spans both ticks. OnEnable directly after OnDisable shows that the disabled
        // frame added nothing, and no second Start follows.
        Assert.Equal(["D:OnDisable", "D:OnEnable", "D:FixedUpdate", "D:Update", "D:LateUpdate", "D:render"], Drain(log));
    }

    [Fact]
    public void A_host_renderer_draws_after_late_update_and_runs_the_effects_itself()
    {
        var log = new List<string>();
        var engine = TestScenes.Load(s => s.CreateObject("A").AddRecorder(log));
        var effect = engine.ActiveScene.FindFirstOfType<CallRecorder>()!;
        engine.Renderer = new LoggingRenderer(log, effect);
        Drain(log);

        engine.Tick(Step);

        // A single "A:render" after "host" shows that the engine leaves the effects to the host
        // renderer; if it ran them too, the entry would appear twice.
        Assert.Equal(["A:Start", "A:Update", "A:LateUpdate", "host", "A:render"], log);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_other_behaviours_still_run()
    {
        var log = new List<string>();
        var engine = TestScenes.Load(s =>
        {
            // The recorder writes "Update" before it invokes this callback, so A:Update is logged
            // even though the call throws. A also keeps its LateUpdate and render in the same
            // frame.
            s.CreateObject("A").AddRecorder(log).OnUpdate = _ => throw new InvalidOperationException("boom");
            s.CreateObject("B").AddRecorder(log);
        });
        var errors = engine.CollectErrors();
        Drain(log);

        engine.Tick(Step);

        Assert.Equal(["A:Start", "B:Start", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate", "A:render", "B:render"], log);
        var error = Assert.Single(errors);
        Assert.Contains("boom", error);
    }

    /// <summary>
    /// Creation order decides every walk here: A, M, B from the builder, then D from M's Start,
    /// then C from A's first Update. M appears only once, because it has nothing but a Start.
    /// </summary>
    [Fact]
    public void Behaviours_with_nothing_to_do_in_a_call_leave_it_and_the_others_keep_their_order_through_joins_and_pauses()
    {
        var log = new List<string>();
        Template Recorded(string name) => new("Test/" + name, s =>
        {
            var o = s.CreateObject(name);
            o.AddRecorder(log);
            return o;
        });
        CallRecorder? b = null;
        var engine = TestScenes.Load(s =>
        {
            s.CreateObject("A").AddRecorder(log).OnUpdate = self =>
            {
                var frame = self.Engine.Time.FrameCount;
                if (frame == 1) self.Instantiate(Recorded("C"), Vector3.Zero, Quaternion.Identity);
                if (frame == 3) b!.Enabled = false;
                if (frame == 4) b!.Enabled = true;
            };
            s.CreateObject("M").AddComponent<StartsOnly>().Joins = (Recorded("D"), log);
            b = s.CreateObject("B").AddRecorder(log);
        });
        Drain(log);

        // D, made in M's Start, starts in the same walk; C, made in A's Update, waits for the next frame.
        engine.Tick(Step);
        Assert.Equal(
            ["A:Start", "M:Start", "D:Awake", "D:OnEnable", "B:Start", "D:Start",
             "A:Update", "C:Awake", "C:OnEnable", "B:Update", "D:Update", "A:LateUpdate", "B:LateUpdate", "D:LateUpdate",
             "A:render", "B:render", "D:render"],
            Drain(log));

        engine.Tick(Step);
        // C starts after the physics step and so has no FixedUpdate yet. It comes last because D
        // was made before it.
        Assert.Equal(
            ["A:FixedUpdate", "B:FixedUpdate", "D:FixedUpdate", "C:Start", "A:Update", "B:Update", "D:Update", "C:Update",
             "A:LateUpdate", "B:LateUpdate", "D:LateUpdate", "C:LateUpdate", "A:render", "B:render", "D:render", "C:render"],
            Drain(log));

        // B switched off in A's Update misses the rest of the frame; switched on again, it is back in its own place at once.
        engine.Tick(Step);
        Assert.Equal(
            ["A:FixedUpdate", "B:FixedUpdate", "D:FixedUpdate", "C:FixedUpdate", "A:Update", "B:OnDisable", "D:Update", "C:Update",
             "A:LateUpdate", "D:LateUpdate", "C:LateUpdate", "A:render", "D:render", "C:render"],
            Drain(log));
        engine.Tick(Step);
        // B has no FixedUpdate because it was still disabled when the step ran, before A's Update
        // enabled it.
        Assert.Equal(
            ["A:FixedUpdate", "D:FixedUpdate", "C:FixedUpdate", "A:Update", "B:OnEnable", "B:Update", "D:Update", "C:Update",
             "A:LateUpdate", "B:LateUpdate", "D:LateUpdate", "C:LateUpdate", "A:render", "B:render", "D:render", "C:render"],
            Drain(log));
    }

    /// <summary>Has a Start and nothing else: it makes one more object there.</summary>
    private sealed class StartsOnly : Behaviour
    {
        /// <summary>
        /// Must be set before the first Tick, as Start uses both parts; a default tuple would leave
        /// the log null.
        /// </summary>
        public (Template Template, List<string> Log) Joins { get; set; }

        protected override void Start()
        {
            Joins.Log.Add("M:Start");
            Instantiate(Joins.Template, Vector3.Zero, Quaternion.Identity);
        }
    }

    private static List<string> Drain(List<string> log)
    {
        // Copied before clearing, because the recorders hold this same list: it has to be emptied
        // in place, and returning it directly would hand back an empty result.
        var copy = log.ToList();
        log.Clear();
        return copy;
    }

    private sealed class LoggingRenderer(List<string> log, CallRecorder effect) : IFrameRenderer
    {
        public void Render(Scene scene)
        {
            log.Add("host");
            effect.RenderImage();
        }
    }
}
