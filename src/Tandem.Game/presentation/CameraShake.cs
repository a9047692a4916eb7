namespace Tandem.Game.Presentation;

/// <summary>
/// Shakes the camera during a run while its budget lasts: harder for a moment when an obstacle is passed, when a
/// special level starts and at the fatal strike, then settling back to its resting amplitude.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public Transform? camTransform;
    public float shakeDuration = 1000f;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    private float tempShakeAmount;
    private Vector3 originalPos;

    protected override void Awake()
    {
        ScoreDetector.OnCollided += PassShake;
        ObstacleManager.OnSpecialStart += SpecialShake;
        ObstacleManager.OnSpecialStart += SpecialLevelStarted;
        ObstacleManager.OnSpecialStop += StopSpecial;
        CharCollison.OnCollision += StopShake;
        tempShakeAmount = shakeAmount;
        camTransform ??= Transform;
    }

    protected override void OnEnable() => originalPos = camTransform!.LocalPosition;

    protected override void OnDisable()
    {
        ScoreDetector.OnCollided -= PassShake;
        ObstacleManager.OnSpecialStart -= SpecialShake;
        ObstacleManager.OnSpecialStart -= SpecialLevelStarted;
        ObstacleManager.OnSpecialStop -= StopSpecial;
        CharCollison.OnCollision -= StopShake;
    }

    /// <summary>The resting amplitude the raised ones decay back to.</summary>
    public float RestingAmount => tempShakeAmount;

    private static bool BoostOngoing => GameManager.Instance is { boostOngoing: true };

    protected override void Update()
    {
        if (!BoostOngoing && GameManager.Instance is { gameStarted: true })
            ShakeRule.Step(camTransform!, originalPos, ref shakeDuration, ShakeRule.Allowed(this, shakeAmount), decreaseFactor, Time.DeltaTime, Random);
        shakeAmount = ShakeRule.Decay(shakeAmount, tempShakeAmount, Time.DeltaTime);
    }

    public void PassShake()
    {
        if (!BoostOngoing && shakeAmount <= 0.075f) shakeAmount *= 7f;
    }

    public void SpecialShake() => shakeAmount *= 1.6f;

    public void SpecialLevelStarted()
    {
        if (!BoostOngoing && shakeAmount <= 0.25f) shakeAmount *= 12f;
        // A pass's jolt still settling would be multiplied again (up to about 2.85, a picture-wide jitter): the
        // shake goes no higher than a pass or a special start alone would lift it from rest.
        shakeAmount = MathF.Min(shakeAmount, Peak);
    }

    /// <summary>The highest a pass or a special start alone lifts the resting amplitude.</summary>
    private float Peak
    {
        get
        {
            var pass = tempShakeAmount <= 0.075f ? tempShakeAmount * 7f : tempShakeAmount;
            var special = tempShakeAmount * 1.6f;
            if (special <= 0.25f) special *= 12f;
            return MathF.Max(pass, special);
        }
    }

    public void StopSpecial() => shakeAmount = tempShakeAmount;

    public void StopShake(string charNumb)
    {
        if (charNumb == CharCollison.NoCharacter) return;
        shakeAmount = 0.25f;
        decreaseFactor = 2.2f;
    }
}

/// <summary>The shake every shaker shares: a random offset while the budget lasts, and the decay of a raised amplitude.</summary>
internal static class ShakeRule
{
    public static void Step(Transform target, Vector3 originalPos, ref float shakeDuration, float shakeAmount, float decreaseFactor,
        float dt, GameRandom random)
    {
        if (shakeDuration > 0f)
        {
            target.LocalPosition = originalPos + random.InsideUnitSphere() * shakeAmount;
            shakeDuration -= dt * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            target.LocalPosition = originalPos;
        }
    }

    /// <summary>
    /// The amplitude the player allows: none with screen shake off. The shake still draws its numbers, so the
    /// game's random sequence is the same with the setting on or off.
    /// </summary>
    public static float Allowed(Behaviour shaker, float amount) => shaker.Engine.Settings.ScreenShake ? amount : 0f;

    /// <summary>Slowly below 0.15, quickly above; no clamp, so the last step may end a little under the resting value.</summary>
    public static float Decay(float amount, float resting, float dt)
    {
        if (amount <= resting) return amount;
        return amount - dt * (amount < 0.15f ? 0.1f : 1.5f);
    }
}
