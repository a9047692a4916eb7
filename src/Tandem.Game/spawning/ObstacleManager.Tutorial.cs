/*
 * Walks the player through a right turn, a left turn and a hug, each time showing arrows and
 * polling RotatorManager every frame until the input comes. Spawner starts the sequence and waits
 * for the stored TutorialCheck value, so the write to Store is what hands control back. The
 * title's fade-out then overlaps the first spawn round.
 */
namespace Tandem.Game.Spawning;

/// <summary>The first run's lesson: right, left, hug, then the title, and the tutorial is stored as done.</summary>
public sealed partial class ObstacleManager
{
    private static readonly Color TitleHidden = Color.FromBytes(0, 0, 0, 0);
    private static readonly Color TitleShown = Color.FromBytes(48, 46, 46, 215);

    private IEnumerator<Wait> StartTutorial()
    {
        yield return Wait.Seconds(3f);

        // The input is tested before the first wait, so one already given passes at once; without
        // a RotatorManager the step keeps waiting.
        arrowRight.SetActive(true);
        while (RotatorManager.Instance is not { rightMovePressed: true }) yield return Wait.Frame;
        AudioManager.Instance?.pickupCollected();
        arrowRight.SetActive(false);
        yield return Wait.Seconds(1.5f);

        arrowLeft.SetActive(true);
        while (RotatorManager.Instance is not { leftMovePressed: true }) yield return Wait.Frame;
        AudioManager.Instance?.pickupCollected();
        arrowLeft.SetActive(false);
        yield return Wait.Seconds(1.5f);

        arrowRight.SetActive(true);
        arrowLeft.SetActive(true);
        while (RotatorManager.Instance is not { doingHug: true }) yield return Wait.Frame;
        AudioManager.Instance?.pickupCollected();
        arrowRight.SetActive(false);
        arrowLeft.SetActive(false);
        yield return Wait.Seconds(1.5f);

        titleText.Enabled = true;
        var t = 0f;
        titleText.Color = TitleHidden;
        while (t < 1f)
        {
            // Dividing by 1.5 stretches the fade-in to about 1.5 s.
            t += Time.DeltaTime / 1.5f;
            titleText.Color = Blend.Lerp(TitleHidden, TitleShown, t);
            yield return Wait.Frame;
        }

        Store.SetInt("TutorialCheck", 1);
        yield return Wait.Seconds(0.5f);
        t = 0f;
        AudioManager.Instance?.SpecialLevelStarted();
        while (t < 1f)
        {
            t += Time.DeltaTime;
            titleText.Color = Blend.Lerp(TitleShown, TitleHidden, t);
            yield return Wait.Frame;
        }
        titleText.Enabled = false;
    }
}
