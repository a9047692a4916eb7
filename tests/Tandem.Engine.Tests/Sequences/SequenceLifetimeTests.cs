/*
 * Checks when a sequence stops being stepped, how it gets its name, and what happens when it
 * fails. The iterator methods at the end call back on each step, so a test can start one on a host
 * behaviour, tick the engine, and compare the step count with IsDone and the scheduler's Count.
 * Starting a sequence already runs its first step, so step totals are one for the start plus one
 * for each frame in which it was resumed.
 */
using Tandem.Engine.Sequences;
using Tandem.Engine.Tests.Core;

namespace Tandem.Engine.Tests.Sequences;

/// <summary>What ends a timed sequence (its end, its object's destruction, a scene load) and what does not.</summary>
public sealed class SequenceLifetimeTests
{
    [Fact]
    public void A_sequence_dies_with_its_object_within_the_frame_of_the_destroy()
    {
        var (engine, host) = TestScenes.WithHost();
        var steps = 0;
        var sequence = host.StartSequence(Forever(() => steps++));
        var r = host.GameObject.AddRecorder(new List<string>());
        engine.Tick(TestScenes.Frame60);
        // One step in the start call and one in this tick.
        Assert.Equal(2, steps);

        // Destroyed in an update: the sequence phase of that same frame no longer steps it.
        r.OnUpdate = self => self.Destroy(self.GameObject);
        engine.Tick(TestScenes.Frame60);

        Assert.Equal(2, steps);
        Assert.True(sequence.IsDone);
        Assert.Equal(0, engine.Sequences.Count);
    }

    [Fact]
    public void A_sequence_that_destroys_its_own_object_ends_at_that_step()
    {
        var (engine, host) = TestScenes.WithHost();
        var steps = 0;
        var sequence = host.StartSequence(DestroySelfOnSecondStep(host, () => steps++));

        engine.Ticks(3);

        // The first step runs at the start and the second, in the first tick, destroys the object.
        // The iterator has a third step after its last wait, so a resume after the destroy would
        // show up as 3.
        Assert.Equal(2, steps);
        Assert.True(sequence.IsDone);
        Assert.True(host.GameObject.IsDestroyed);
    }

    [Fact]
    public void Deactivating_the_object_or_disabling_the_behaviour_does_not_stop_its_sequences()
    {
        var (engine, host) = TestScenes.WithHost();
        var steps = 0;
        var sequence = host.StartSequence(Forever(() => steps++));

        host.GameObject.SetActive(false);
        engine.Ticks(3);
        host.GameObject.SetActive(true);
        host.Enabled = false;
        engine.Ticks(3);

        // One step at the start, three while the object was inactive, three while the behaviour
        // was disabled.
        Assert.Equal(1 + 6, steps);
        Assert.False(sequence.IsDone);
    }

    [Fact]
    public void A_scene_load_ends_every_sequence_of_the_old_scene()
    {
        var (engine, host) = TestScenes.WithHost();
        var steps = 0;
        var sequence = host.StartSequence(Forever(() => steps++));
        engine.ReloadActiveScene();

        engine.Tick(TestScenes.Frame60);
        engine.Ticks(3);

        // The reload call does not end the sequence on the spot: it gets one more step after the
        // start step, then none. Had it survived all four ticks, the count would be 5.
        Assert.Equal(2, steps);
        Assert.True(sequence.IsDone);
        Assert.Equal(0, engine.Sequences.Count);
    }

    /// <summary>
    /// The argument list and the receiver are both cut away. In the Shake case the dots inside the
    /// arguments must not be taken for the one before the method name, and the outer spaces go too.
    /// </summary>
    [Theory]
    [InlineData("GameStart()", "GameStart")]
    [InlineData("SpawnLevel_3(dir)", "SpawnLevel_3")]
    [InlineData("this.WaitForUnpause()", "WaitForUnpause")]
    [InlineData(" manager.Shake(0.2f, Vector3.One) ", "Shake")]
    [InlineData("routine", "routine")]
    public void Names_come_from_the_start_calls_text(string expression, string name) =>
        Assert.Equal(name, SequenceNames.FromExpression(expression));

