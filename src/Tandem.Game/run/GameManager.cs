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

    public bool gameStarted;
    public bool gameOver;
    public int startCollected;
    public int amountCollected;
    public int bonusLevelChance = 20;
    public int bonusLevelSpawnAmount = 32;

    // Scene references.
    public Camera mainCam = null!;
    public Bloom? myBloom;
    public float startBloomIntensity;
    public float startBloomThreshold;
    public AnimationPlayer camAnimation = null!;
    public Button startButton = null!;
    public Text startText = null!;
    public Text highscoreText = null!;
    public Text collectedText = null!;
    public GameObject mainMenuUI = null!;
    public GameObject uiParent = null!;
    public Image pauseButton = null!;
    public Image playButton = null!;
    public Button pauseButtonMain = null!;
    public Button restartButton = null!;
    public GameObject mainMusic = null!;
    public SkinnedMeshRenderer charRenderer1 = null!;
    public SkinnedMeshRenderer charRenderer2 = null!;
    public MeshRenderer heart1 = null!;
    public MeshRenderer heart2 = null!;
    public GameObject char1 = null!;
    public GameObject char2 = null!;
    public ParticleSystem speedFaking = null!;
    public ParticleSystem speedFaking_2 = null!;
    public ParticleSystem speedFaking_3 = null!;
    public ParticleSystem boostEffect_1 = null!;
    public Text deathQuote = null!;
    public ParticleSystem shieldParticle1 = null!;
    public ParticleSystem shieldParticle2 = null!;
    public Text shieldPriceUI = null!;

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
