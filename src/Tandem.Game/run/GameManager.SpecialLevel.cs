namespace Tandem.Game.Run;

/// <summary>The answer to a special level: a little more speed, and the pair springing apart and back.</summary>
public sealed partial class GameManager
{
    /// <summary>A special level is running, from its start until the speed has been brought back.</summary>
    public bool specialLevelGoing;
    private float tempGameSpeed;

    public void SpecialLevelStarted()
    {
        StartSequence(SpecialLevelInit());
        StartSequence(SpecialLevelChars());
    }

    public void SpecialLevelStopped() => StartSequence(SpecialLevelEnd());

    // Each start and each end of a special level counts here; a ramp that sees the count move gives way to the newer one.
    private int specialPhase;
    private bool specialReturning;

    private IEnumerator<Wait> SpecialLevelInit()
    {
        var phase = ++specialPhase;
        specialLevelGoing = true;
        // A boost may be on, or begin during the ramps: they lift and bring back the run's own speed, never a boost's.
        // A special level that starts while the last one is still bringing the speed back keeps that one's speed
        // to return to, so the lift is not counted twice.
        if (!specialReturning) tempGameSpeed = RunSpeed;
        specialReturning = false;
        var from = RunSpeed;
        var target = tempGameSpeed + 2.5f;
        var t = 0f;
        if (tempGameSpeed > 28f)
        {
            yield return Wait.Frame;
            yield break;
        }
        while (t < 1f)
        {
            if (specialPhase != phase) yield break;
            t += 0.5f * Time.DeltaTime;
            RunSpeed = Blend.Lerp(from, target, t);
            if (t < 1f) yield return Wait.Frame;
        }
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> SpecialLevelEnd()
    {
        var phase = ++specialPhase;
        specialReturning = true;
        var from = RunSpeed;
        var t = 0f;
        while (t < 1f)
        {
            if (specialPhase != phase) yield break;
            t += 0.5f * Time.DeltaTime;
            RunSpeed = Blend.Lerp(from, tempGameSpeed, t);
            if (t < 1f) yield return Wait.Frame;
        }
        specialReturning = false;
        specialLevelGoing = false;
        yield return Wait.Frame;
    }

    // The three springs are steps of this one routine rather than routines of their own, so a special level
    // makes no further routine object as each spring begins.
    private IEnumerator<Wait> SpecialLevelChars()
    {
        var t = 0f;
        while (Spring(2.35f, 4f, 2f, ref t)) yield return Wait.Frame;
        yield return Wait.Seconds(0.25f);
        t = 0f;
        while (Spring(4f, 1.8f, 2f, ref t)) yield return Wait.Frame;
        t = 0f;
        while (Spring(1.8f, 2.35f, 4f, ref t)) yield return Wait.Frame;
    }

    /// <summary>
    /// One frame of a spring: moves both characters from <paramref name="from"/> toward <paramref name="to"/>
    /// along the rig's z axis; true while it has further to go.
    /// </summary>
    private bool Spring(float from, float to, float rate, ref float t)
    {
        t += rate * Time.DeltaTime;
        var d = Blend.Lerp(from, to, t);
        char1.Transform.LocalPosition = new Vector3(0, 0, d);
        char2.Transform.LocalPosition = new Vector3(0, 0, -d);
        return t < 1f;
    }
}
