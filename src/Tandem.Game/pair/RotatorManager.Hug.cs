/*
 * Runs the hug from start to finish and keeps its bar. When the second control goes down and the
 * bar is not empty, the press code starts DoublePressController, which raises OnHug, drains the
 * bar each frame and raises OnStopHug at the end. Releasing a control clears doingHug, which stops
 * the drain from outside. Pick-ups and RegenerateHugBar fill the bar again.
 */
namespace Tandem.Game.Pair;

/// <summary>The hug: both controls held drain a bar that refills slowly and with every pick-up.</summary>
public sealed partial class RotatorManager
{
    private static readonly Color VignetteLight = new(0, 0, 0, 0.2f);
    private static readonly Color VignetteDark = new(0, 0, 0, 1f);

    public Image hugbar_Right = null!;
    public Image hugbar_Left = null!;
    public float hugDuration = 2f;
    /// <summary>
    /// Seconds for an empty bar to refill, so 0.025 a second; a small pick-up's 0.02 is worth 0.8 s
    /// of waiting.
    /// </summary>
    private float hugRegeneration = 40f;
    private Color hugBarColor_Start = Color.FromBytes(98, 191, 223, 255);
    private Color hugBarColor_Collect = Color.FromBytes(189, 238, 255, 255);
    public AudioSource hugSound = null!;
    public Image vignette = null!;

    public void HugCollectSmall()
    {
        AddToBar(0.02f);
        StartSequence(ChangeFillbar());
    }

    public void HugCollectBig()
    {
        AddToBar(0.1f);
        StartSequence(ChangeFillbar());
    }

    /// <summary>
    /// Both halves must move together, because the checks for a full or empty bar read the right
    /// one alone.
    /// </summary>
    private void AddToBar(float amount)
    {
        hugbar_Right.FillAmount += amount;
        hugbar_Left.FillAmount += amount;
    }

    private void RegenerateHugBar()
    {
        if (doingHug || hugbar_Right.FillAmount > 1f) return;
        AddToBar(Time.DeltaTime / hugRegeneration);
    }

    private IEnumerator<Wait> DoublePressController()
    {
        if (GameManager.Instance is { boostOngoing: true }) yield break;

        // Set before the first wait, so a release during that 0.1 s clears it and the loop is
        // skipped, while the closing steps still run and OnStopHug is raised.
        doingHug = true;
        StartSequence(VignetteUp());
        hugSound.Enabled = Store.GetInt("Sound") == 0;
        GameEvents.Raise(this, OnHug, nameof(OnHug));
        yield return Wait.Seconds(0.1f);

        while (doingHug && GameManager.Instance is not { boostOngoing: true })
        {
            if (hugbar_Right.FillAmount > 0f)
            {
                // A full bar lasts hugDuration: with 2 s at 60 frames a second, each frame takes
                // 1/120.
                hugbar_Right.FillAmount -= Time.DeltaTime / hugDuration;
                hugbar_Left.FillAmount -= Time.DeltaTime / hugDuration;
            }
            if (hugbar_Right.FillAmount <= 0f) doingHug = false;
            hugbar_Left.Color = hugBarColor_Collect;
            hugbar_Right.Color = hugBarColor_Collect;
            yield return Wait.Frame;
        }

        StartSequence(VignetteDown());
        AudioManager.Instance?.PlayHugEndSound();
        // The loop stops with the hug whatever the switch is now: it may have been switched off mid-hug.
        hugSound.Enabled = false;
        // After a release this repeats the event already raised there, so listeners must accept it
        // twice for one hug.
        GameEvents.Raise(this, OnStopHug, nameof(OnStopHug));
        yield return Wait.Seconds(0.05f);
        hugbar_Left.Color = hugBarColor_Start;
        hugbar_Right.Color = hugBarColor_Start;
    }

    private IEnumerator<Wait> ChangeFillbar()
    {
        hugbar_Left.Color = hugBarColor_Collect;
        hugbar_Right.Color = hugBarColor_Collect;
        yield return Wait.Seconds(0.15f);
        hugbar_Left.Color = hugBarColor_Start;
        hugbar_Right.Color = hugBarColor_Start;
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> VignetteUp() => FadeVignette(VignetteLight, VignetteDark);

    private IEnumerator<Wait> VignetteDown() => FadeVignette(VignetteDark, VignetteLight);

    // The step in which t passes 1 still runs, so a fade always ends on its end colour.
    private IEnumerator<Wait> FadeVignette(Color from, Color to)
    {
        var t = 0f;
        do
        {
            t += Time.DeltaTime;
            vignette.Color = Blend.Lerp(from, to, t);
            yield return Wait.Frame;
        } while (t < 1f);
    }
}
