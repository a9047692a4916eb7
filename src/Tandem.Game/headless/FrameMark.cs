namespace Tandem.Game.Headless;

/// <summary>What a frame made or ended, for telling the frames that may allocate from those that may not.</summary>
internal enum FrameChange
{
    /// <summary>Nothing made or ended: after warm-up such a frame allocates nothing.</summary>
    None,

    /// <summary>
    /// No object made or ended, but something smaller was: a timed sequence started, a new object's behaviours
    /// started (their subscriptions), or the physics made a shape (a pick-up shrinking as it is pulled in gets a
    /// new one each step), a joint's constraints (a body going limp) or a contact.
    /// </summary>
    SmallChange,

    /// <summary>An object was made or ended, or a scene loaded.</summary>
    Objects,
}

/// <summary>The engine's counts of what it has made and ended, taken before a frame and compared after it.</summary>
internal readonly record struct FrameMark(Scene Scene, int Created, int Destroyed, int Started, long Sequences, long Physics)
{
    public static FrameMark Take(GameEngine engine)
    {
        var scene = engine.ActiveScene;
        return new FrameMark(scene, scene.CreatedCount, scene.DestroyedCount, scene.StartedCount, engine.Sequences.StartedCount,
            engine.Physics.MadeCount);
    }

    /// <summary>What the engine has made or ended since this mark was taken.</summary>
    public FrameChange Since(GameEngine engine)
    {
        var now = Take(engine);
        if (now.Scene != Scene || now.Created != Created || now.Destroyed != Destroyed) return FrameChange.Objects;
        return now.Started != Started || now.Sequences != Sequences || now.Physics != Physics ? FrameChange.SmallChange : FrameChange.None;
    }
}
