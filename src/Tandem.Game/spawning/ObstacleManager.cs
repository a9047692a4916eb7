/*
 * Turns game events into timed placements. Awake subscribes to the begin and collision events,
 * Start loads what can be placed, OnGameBegins starts Spawner, and a collision clears spawning,
 * which ends the cycle at its next check. Each round of Spawner waits, perhaps lays collectables,
 * then starts a tier pattern or a special level as a sequence of its own. It does not wait for
 * patterns, but it does for special levels, through spawningSpecial, and for the tutorial, through
 * the value in Store. Start has to run before the game begins, since it resets spawning.
 */
namespace Tandem.Game.Spawning;

/// <summary>
/// The single spawner below the pair: loads the templates, keeps the ring of spawn points, and once the run
/// begins runs the spawn cycle — collectable runs around the ring, then the tier's obstacle pattern or, now and
/// then, a special level; on a first run the tutorial comes first. It only places objects; each looks after itself.
/// </summary>
public sealed partial class ObstacleManager : Behaviour
{
    private static ObstacleManager? instance;

    /// <summary>Raised from a special level's sequence step when the special level begins.</summary>
    public static event Action? OnSpecialStart;

    /// <summary>Raised from a special level's sequence step one second after its body ends.</summary>
    public static event Action? OnSpecialStop;

    public static ObstacleManager? Instance => SingleInstance.Find(ref instance);

    public Template? obstacle_1;
    public Template? obstacle_Big_1;
    public Template? obstalce_Big_Rot_1;
    public Template? obstalce_Big_Rot_2;
    public Template? obstacle_Middle_1;
    public Template? obstacle_Big_Ring_1;
    public Template? obstacle_Ring_Tunnel_1;
    public Template? obstacle_Big_2;
    public Template? obstacle_PikeBall_1;
    public Template? obstacle_PikeBall_2;
    public Template? obstacle_SinglePikeBall_1;
    public Template? obstacle_SinglePikeBall_Small_1;
    public Template? obstacle_VanillaRing_1;
    public Template? obstacle_Big_Rot_Fast_1;
    public Template? obstacle_Big_Rot_Fast_2;
    public Template? obstacle_Big_2_Rot_1;
    public Template? obstacle_Big_2_Rot_2;
    private Template? collectables_1;
    private Template? collectable_Big;
    private Template? collectable_Boost;

    /// <summary>
    /// Filled in Start from this object's children, so the order of the children is the order of
    /// the ring indices.
    /// </summary>
    public List<GameObject> spawnPoints = new();
    public GameObject midSpawn = null!;
    public Image hugBar = null!;
    public ParticleSystem speedFake_2 = null!;
    public ParticleSystem specialEffect_1 = null!;
    public Color specialColor_1;
    public Color specialColor_2;
    public Color specialColor_3;
    private Camera? mainCam;
    private Color normalColor;
    private bool spawning;
    /// <summary>
    /// Set by Spawner before a special level starts and cleared by the level's body; while it is
    /// true, Spawner starts no new round.
    /// </summary>
    public bool spawningSpecial;
    private float specialSpawnInterval = 0.8f;
    /// <summary>
    /// Counts the rounds of Spawner, including those that lay no obstacle; collectable runs need at
    /// least 5 and special levels at least 7.
    /// </summary>
    public int startCheck;
    /// <summary>
    /// True once the opening 2.5 s wait is over, so a later Spawner on this instance skips it.
    /// </summary>
    private bool startDelay;
    public GameObject arrowRight = null!;
    public GameObject arrowLeft = null!;
    public Text titleText = null!;

    protected override void Awake()
    {
        // Its scene's instance from the moment it wakes, so the accessor need not search (see SingleInstance).
        instance = this;
        CharCollison.OnCollision += GameOver;
        CharCollison.OnCollision += StopSpawning;
        GameManager.OnGameBegins += OnGameBegins;
    }

    protected override void OnDisable()
    {
        CharCollison.OnCollision -= GameOver;
        CharCollison.OnCollision -= StopSpawning;
        GameManager.OnGameBegins -= OnGameBegins;
    }

    protected override void Start()
    {
        var r = Engine.Resources;
        const string o = "Prefabs/Obstacles/";
        // Resource names do not always match field names: the obstalce_ fields load
        // Obstacle_Big_Rot names, the fast pair is spelt with a small f, and collectables_1 loads
        // Collectable_2.
        obstacle_1 = r.Load<Template>(o + "Obstacle_1");
        obstacle_Big_1 = r.Load<Template>(o + "Obstacle_Big_1");
        obstalce_Big_Rot_1 = r.Load<Template>(o + "Obstacle_Big_Rot_1");
        obstalce_Big_Rot_2 = r.Load<Template>(o + "Obstacle_Big_Rot_2");
        obstacle_Middle_1 = r.Load<Template>(o + "Obstacle_Middle_1");
        obstacle_Big_Ring_1 = r.Load<Template>(o + "Obstacle_Big_Ring_1");
        obstacle_Ring_Tunnel_1 = r.Load<Template>(o + "Obstacle_Ring_Tunnel_1");
        obstacle_Big_2 = r.Load<Template>(o + "Obstacle_Big_2");
        obstacle_PikeBall_1 = r.Load<Template>(o + "Obstacle_PikeBall_1");
        obstacle_PikeBall_2 = r.Load<Template>(o + "Obstacle_PikeBall_2");
        obstacle_SinglePikeBall_1 = r.Load<Template>(o + "Obstacle_SinglePikeBall_1");
        obstacle_SinglePikeBall_Small_1 = r.Load<Template>(o + "Obstacle_SinglePikeBall_Small_1");
        obstacle_VanillaRing_1 = r.Load<Template>(o + "Obstacle_VanillaRing_1");
        obstacle_Big_Rot_Fast_1 = r.Load<Template>(o + "Obstacle_Big_Rot_fast_1");
        obstacle_Big_Rot_Fast_2 = r.Load<Template>(o + "Obstacle_Big_Rot_fast_2");
        obstacle_Big_2_Rot_1 = r.Load<Template>(o + "Obstacle_Big_2_Rot_1");
        obstacle_Big_2_Rot_2 = r.Load<Template>(o + "Obstacle_Big_2_Rot_2");
        collectables_1 = r.Load<Template>("Prefabs/Collectables/Collectable_2");
        collectable_Big = r.Load<Template>("Prefabs/Collectables/Collectable_Big");
        collectable_Boost = r.Load<Template>("Prefabs/Collectables/Collectable_Boost_1");

        specialEffect_1.Emitting = false;
        spawning = false;
        foreach (var child in Transform.Children) spawnPoints.Add(child.GameObject);
        mainCam = FindWithTag("MainCamera")?.GetComponent<Camera>();
        normalColor = mainCam?.BackgroundColor ?? Color.White;
    }

