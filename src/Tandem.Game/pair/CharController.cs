/*
 * Moves a character's leg target, body weight and the camera's field of view in sequences started
 * by static events. RotatorManager raises OnHug and OnStopHug, which set and clear doingHug; the
 * Hug sequence polls that flag to rise, hold and sink back. A boost pick-up starts StartBoostHug,
 * and Hug quits its hold or its way down when boostOngoing is set, leaving the pose to that
 * sequence. Separately, a report from FallingEventScript fades the character's material into the
 * background.
 */
namespace Tandem.Game.Pair;

/// <summary>
/// On each character: shapes the posed body during the run — the hug pose (leg target up, body pulled in, the
/// camera's view widening), the boost pose, and the fade into the sky when a falling body part meets a fade volume.
/// </summary>
public sealed class CharController : Behaviour
{
    public string charNumb = "1";
    private BipedIK? bodyIK;
    private GameObject? legController;
    private GameObject? legPosDown;
    private GameObject? legPosUp;
    private Camera? mainCam;
    /// <summary>
    /// HugArms reads both weights to set the arms' reach: at a body weight of 0.55 it gets (0.55 -
    /// 0.2) / 0.7 = 0.5.
    /// </summary>
    public float startBodyWeight = 0.2f;
    public float hugBodyWeight = 0.9f;
    /// <summary>
    /// The widest view, reached at the height of the hug; hugEndFOV is the resting view, read from
    /// the camera in Start.
    /// </summary>
    private float hugStartFOV = 150f;
    private float hugEndFOV;
    public Renderer charRend = null!;
    /// <summary>
    /// Used as a rate, not a length: t grows by 3.75 a second, so a pose change takes about 0.27 s,
    /// or 16 frames at 60 a second.
    /// </summary>
    private float TransformDuration = 3.75f;
    private bool doingHug;
    private Color startColor;

    protected override void Start()
    {
        // These events are static and would keep calling a disabled controller, so OnDisable must
        // remove each handler added here.
        FallingEventScript.OnFallHit += CharCollided;
        RotatorManager.OnHug += StartHug;
        RotatorManager.OnStopHug += StopHug;
        CollectDetector.OnCollectBoost += BoostHug;

        startColor = charRend.Material.Color;
        bodyIK = GetComponent<BipedIK>();
        legController = Transform.Find("legRot")?.GameObject;
        legPosDown = Transform.Find("LegPosDown")?.GameObject;
        legPosUp = Transform.Find("LegPosUp")?.GameObject;
        if (bodyIK is not null) bodyIK.BodyPositionWeight = startBodyWeight;
        if (legController is not null && legPosDown is not null) legController.Transform.Position = legPosDown.Transform.Position;
        mainCam = FindWithTag("MainCamera")?.GetComponent<Camera>();
        hugEndFOV = mainCam?.FieldOfView ?? 60f;
    }

    protected override void OnDisable()
    {
        FallingEventScript.OnFallHit -= CharCollided;
        RotatorManager.OnHug -= StartHug;
        RotatorManager.OnStopHug -= StopHug;
        CollectDetector.OnCollectBoost -= BoostHug;
    }

    public void CharCollided(string charNumbPass)
    {
        if (charNumbPass == charNumb) StartSequence(FadeCharColor());
    }

    public void StartHug()
    {
        doingHug = true;
        StartSequence(Hug());
    }

    /// <summary>
    /// Only lowers the flag, so an OnStopHug raised on a release with no hug under way changes
    /// nothing; Hug acts on it at its next check.
    /// </summary>
    public void StopHug() => doingHug = false;

    public void BoostHug() => StartSequence(StartBoostHug());

    private static bool BoostOngoing => GameManager.Instance is { boostOngoing: true };

    private IEnumerator<Wait> Hug()
    {
        yield return Wait.Seconds(0.15f);
        // A hug let go within the first 0.15 s ends here, before the pose or the view has been
        // touched.
        if (!doingHug || BoostOngoing) yield break;

        var t = 0f;
        // The rise does not look at doingHug, so a release during it takes effect only once the
        // pose is fully up.
        do
        {
            t += Time.DeltaTime * TransformDuration;
            Pose(legPosDown, legPosUp, startBodyWeight, hugBodyWeight, t);
            SetFieldOfView(Blend.Lerp(hugEndFOV, hugStartFOV, t));
            yield return Wait.Frame;
        } while (t < 1f);

        while (doingHug && !BoostOngoing) yield return Wait.Frame;

        t = 0f;
        do
        {
            // A boost takes over the legs and the weight, so this sequence stops writing them.
            if (BoostOngoing) yield break;
            t += Time.DeltaTime * TransformDuration;
            Pose(legPosUp, legPosDown, hugBodyWeight, startBodyWeight, t);
            SetFieldOfView(Blend.Lerp(hugStartFOV, hugEndFOV, t));
            yield return Wait.Frame;
        } while (t < 1f);
    }

    private IEnumerator<Wait> StartBoostHug()
    {
        var t = 0f;
        do
        {
            t += Time.DeltaTime * 4f;
            // An easing approach: from wherever the leg target is now, arriving at t = 1.
            if (legController is not null && legPosUp is not null)
                legController.Transform.LocalPosition = Blend.Lerp(legController.Transform.LocalPosition, legPosUp.Transform.LocalPosition, t);
            SetWeight(Blend.Lerp(startBodyWeight, hugBodyWeight, t));
            yield return Wait.Frame;
        } while (t < 1f);

        while (BoostOngoing) yield return Wait.Frame;

        t = 0f;
        do
        {
            t += Time.DeltaTime * 4f;
            Pose(legPosUp, legPosDown, hugBodyWeight, startBodyWeight, t);
            yield return Wait.Frame;
        } while (t < 1f);
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> FadeCharColor()
    {
        var t = 0f;
        while (t < 1f)
        {
            // Read afresh on each step, so the fade ends on the background as it is then, even if
            // that changes meanwhile.
            var sky = mainCam?.BackgroundColor ?? startColor;
            t += Time.DeltaTime / 2.5f;
            charRend.Material.Color = Blend.Lerp(startColor, sky, t);
            yield return Wait.Frame;
        }
        yield return Wait.Frame;
    }

    private void Pose(GameObject? legFrom, GameObject? legTo, float weightFrom, float weightTo, float t)
    {
        if (legController is not null && legFrom is not null && legTo is not null)
            legController.Transform.LocalPosition = Blend.Lerp(legFrom.Transform.LocalPosition, legTo.Transform.LocalPosition, t);
        SetWeight(Blend.Lerp(weightFrom, weightTo, t));
    }

    private void SetWeight(float weight)
    {
        if (bodyIK is not null) bodyIK.BodyPositionWeight = weight;
    }

    private void SetFieldOfView(float degrees)
    {
        if (mainCam is not null) mainCam.FieldOfView = degrees;
    }
}
