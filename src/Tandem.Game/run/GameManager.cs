using System.Globalization;

namespace Tandem.Game.Run;

/// <summary>
/// The run's controller: reads the saved progress when the scene starts, shows the menu, starts the run,
/// pauses and resumes, and owns the speed, the levels, the hug and boost, the shield, the answer to special
/// levels and the game over. Every run is one life of the game scene.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    private static GameManager? instance;

    /// <summary>The best score, loaded from the store when the controller starts. Survives scene loads.</summary>
    public static float highScore;

    /// <summary>Raised once per run by "GameStart", after the characters are shown and before the speed progression starts.</summary>
    public static event Action? OnGameBegins;

    /// <summary>Raised by "DoBoost" when the boost's wind-down begins (the first obstacle passed after the boost time ran out).</summary>
    public static event Action? OnBoostEnds;

    public static GameManager? Instance => SingleInstance.Find(ref instance);

    /// <summary>The start button has been pressed in this scene; never cleared within the scene.</summary>
    public bool gameStarted;
    /// <summary>The run has ended; cleared when the controller starts and when a run starts.</summary>
    public bool gameOver;
    /// <summary>The stored total of collected items as loaded (the shield is bought from it).</summary>
    public int startCollected;
    /// <summary>Items collected in this run.</summary>
    public int amountCollected;
    /// <summary>One collectable run in this many lays <see cref="bonusLevelSpawnAmount"/> items; only the spawner reads it.</summary>
    public int bonusLevelChance = 20;
    /// <summary>The length of such a long collectable run; only the spawner reads it.</summary>
    public int bonusLevelSpawnAmount = 32;

    // Scene references.
    /// <summary>The main camera; carries the bloom and the camera clips.</summary>
    public Camera mainCam = null!;
    /// <summary>The bloom effect on <see cref="mainCam"/>, found when the controller starts (none in a picture without one).</summary>
    public Bloom? myBloom;
    /// <summary>The bloom's resting intensity, read when the controller starts.</summary>
    public float startBloomIntensity;
    /// <summary>The bloom's resting threshold, read when the controller starts.</summary>
    public float startBloomThreshold;
    /// <summary>Plays the camera clips "Cam_OnStart_Anim_1", "Cam_BoostStart_Anim_1" and "Cam_BoostEnd_Anim_1".</summary>
    public AnimationPlayer camAnimation = null!;
    /// <summary>The main menu's start button.</summary>
    public Button startButton = null!;
    /// <summary>The start button's label (faded in).</summary>
    public Text startText = null!;
    /// <summary>The main menu's high score.</summary>
    public Text highscoreText = null!;
    /// <summary>The main menu's stored total of collected items.</summary>
    public Text collectedText = null!;
    /// <summary>The main menu.</summary>
    public GameObject mainMenuUI = null!;
    /// <summary>The in-run interface.</summary>
    public GameObject uiParent = null!;
    /// <summary>The pause control's pause face, shown while the run plays.</summary>
    public Image pauseButton = null!;
    /// <summary>The pause control's play face, shown while the run is paused.</summary>
    public Image playButton = null!;
    /// <summary>The pause control itself.</summary>
    public Button pauseButtonMain = null!;
    /// <summary>A restart control, hidden when the controller starts.</summary>
    public Button restartButton = null!;
    /// <summary>The run's music.</summary>
    public GameObject mainMusic = null!;
    /// <summary>The first character's body, hidden on the menu.</summary>
    public SkinnedMeshRenderer charRenderer1 = null!;
    /// <summary>The second character's body, hidden on the menu.</summary>
    public SkinnedMeshRenderer charRenderer2 = null!;
    /// <summary>The first character's heart, hidden on the menu.</summary>
    public MeshRenderer heart1 = null!;
    /// <summary>The second character's heart, hidden on the menu.</summary>
    public MeshRenderer heart2 = null!;
    /// <summary>The first character's root object.</summary>
    public GameObject char1 = null!;
    /// <summary>The second character's root object.</summary>
    public GameObject char2 = null!;
    /// <summary>Streak particles that make the fall look fast (the first of three).</summary>
    public ParticleSystem speedFaking = null!;
    /// <summary>The second set of speed streaks.</summary>
    public ParticleSystem speedFaking_2 = null!;
    /// <summary>The third set of speed streaks.</summary>
    public ParticleSystem speedFaking_3 = null!;
    /// <summary>The boost's particles.</summary>
    public ParticleSystem boostEffect_1 = null!;
    /// <summary>The game-over line under the score.</summary>
    public Text deathQuote = null!;
    /// <summary>The shield's glow around the first character.</summary>
    public ParticleSystem shieldParticle1 = null!;
    /// <summary>The shield's glow around the second character.</summary>
    public ParticleSystem shieldParticle2 = null!;
    /// <summary>The shield button's price label.</summary>
    public Text shieldPriceUI = null!;

    // Its scene's instance from the moment it wakes, so the accessor need not search (see SingleInstance).
    protected override void Awake() => instance = this;

    /// <summary>Controller start, once per scene load, in this order.</summary>
    protected override void Start()
    {
        highScore = Store.GetFloat("Highscore");
        startCollected = Store.GetInt("TotalCollected");
        collectedText.Content = Numbers.Show(startCollected);
        highscoreText.Content = Numbers.Show(highScore);
        Log.Write("highscore: " + highScore.ToString(CultureInfo.InvariantCulture));

        var storedLevel = Store.GetInt("CurrentLevel");
        currentLevel = storedLevel;
        levelProgress = Store.GetFloat("LevelProgress");
        xpRequired = Store.GetFloat("XpRequired");

        // The stored level makes every run harder: shorter tiers, a lower spawn-time target, a longer quest.
        progressMultiplier = storedLevel < 50 ? storedLevel / 4.5f : 15f;
        spawnTimeProgression = storedLevel < 50 ? storedLevel * 0.0075f : 0.4f;
        collectQuest += storedLevel;

        if (currentLevel == 0) currentLevel = 1;
        if (xpRequired == 0f) xpRequired = startXPrequired;

        levelProgressBar.FillAmount = levelProgress;
        LevelProgressBarRun.FillAmount = levelProgress;
        currentLevelText.Content = "Level " + LevelString;
        currentLevelTextRun.Content = "Level " + LevelString;
        scoreMultiplierText.Content = "X" + LevelString;
        ShowQuestCount();

        charRenderer1.Enabled = false;
        charRenderer2.Enabled = false;
        heart1.Enabled = false;
        heart2.Enabled = false;

        myBloom = mainCam.GetComponent<Bloom>();
        if (myBloom is not null)
        {
            startBloomIntensity = myBloom.Intensity;
            startBloomThreshold = myBloom.Threshold;
        }

        uiParent.SetActive(false);
        mainMenuUI.SetActive(true);

        speedFaking.Emitting = true;
        speedFaking_2.Emitting = true;
        speedFaking_3.Emitting = true;
        boostEffect_1.Emitting = false;

        amountCollected = 0;
        amountCollected_text.Content = "0";
        currentLvlNumb = 1;
        gameOver = false;

        pauseButton.Enabled = true;
        playButton.Enabled = false;
        restartButton.GameObject.SetActive(false);

        shieldPriceUI.Content = Numbers.Show(shieldPrice);

        CharCollison.OnCollision += GameOver;
        CollectDetector.OnCollect += Collected;
        CollectDetector.OnCollectBoost += BoostCollected;
        CollectDetector.OnCollectBig += BigCollected;
        ScoreDetector.OnCollided += AfterBoostCollided;
        ObstacleManager.OnSpecialStart += SpecialLevelStarted;
        ObstacleManager.OnSpecialStop += SpecialLevelStopped;
        RotatorManager.OnHug += StartHug;
        RotatorManager.OnStopHug += StopHug;

        deathQuote.Enabled = false;
        boostWaitSpawn = false;
        shieldParticle1.GameObject.SetActive(false);
        shieldParticle2.GameObject.SetActive(false);

        StartSequence(StartButtonFade());
    }

    protected override void OnDisable()
    {
        CharCollison.OnCollision -= GameOver;
        CollectDetector.OnCollect -= Collected;
        CollectDetector.OnCollectBoost -= BoostCollected;
        CollectDetector.OnCollectBig -= BigCollected;
        ScoreDetector.OnCollided -= AfterBoostCollided;
        ObstacleManager.OnSpecialStart -= SpecialLevelStarted;
        ObstacleManager.OnSpecialStop -= SpecialLevelStopped;
        RotatorManager.OnHug -= StartHug;
        RotatorManager.OnStopHug -= StopHug;
    }

    private string LevelString => Numbers.Show(currentLevel);
}