    public void OnGameBegins()
    {
        spawning = true;
        StartSequence(Spawner());
    }

    public void StopSpawning(string charNumb) => spawning = false;

    public void GameOver(string lol) => spawning = false;

    private static GameManager? Game => GameManager.Instance;

    private bool TutorialDone => Store.GetInt("TutorialCheck") != 0;

    private IEnumerator<Wait> Spawner()
    {
        if (!startDelay && TutorialDone)
        {
            yield return Wait.Seconds(2.5f);
            startDelay = true;
        }
        while (true)
        {
            var game = Game;
            // The loop ends only here, so a game over during a wait takes effect when control
            // comes back to the top.
            if (!spawning || game is null || game.gameOver) yield break;

            if (!TutorialDone)
            {
                Log.Write("START TUTORIAL!!!");
                StartSequence(StartTutorial());
                while (!TutorialDone) yield return Wait.Frame;
            }
            while (spawningSpecial) yield return Wait.Frame;

            startCheck++;
            var spawnDirection = Random.RangeInclusive(0, 1);
            // A roll of 1 is a chance of 1 in 8 up to level 3 and 1 in 14 above it.
            var roll = game.currentLvlNumb <= 3 ? Random.RangeInclusive(1, 8) : Random.RangeInclusive(1, 14);
            if (roll == 1 && startCheck >= 5)
            {
                var runGame = Game!;
                var run = BeginCollectableRun(runGame);
                yield return Wait.Seconds(run.TempTime * 0.5f);
                while (RunGoesOn(run, runGame))
                {
                    yield return Wait.Seconds(run.TempTime / 8.5f);
                    // Passed by ref so that what this step changes in run reaches the next
                    // RunGoesOn check and the next wait.
                    PlaceRunStep(ref run, runGame, spawnDirection);
                    yield return Wait.Frame;
                }
                yield return Wait.Frame;
                // A collectable run does not replace the obstacle: after this wait the same round
                // goes on to the choice below.
                yield return Wait.Seconds(runGame.spawnTime);
            }
            else
            {
                yield return Wait.Seconds(game.spawnTime);
            }

            // While boostWaitSpawn is set, the round lays no obstacle and a new one begins, with
            // its own count and wait.
            if (game.gameOver || game.boostWaitSpawn) continue;

            // One chance in twelve. The number is drawn before the other conditions are tested, so
            // each round that gets here uses one draw whatever they say.
            if (Random.RangeInclusive(1, 12) == 1 && !game.boostOngoing && startCheck >= 7 && !game.boostWaitSpawn)
            {
                // Set before StartSpecial, because the level bodies lay nothing while it is false
                // and the wait at the top of the loop depends on it.
                spawningSpecial = true;
                yield return Wait.Seconds(1.2f);
                StartSpecial(Game?.currentLvlNumb ?? game.currentLvlNumb);
                continue;
            }
            // Not waited for, so the next round's wait runs alongside the pattern. It shares
            // spawnDirection with any collectables laid in this round.
            StartPattern(game.currentLvlNumb, spawnDirection);
        }
    }

    private void StartPattern(int tier, int spawnDirection)
    {
        switch (tier)
        {
            case 1: StartSequence(SpawnLevel_1(spawnDirection)); break;
            case 2: StartSequence(SpawnLevel_2(spawnDirection)); break;
            case 3: StartSequence(SpawnLevel_3(spawnDirection)); break;
            case 4: StartSequence(SpawnLevel_4(spawnDirection)); break;
            // Takes tier 5 and any other value outside 1 to 4.
            default: StartSequence(SpawnLevel_5(spawnDirection)); break;
        }
    }

    /// <summary>At a ring point: the point's own position and rotation.</summary>
    private void PlaceAt(Template? template, int point)
    {
        // A missing template or an index outside the ring is skipped without a message.
        if (template is null || point < 0 || point >= spawnPoints.Count) return;
        var p = spawnPoints[point].Transform;
        Instantiate(template, p.Position, p.Rotation);
    }

    /// <summary>At the centre: turned about the tunnel's axis by a whole number of degrees drawn afresh.</summary>
    private void PlaceAtCentre(Template? template)
    {
        // The angle is drawn before the null check, so a missing template uses up a random number
        // just as a loaded one does, and later draws stay the same.
        var degrees = Random.RangeInclusive(0, 359);
        if (template is null) return;
        Instantiate(template, midSpawn.Transform.Position, Blend.AboutY(degrees));
    }

    /// <summary>A ring point other than index 0.</summary>
    private int RandomPoint() => Random.RangeInclusive(1, spawnPoints.Count - 1);
}
