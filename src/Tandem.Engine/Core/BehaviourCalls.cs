namespace Tandem.Engine;

/// <summary>
/// Which of a scene's behaviours each of the frame's walks visits, every list in the order the behaviours joined the
/// scene. Those waiting for their Start are one list; once started, a behaviour joins the lists of the fixed, frame and
/// late updates (and the image effects' after-render call, if it is one) at its place in that order, and leaves a list
/// the first time its call there turns out empty. Most of a scene's behaviours are never started (pooled objects not yet
/// taken out) or have none of the three calls (colliders, renderers, markers), so the walks pass them by.
/// </summary>
internal sealed class BehaviourCalls
{
    // Sized for a busy run, so that the lists do not grow in the middle of play.
    private const int Capacity = 2048;

    private int joined;

    public List<Behaviour> Waiting { get; } = new(Capacity);

    public List<Behaviour> FixedUpdates { get; } = new(Capacity);

    public List<Behaviour> Updates { get; } = new(Capacity);

    public List<Behaviour> LateUpdates { get; } = new(Capacity);

    public List<Behaviour> ImageEffects { get; } = new();

    public void Join(Behaviour b)
    {
        b.JoinOrder = joined++;
        Waiting.Add(b);
    }

    /// <summary>Behaviours of destroyed objects leave every list, as they leave the scene.</summary>
    public void RemoveDestroyed()
    {
        Waiting.RemoveAll(static b => b.GameObject.IsDestroyed);
        FixedUpdates.RemoveAll(static b => b.GameObject.IsDestroyed);
        Updates.RemoveAll(static b => b.GameObject.IsDestroyed);
        LateUpdates.RemoveAll(static b => b.GameObject.IsDestroyed);
        ImageEffects.RemoveAll(static b => b.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Starts every waiting behaviour that is live now, in order; one that joins meanwhile is started in the same walk
    /// when its turn comes.
    /// </summary>
    public void StartWaiting(Scene scene)
    {
        var kept = -1;
        for (var i = 0; i < Waiting.Count; i++)
        {
            var b = Waiting[i];
            if (!b.IsActiveAndEnabled)
            {
                if (kept >= 0) Waiting[kept++] = b;
                continue;
            }
            if (kept < 0) kept = i;
            b.IsStarted = true;
            scene.StartedCount++;
            Place(FixedUpdates, b);
            Place(Updates, b);
            Place(LateUpdates, b);
            if (b.IsImageEffect) Place(ImageEffects, b);
            scene.Engine.Guard(b, static x => x.CallStart());
        }
        if (kept >= 0) Waiting.RemoveRange(kept, Waiting.Count - kept);
    }

    /// <summary>
    /// Gives each live behaviour of <paramref name="list"/> the call <paramref name="call"/>, in order; one whose call
    /// turns out empty (<paramref name="wants"/> false after it) leaves the list.
    /// </summary>
    public static void CallEach(GameEngine engine, List<Behaviour> list, Func<Behaviour, bool> wants, Action<Behaviour> call)
    {
        var count = list.Count;
        var kept = -1;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.IsActiveAndEnabled) engine.Guard(b, call);
            if (!wants(b))
            {
                if (kept < 0) kept = i;
                continue;
            }
            if (kept >= 0) list[kept++] = b;
        }
        if (kept >= 0) list.RemoveRange(kept, count - kept);
    }

    /// <summary>Puts <paramref name="b"/> into <paramref name="list"/> at its place in joining order (most often the end).</summary>
    private static void Place(List<Behaviour> list, Behaviour b)
    {
        var low = 0;
        var high = list.Count;
        if (high > 0 && list[high - 1].JoinOrder > b.JoinOrder)
        {
            while (low < high)
            {
                var middle = (low + high) / 2;
                if (list[middle].JoinOrder < b.JoinOrder) low = middle + 1;
                else high = middle;
            }
        }
        else
        {
            low = high;
        }
        list.Insert(low, b);
    }
}
