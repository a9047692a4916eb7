namespace Tandem.Engine.Tests.Core;

/// <summary>The engine's fixed physics step: 0.01 s of scaled time, a capped number per frame, the rest dropped.</summary>
public sealed class FixedStepTests
{
    [Theory]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f }, 1f, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.02f, 0.02f }, 1f, new[] { 2, 2 })]
    [InlineData(new[] { 1f / 60, 1f / 60, 1f / 60, 1f / 60, 1f / 60, 1f / 60 }, 1f, new[] { 1, 2, 2, 1, 2, 2 })]
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, 0.5f, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.02f, 0.02f }, 0f, new[] { 0, 0 })]
    // A stalled frame runs the cap and drops the rest: the next short frame does not catch up.
    [InlineData(new[] { 0.1f, 0.01f, 0.5f, 0.01f }, 1f, new[] { 4, 1, 4, 1 })]
    public void Each_frame_runs_the_steps_its_scaled_time_allows(float[] frames, float timeScale, int[] expected)
    {
        var (engine, probe) = Probe();
        // A frame of no time starts the probe, so every later step reaches it.
        engine.Tick(0f);
        engine.Time.TimeScale = timeScale;

        var steps = new List<int>();
        foreach (var dt in frames)
        {
            probe.Steps = 0;
            engine.Tick(dt);
            steps.Add(probe.Steps);
        }

        Assert.Equal(expected, steps);
        Assert.True(expected.Max() <= GameEngine.MaxPhysicsStepsPerFrame);
    }

    [Fact]
    public void Delta_time_is_the_fixed_step_inside_a_step_and_the_scaled_frame_time_outside()
    {
        var (engine, probe) = Probe();
        engine.Tick(0f);
        engine.Time.TimeScale = 0.5f;

        engine.Tick(0.04f);

        Assert.Equal(2, probe.Steps);
        Assert.Equal(GameTime.FixedStep, probe.StepDelta);
        Assert.Equal(0.02f, probe.FrameDelta, 6);
        Assert.Equal(0.04f, engine.Time.UnscaledDeltaTime);
    }

    private static (GameEngine, StepProbe) Probe()
    {
        StepProbe? probe = null;
        var engine = TestScenes.Load(s => probe = s.CreateObject("probe").AddComponent<StepProbe>());
        return (engine, probe!);
    }

    private sealed class StepProbe : Behaviour
    {
        public int Steps { get; set; }

        public float StepDelta { get; private set; }

        public float FrameDelta { get; private set; }

        protected override void FixedUpdate()
        {
            Steps++;
            StepDelta = Time.DeltaTime;
        }

        protected override void Update() => FrameDelta = Time.DeltaTime;
    }
}
