namespace Tandem.Engine.Sequences;

/// <summary>
/// Runs the timed sequences of the loaded scene. A sequence's first step runs inside
/// <see cref="Start"/>; later steps run in the frame's sequence phase, in the order the sequences
/// were started. A sequence ends when its routine ends or its object is destroyed, and at a scene load.
/// </summary>
public sealed class SequenceScheduler
{
    /// <summary>Waits end this close to their time, so 0.05 s at 60 frames a second ends on the third frame.</summary>
    private const double Tolerance = 1e-5;

    private readonly GameEngine engine;
    private readonly List<Sequence> running = new();
    private bool anyDone;

    internal SequenceScheduler(GameEngine engine) => this.engine = engine;

    public int Count => running.Count;

    public IReadOnlyList<Sequence> Running => running;

    /// <summary>Sequences started since the engine began, across scene loads.</summary>
    public long StartedCount { get; private set; }

    /// <summary>Raised with each sequence's name as it starts (traces and tests listen).</summary>
    public event Action<Sequence>? Started;

    public Sequence Start(Behaviour owner, string name, IEnumerator<Wait> routine)
    {
        var sequence = new Sequence(owner, name, routine);
        StartedCount++;
        running.Add(sequence);
        Started?.Invoke(sequence);
        engine.Trace.SequenceStarted(name);
        try
        {
            Step(sequence);
        }
        finally
        {
            // One that ended in its first step leaves at once. Started during the sequence phase, it sits
            // past the count that phase walks, so removing it shifts nothing the phase still visits.
            if (sequence.IsDone) running.Remove(sequence);
        }
        return sequence;
    }

    /// <summary>The frame's sequence phase: every sequence whose wait is over takes its next step.</summary>
    internal void ResumeAll()
    {
        var now = engine.Time.Time;
        var frame = engine.Time.FrameCount;
        // Sequences started during this phase have stepped already and wait at least a frame.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = running[i];
            if (s.IsDone) continue;
            if (s.Owner.GameObject.IsDestroyed)
            {
                Finish(s);
                continue;
            }
            if (s.SteppedFrame == frame) continue;
            if (!double.IsNaN(s.ResumeAt) && now < s.ResumeAt - Tolerance) continue;
            Step(s);
        }
        if (anyDone) Compact();
    }

    internal void Clear()
    {
        foreach (var s in running) s.IsDone = true;
        running.Clear();
        anyDone = false;
    }

    private void Step(Sequence s)
    {
        s.SteppedFrame = engine.Time.FrameCount;
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            engine.Log.Error($"sequence {s.Name} on {s.Owner.GameObject.Name} failed: {e}");
            more = false;
        }
        if (!more || s.Owner.GameObject.IsDestroyed)
        {
            Finish(s);
            return;
        }
        var wait = s.Routine.Current;
        if (wait.IsFrame) s.ResumeAt = double.NaN;
        else if (wait.IsSeconds) s.ResumeAt = engine.Time.Time + wait.SecondsToWait;
        else
        {
            // Ended before the throw, so the broken sequence is never resumed past its bad wait.
            Finish(s);
            throw new InvalidOperationException($"Sequence {s.Name} yielded something that is not a wait.");
        }
    }

    private void Finish(Sequence s)
    {
        s.IsDone = true;
        anyDone = true;
    }

    private void Compact()
    {
        running.RemoveAll(static s => s.IsDone);
        anyDone = false;
    }
}
