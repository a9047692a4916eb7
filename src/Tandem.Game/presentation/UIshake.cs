namespace Tandem.Game.Presentation;

/// <summary>Trembles one element of the main menu until the run starts; then it stays where the last shake left it.</summary>
public sealed class UIshake : Behaviour
{
    public Transform? charTransform;
    public float shakeDuration = 1000f;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    private float tempShakeAmount;
    private Vector3 originalPos;

    protected override void Awake()
    {
        tempShakeAmount = shakeAmount;
        charTransform ??= Transform;
    }

    protected override void OnEnable() => originalPos = charTransform!.LocalPosition;

    protected override void Update()
    {
        if (GameManager.Instance is not { gameStarted: false }) return;
        ShakeRule.Step(charTransform!, originalPos, ref shakeDuration, ShakeRule.Allowed(this, shakeAmount), decreaseFactor, Time.DeltaTime, Random);
        shakeAmount = ShakeRule.Decay(shakeAmount, tempShakeAmount, Time.DeltaTime);
    }
}
