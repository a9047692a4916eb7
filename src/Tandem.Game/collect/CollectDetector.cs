namespace Tandem.Game.Collect;

/// <summary>
/// On each character's leg-rotation object: takes the pick-ups that reach the character, raises the collect
/// events, flashes the sky and dips the character's rim light.
/// </summary>
public sealed class CollectDetector : Behaviour
{
    /// <summary>Raised inside the physics step when a small collectable reaches a character while the run lasts.</summary>
    public static event Action? OnCollect;

    /// <summary>Raised inside the physics step when a big collectable reaches a character while the run lasts.</summary>
    public static event Action? OnCollectBig;

    /// <summary>Raised inside the physics step when a boost collectable reaches a character while the run lasts and no boost runs.</summary>
    public static event Action? OnCollectBoost;

    private Camera? mainCam;
    private Color camStartColor;
    private Color startColor = Color.White;
    private Color collectColor = Color.FromBytes(255, 242, 242, 1);
    private bool colorChanging;
    private SkinnedMeshRenderer? charRenderer;
    private float fresnelSpreadInit = 2.85f;
    public float fresnelTemp;
    private float restingSpread = 2.85f;

    protected override void Start()
    {
        mainCam = FindWithTag("MainCamera")?.GetComponent<Camera>();
        camStartColor = mainCam?.BackgroundColor ?? Color.White;
        var body = Tag switch
        {
            "legRot_char1" => FindWithTag("charMesh_1"),
            "legRot_char2" => FindWithTag("charMesh_2"),
            _ => null,
        };
        charRenderer = body?.GetComponent<SkinnedMeshRenderer>();
        fresnelTemp = charRenderer?.Material.GetFloat("_FresnelSpread") ?? fresnelSpreadInit;
    }

    protected override void Update()
    {
        // The rim light rests at the shield's spread while a shield is up: a pick-up's dip returns there, and the
        // shield's look is not written over the frame after it goes up.
        var rest = GameManager.Instance is { shieldActive: true } run ? run.shieldFresnelSpread : fresnelSpreadInit;
        if (rest != restingSpread)
        {
            fresnelTemp += rest - restingSpread;
            restingSpread = rest;
        }
        if (fresnelTemp < rest) fresnelTemp += 3.5f * Time.DeltaTime;
        charRenderer?.Material.SetFloat("_FresnelSpread", fresnelTemp);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameManager.Instance is { gameOver: true }) return;
        var obj = other.GameObject;
        if (obj.Tag == "Collectable")
        {
            GameEvents.Raise(this, OnCollect, nameof(OnCollect));
            StartSequence(CamCollectColor());
            StartSequence(CollectEffect());
            AudioManager.Instance?.pickupCollected();
            Destroy(obj);
        }
        if (obj.Tag == "Collectable_Boost")
        {
            Destroy(obj);
            if (GameManager.Instance is not { boostOngoing: true }) GameEvents.Raise(this, OnCollectBoost, nameof(OnCollectBoost));
        }
        if (obj.Tag == "Collectable_Big")
        {
            Destroy(obj);
            GameEvents.Raise(this, OnCollectBig, nameof(OnCollectBig));
            StartSequence(CollectEffect());
            AudioManager.Instance?.pickupCollected();
        }
    }

    private IEnumerator<Wait> CamCollectColor()
    {
        if (colorChanging || mainCam is null)
        {
            yield return Wait.Frame;
            yield break;
        }
        colorChanging = true;
        startColor = mainCam.BackgroundColor;
        var s = 0f;
        while (s < 1f)
        {
            s += Time.DeltaTime * 8f;
            mainCam.BackgroundColor = Blend.Lerp(startColor, collectColor, s);
            yield return Wait.Frame;
        }
        s = 0f;
        while (s < 1f)
        {
            s += Time.DeltaTime * 8f;
            // Back to the sky as it is at this moment: a special level's tint, which may itself be fading, stays.
            mainCam.BackgroundColor = Blend.Lerp(collectColor, ObstacleManager.Instance?.SkyColor ?? camStartColor, s);
            yield return Wait.Frame;
        }
        colorChanging = false;
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> CollectEffect()
    {
        if (fresnelTemp > 1.25f) fresnelTemp -= 1f;
        yield return Wait.Frame;
    }
}
