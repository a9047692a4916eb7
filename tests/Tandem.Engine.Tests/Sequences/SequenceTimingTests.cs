using Tandem.Engine.Sequences;
using Tandem.Engine.Tests.Core;

namespace Tandem.Engine.Tests.Sequences;

/// <summary>When a timed sequence takes its steps: inside the start call, a frame later, or after scaled seconds.</summary>
public sealed class SequenceTimingTests
{
    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var (_, host) = TestScenes.WithHost();
        var steps = new List<string>();

        var sequence = host.StartSequence(Steps(steps, "one", "two"));

        Assert.Equal(["one"], steps);
        Assert.False(sequence.IsDone);
    }

    [Fact]
    public void A_frame_wait_resumes_in_the_next_frames_sequence_phase_never_the_same_frame()
    {
        var log = new List<string>();
        var armed = false;
        var engine = TestScenes.Load(s =>
        {
            var r = s.CreateObject("R").AddRecorder(log);
            r.OnUpdate = self =>
            {
                if (!armed) return;
                armed = false;
                self.StartSequence(Parent(self));
            };
        });
        engine.Tick(0f);
        log.Clear();

        armed = true;
        engine.Tick(0f);
        Assert.Equal(["R:Update", "R:parent 1", "R:LateUpdate", "R:render"], Drain(log));

        // The parent's second step starts a child during the sequence phase; the child waits for the next frame.
        engine.Tick(0f);
        Assert.Equal(["R:Update", "R:parent 2", "R:child 1", "R:LateUpdate", "R:render"], Drain(log));

        engine.Tick(0f);
        Assert.Equal(["R:Update", "R:child 2", "R:LateUpdate", "R:render"], Drain(log));
    }

    [Theory]
    [InlineData(0.05f, 1f / 60, 3)]
    [InlineData(1f, 1f / 60, 60)]
    [InlineData(0.5f, 1f / 30, 15)]
    // 3 × 0.1f falls a hair short of 0.3f; the scheduler's tolerance ends the wait on the third frame anyway.
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0f, 1f / 60, 1)]
    [InlineData(0.001f, 1f / 60, 1)]
    public void A_seconds_wait_resumes_on_the_first_frame_by_which_that_much_scaled_time_passed(float seconds, float dt, int expectedFrame)
    {
        var (engine, host) = TestScenes.WithHost();
        // Some time has passed already, so the wait must count from its own start.
        engine.Ticks(7, dt);
        var steps = new List<string>();
        host.StartSequence(WaitThen(Wait.Seconds(seconds), steps));

        var frames = 0;
        while (steps.Count < 2 && frames < 1000)
        {
            engine.Tick(dt);
            frames++;
        }

        Assert.Equal(expectedFrame, frames);
    }

    [Fact]
    public void At_time_scale_zero_seconds_stand_still_while_frame_waits_keep_stepping()
    {
        var (engine, host) = TestScenes.WithHost();
        var timed = new List<string>();
        var frames = 0;
        host.StartSequence(WaitThen(Wait.Seconds(0.1f), timed));
        host.StartSequence(CountFrames(() => frames++));
        engine.Time.TimeScale = 0f;

        engine.Ticks(50);
        Assert.Single(timed);
        Assert.Equal(1 + 50, frames);

        // 0.1 s at 60 frames a second, from the moment time moves again.
        engine.Time.TimeScale = 1f;
        engine.Ticks(5);
        Assert.Single(timed);
        engine.Tick(TestScenes.Frame60);
        Assert.Equal(2, timed.Count);
    }

    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    public void A_resume_ramp_from_pause_takes_one_hundred_frames_whatever_their_length(float dt)
    {
        var (engine, host) = TestScenes.WithHost();
        Sequence? ramp = null;
        var r = host.GameObject.AddRecorder(new List<string>());
        // The play button is pressed in a frame's update: that frame is the ramp's first.
        r.OnUpdate = self => ramp ??= self.StartSequence(ResumeRamp(self.Engine.Time));
        engine.Time.TimeScale = 0f;

        var frames = 0;
        while (ramp is not { IsDone: true } && frames < 1000)
        {
            engine.Tick(dt);
            frames++;
        }

        Assert.Equal(100, frames);
        Assert.Equal(1f, engine.Time.TimeScale);
    }

    [Fact]
    public void A_seconds_wait_started_in_an_update_counts_from_that_frames_time()
    {
        var (engine, host) = TestScenes.WithHost();
        var steps = new List<string>();
        var armed = true;
        var r = host.GameObject.AddRecorder(new List<string>());
        r.OnUpdate = self =>
        {
            if (!armed) return;
            armed = false;
            self.StartSequence(WaitThen(Wait.Seconds(0.05f), steps));
        };

        // Started inside frame 1's update; 0.05 s later is the end of frame 4.
        engine.Ticks(3);
        Assert.Single(steps);
        engine.Tick(TestScenes.Frame60);
        Assert.Equal(2, steps.Count);
    }

    private static IEnumerator<Wait> Steps(List<string> log, params string[] names)
    {
        foreach (var name in names)
        {
            log.Add(name);
            yield return Wait.Frame;
        }
    }

    private static IEnumerator<Wait> WaitThen(Wait wait, List<string> log)
    {
        log.Add("before");
        yield return wait;
        log.Add("after");
    }

    private static IEnumerator<Wait> CountFrames(Action tick)
    {
        while (true)
        {
            tick();
            yield return Wait.Frame;
        }
    }

    /// <summary>
    /// The game's unpause: the time scale climbs by 0.01 a frame and lands on exactly 1. It counts steps
    /// rather than adding 0.01f up, because a hundred float additions of 0.01f fall short of 1.
    /// </summary>
    private static IEnumerator<Wait> ResumeRamp(GameTime time)
    {
        for (var step = 1; step < 100; step++)
        {
            time.TimeScale = step * 0.01f;
            yield return Wait.Frame;
        }
        time.TimeScale = 1f;
    }

    private static IEnumerator<Wait> Parent(CallRecorder r)
    {
        r.Write("parent 1");
        yield return Wait.Frame;
        r.Write("parent 2");
        r.StartSequence(Child(r));
        yield return Wait.Frame;
    }

    private static IEnumerator<Wait> Child(CallRecorder r)
    {
        r.Write("child 1");
        yield return Wait.Frame;
        r.Write("child 2");
    }

    private static List<string> Drain(List<string> log)
    {
        var copy = log.ToList();
        log.Clear();
        return copy;
    }
}