    [Fact]
    public void The_scheduler_knows_each_sequence_by_the_method_that_started_it()
    {
        var (engine, host) = TestScenes.WithHost();
        var started = new List<string>();
        // Subscribed before the first start, because the starts below must both be seen.
        engine.Sequences.Started += s => started.Add(s.Name);
        var dir = 3;

        host.StartSequence(SpawnLevel_3(dir));
        // The same iterator as above, but a name given outright wins over the one from the call's
        // text.
        host.StartSequenceNamed("Picked", SpawnLevel_3(dir));

        Assert.Equal(["SpawnLevel_3", "Picked"], started);
        // No tick has run and both wait for a second, so both are still running, in start order.
        Assert.Equal(["SpawnLevel_3", "Picked"], engine.Sequences.Running.Select(s => s.Name));
    }

    [Fact]
    public void Yielding_something_that_is_not_a_wait_throws_and_ends_that_sequence()
    {
        var (engine, host) = TestScenes.WithHost();

        var resumedAfterBadWait = 0;

        // With no good wait first, the bad one is reached in the first step, so the exception
        // comes out of the start call itself.
        Assert.Throws<InvalidOperationException>(() => host.StartSequence(BadWaitAt(0, () => resumedAfterBadWait++)));
        Assert.Equal(0, engine.Sequences.Count);

        host.StartSequence(BadWaitAt(1, () => resumedAfterBadWait++));
        // One good frame wait moves the bad one into the next tick, so here the exception reaches
        // the caller of Tick.
        Assert.Throws<InvalidOperationException>(() => engine.Tick(TestScenes.Frame60));
        // The broken sequence is never resumed past its bad wait: later frames run clean.
        engine.Ticks(3);
        Assert.Equal(0, engine.Sequences.Count);
        Assert.Equal(0, resumedAfterBadWait);
    }

    [Fact]
    public void An_exception_inside_a_sequence_is_logged_and_ends_only_that_sequence()
    {
        var (engine, host) = TestScenes.WithHost();
        var errors = engine.CollectErrors();
        var steps = 0;
        var healthy = host.StartSequence(Forever(() => steps++));
        var broken = host.StartSequenceNamed("Countdown", ThrowOnSecondStep());

        engine.Ticks(3);

        Assert.True(broken.IsDone);
        Assert.False(healthy.IsDone);
        // The healthy sequence steps once at the start and in each of three ticks, although the
        // broken one throws in the first of them.
        Assert.Equal(4, steps);
        var error = Assert.Single(errors);
        // The log entry carries both the sequence's name and the exception's message.
        Assert.Contains("Countdown", error);
        Assert.Contains("count went wrong", error);
    }

    private static IEnumerator<Wait> Forever(Action step)
    {
        while (true)
        {
            step();
            yield return Wait.Frame;
        }
    }

    private static IEnumerator<Wait> DestroySelfOnSecondStep(Behaviour owner, Action step)
    {
        step();
        yield return Wait.Frame;
        step();
        owner.Destroy(owner.GameObject);
        yield return Wait.Frame;
        step();
    }

    private static IEnumerator<Wait> SpawnLevel_3(int direction)
    {
        // The argument has no effect on the wait; it gives the start call some argument text for
        // the name to be separated from.
        _ = direction;
        yield return Wait.Seconds(1f);
    }

    private static IEnumerator<Wait> BadWaitAt(int step, Action after)
    {
        for (var i = 0; i < step; i++) yield return Wait.Frame;
        // A default Wait comes from neither Wait.Frame nor Wait.Seconds, and the scheduler refuses
        // it.
        yield return default;
        after();
    }

    private static IEnumerator<Wait> ThrowOnSecondStep()
    {
        yield return Wait.Frame;
        throw new InvalidOperationException("count went wrong");
    }
}
