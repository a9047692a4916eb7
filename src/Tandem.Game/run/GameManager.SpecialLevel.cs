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

    private IEnumerator<Wait> SpecialLevelInit()
    {
        specialLevelGoing = true;
        // A boost may be on, or begin during the ramps: they lift and bring back the run's own speed, never a boost's.
        tempGameSpeed = RunSpeed;
        var target = tempGameSpeed + 2.5f;
        var t = 0f;
        if (tempGameSpeed > 28f)
        {
            yield return Wait.Frame;
            yield break;
        }
        while (t < 1f)
        {
            t += 0.5f * Time.DeltaTime;
            RunSpeed = Blend.Lerp(tempGameSpeed, target, t);
            if (t < 1f) yield return Wait.Frame;
        }
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> SpecialLevelEnd()
    {
        var from = RunSpeed;
        var t = 0f;
        while (t < 1f)
        {
            t += 0.5f * Time.DeltaTime;
            RunSpeed = Blend.Lerp(from, tempGameSpeed, t);
            if (t < 1f) yield return Wait.Frame;
        }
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
