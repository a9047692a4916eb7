namespace Tandem.Game.Obstacles;

/// <summary>
/// On every obstacle's root: rises toward the pair at the run's speed, darkens from the background colour to its
/// own as it nears the distance marker, whooshes past sound markers, and takes itself apart at the run's end,
/// on a shielded touch, or when a clearing object meets it.
/// </summary>
public sealed class ObstacleController : Behaviour
{
    public const string WhooshPath = "Sounds & Music/Sounds/Heavy Whoosh";

    /// <summary>The game-over argument that breaks an obstacle (and fades its parts) on the shield instead of the run's end.</summary>
    public const string Shield = "shield";

    public List<Renderer> myRenderers = new();
    private Color startColor = Color.White;
    private Color endColor = Color.FromBytes(49, 47, 47, 1);
    public float obstacleScore = 1f;
    private Camera? mainCam;
    private AudioSource? myAudio;
    public GameObject? distanceObject;
    private float startDistance;
    public bool gameOver;
    private float t;
    public bool firstSpawn;

    /// <summary>The approach fraction: 0 at the spawn point, 1 at the marker (frozen once it gets there).</summary>
    public float Approach => t;

    /// <summary>The shield broke this obstacle: its other touches of the same moment are absorbed too.</summary>
    public bool BrokenByShield { get; private set; }

    protected override void OnEnable() => CharCollison.OnCollision += GameOver;

    protected override void OnDisable() => CharCollison.OnCollision -= GameOver;

    protected override void Start()
    {
        mainCam = FindWithTag("MainCamera")?.GetComponent<Camera>();
        var background = mainCam?.BackgroundColor ?? Color.White;
        startColor = background;

        myAudio = GameObject.AddComponent<AudioSource>();
        myAudio.Clip = Engine.Resources.Load<AudioClip>(WhooshPath);
        myAudio.Spatial = true;

        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponent<Renderer>() is { } renderer) myRenderers.Add(renderer);
        foreach (var renderer in myRenderers)
        {
            renderer.Material.Color = background;
            renderer.Enabled = true;
        }

        var own = GetComponent<Renderer>();
        if (own is not null)
        {
            own.Material.Color = background;
            own.Enabled = true;
        }
        gameOver = false;
        if (own is not null) myRenderers.Add(own);

        distanceObject = FindWithTag("DistanceTarget");
        startDistance = Transform.Position.Y - (distanceObject?.Transform.Position.Y ?? 0f);

        if (GameManager.Instance is { gameOver: true }) GameOver(CharCollison.NoCharacter);
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
    }

    protected override void Update()
    {
        if (gameOver) return;
        Transform.Translate(new Vector3(0, (GameManager.Instance?.gameSpeed ?? 0f) * Time.DeltaTime, 0));
        var a = Transform.Position.Y;
        var b = distanceObject?.Transform.Position.Y ?? 0f;
        // The colour uses the fraction of the previous frame.
        var color = Blend.Lerp(startColor, endColor, t);
        for (var i = 0; i < myRenderers.Count; i++) myRenderers[i].Material.Color = color;
        if (t < 1f) t = startDistance == 0f ? 1f : 1f - (a - b) / startDistance;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Tag;
        if (tag == "DoubleTapObject") StartSequence(DoubleTapDestroyed());
        if (tag == "SoundTrigger" && Store.GetInt("Sound") == 0) myAudio?.Play();
        if (GameManager.Instance is not { shieldActive: true }) return;
        if (tag is "Char1_fys" or "Char2_fys") BreakByShield();
    }

    /// <summary>
    /// A shielded character touched this obstacle, by its root or by any child part: it breaks once, as a whole, and
    /// the shield goes down.
    /// </summary>
    public void BreakByShield()
    {
        if (BrokenByShield || GameManager.Instance is not { shieldActive: true }) return;
        BrokenByShield = true;
        GameOver(Shield);
        StartSequence(DestroyedByShield());
    }

    /// <summary>Stops the obstacle and starts its collapse: "shield" breaks it quickly, anything else the run's end.</summary>
    public void GameOver(string lol)
    {
        t = 0f;
        gameOver = true;
        if (lol == Shield) StartSequence(DestroyMeShield());
        else StartSequence(DestroyMe());
    }

    private IEnumerator<Wait> DestroyMe() => Collapse(2.5f);

    private IEnumerator<Wait> DestroyMeShield() => Collapse(1f);

    /// <summary>Every part drops away under gravity on its own, then the obstacle goes.</summary>
    private IEnumerator<Wait> Collapse(float seconds)
    {
        foreach (var renderer in myRenderers) Loosen(renderer.GameObject);
        yield return Wait.Seconds(seconds);
        Destroy(GameObject);
    }

    private IEnumerator<Wait> DoubleTapDestroyed()
    {
        t = 0f;
        gameOver = true;
        Destroy(GameObject);
        yield break;
    }

    private IEnumerator<Wait> DestroyedByShield()
    {
        if (GetComponent<ObstacleFadeOut>() is not null)
            foreach (var renderer in myRenderers)
                renderer.GameObject.GetComponent<ObstacleFadeOut>()?.GameOver(Shield);
        GameManager.Instance?.DeactivateShield();
        yield return Wait.Frame;
    }

    internal static void Loosen(GameObject part)
    {
        foreach (var behaviour in part.Behaviours)
            if (behaviour is Collider collider) collider.Enabled = false;
        if (part.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
    }
}
