/*
 * Jitters a character around the local position it had when enabled, with ShakeRule computing each
 * step. Update does this in normal play and steps aside during a boost, when the BoostShake
 * sequence takes over. Both use shakeAmount, which a boost pick-up overwrites.
 */
namespace Tandem.Game.Pair;

/// <summary>Keeps a character trembling around its rest place while the run lasts, harder for a while after a boost.</summary>
public sealed class CharShakeScript : Behaviour
{
    public Transform? charTransform;
    public float shakeDuration = 1000f;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public float boostShakeAmount = 0.5f;
    private float tempShakeAmount;
    private Vector3 originalPos;

    protected override void Awake()
    {
        // Kept because BoostShake overwrites shakeAmount; Update hands this value to
        // ShakeRule.Decay along with the current one.
        tempShakeAmount = shakeAmount;
        charTransform ??= Transform;
    }

    protected override void OnEnable()
    {
        CollectDetector.OnCollectBoost += Boost;
        originalPos = charTransform!.LocalPosition;
    }

    protected override void OnDisable() => CollectDetector.OnCollectBoost -= Boost;

    public void Boost() => StartSequence(BoostShake());

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game is null || game.boostOngoing || !game.gameStarted || Time.TimeScale == 0f) return;
        Shake();
        shakeAmount = ShakeRule.Decay(shakeAmount, tempShakeAmount, Time.DeltaTime);
    }

    private void Shake() =>
        ShakeRule.Step(charTransform!, originalPos, ref shakeDuration, shakeAmount, decreaseFactor, Time.DeltaTime, Random);

    private IEnumerator<Wait> BoostShake()
    {
        shakeAmount = boostShakeAmount;
        // Update does not shake while boostOngoing is set, so the trembling pauses for this part
        // of the boost; a boost over within 1.7 s skips the loop below.
        yield return Wait.Seconds(1.7f);
        while (GameManager.Instance is { boostOngoing: true })
        {
            Shake();
            yield return Wait.Frame;
        }
    }
}
