/*
 * Lifts the run's speed when a special level starts and eases it back when it stops, while the two
 * characters swing apart and together. SpecialLevelStarted launches the speed ramp and the swing
 * as separate sequences. SpecialLevelStopped ramps back to tempGameSpeed, which the start stores,
 * so a stop needs a start before it.
 */
namespace Tandem.Game.Run;

/// <summary>The answer to a special level: a little more speed, and the pair springing apart and back.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Stays true until the closing ramp has ended, not just until the stop; WhileHugging adds no
    /// speed meanwhile.
    /// </summary>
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
        // Stored before the check against 28, so the closing ramp has its target even when no lift
        // follows.
        tempGameSpeed = gameSpeed;
        var target = gameSpeed + 2.5f;
        var t = 0f;
        if (gameSpeed > 28f)
        {
            yield return Wait.Frame;
            yield break;
        }
        while (t < 1f)
        {
            // At 0.5 per second the ramp lasts about two seconds: 20 passes 21.25 halfway and ends
            // near 22.5.
            t += 0.5f * Time.DeltaTime;
            gameSpeed = Blend.Lerp(tempGameSpeed, target, t);
            if (t < 1f) yield return Wait.Frame;
        }
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> SpecialLevelEnd()
    {
        var from = gameSpeed;
        var t = 0f;
        while (t < 1f)
        {
            t += 0.5f * Time.DeltaTime;
            gameSpeed = Blend.Lerp(from, tempGameSpeed, t);
            if (t < 1f) yield return Wait.Frame;
        }
        specialLevelGoing = false;
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> SpecialLevelChars()
    {
        // Takes about 0.5 s out, 0.25 s held, 0.5 s in and 0.25 s back to 2.35, where it began.
        foreach (var wait in Spring(2.35f, 4f, 2f)) yield return wait;
        yield return Wait.Seconds(0.25f);
        foreach (var wait in Spring(4f, 1.8f, 2f)) yield return wait;
        foreach (var wait in Spring(1.8f, 2.35f, 4f)) yield return wait;
    }

    /// <summary>Moves both characters from <paramref name="from"/> to <paramref name="to"/> along the rig's z axis.</summary>
    private IEnumerable<Wait> Spring(float from, float to, float rate)
    {
        var t = 0f;
        while (t < 1f)
        {
            t += rate * Time.DeltaTime;
            var d = Blend.Lerp(from, to, t);
            char1.Transform.LocalPosition = new Vector3(0, 0, d);
            char2.Transform.LocalPosition = new Vector3(0, 0, -d);
            // No wait follows the last step, so the caller's next leg begins in the same frame.
            if (t < 1f) yield return Wait.Frame;
        }
    }
}
