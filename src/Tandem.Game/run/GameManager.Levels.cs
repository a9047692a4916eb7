using System.Globalization;

namespace Tandem.Game.Run;

/// <summary>The player's level: experience from collected items, then a collect quest that levels up.</summary>
public sealed partial class GameManager
{
    /// <summary>The player's level (stored as "CurrentLevel"; 0 becomes 1); it multiplies every score. Not the speed tier (<see cref="currentLvlNumb"/>).</summary>
    public int currentLevel;
    /// <summary>The experience bar, 0 to 1 (stored); the collect quest is open while it is full.</summary>
    public float levelProgress;
    /// <summary>Items needed to fill the experience bar at this level (stored; 0 becomes <see cref="startXPrequired"/>).</summary>
    public float xpRequired;
    /// <summary><see cref="xpRequired"/> of a new player.</summary>
    public float startXPrequired = 15f;
    /// <summary>The factor applied to <see cref="xpRequired"/> at each level-up.</summary>
    public float levelTier = 1.15f;
    /// <summary>Size of this run's collect quest: 8, plus the stored level at start.</summary>
    public int collectQuest = 8;
    /// <summary>Quest items taken in this run.</summary>
    public int tempCollectQuest;
    /// <summary>The collect quest has been completed in this run.</summary>
    public bool collectQuestComplete;
    /// <summary>A level-up has happened in this run; no more experience or quest until the next run.</summary>
    public bool levelUpComplete;
    /// <summary>What a small item adds to <see cref="amountCollected"/>.</summary>
    public int collectReward = 1;
    /// <summary>What a big item adds to <see cref="amountCollected"/>.</summary>
    public int collectReward_Big = 5;

    /// <summary>The in-run counter of <see cref="amountCollected"/>.</summary>
    public Text amountCollected_text = null!;
    /// <summary>The menu's experience bar (fill amount).</summary>
    public Image levelProgressBar = null!;
    /// <summary>The in-run experience bar (fill amount).</summary>
    public Image LevelProgressBarRun = null!;
    /// <summary>The in-run experience bar's object.</summary>
    public GameObject progressBar_Primary = null!;
    /// <summary>The collect-quest bar's object.</summary>
    public GameObject progressBar_Secondary = null!;
    /// <summary>The collect-quest bar (fill amount).</summary>
    public Image progressBar_Secondary_fill = null!;
    /// <summary>The collect-quest count.</summary>
    public Text progressBar_Secondary_text = null!;
    /// <summary>The menu's "Level N".</summary>
    public Text currentLevelText = null!;
    /// <summary>The run's "Level N".</summary>
    public Text currentLevelTextRun = null!;
    /// <summary>The score multiplier shown in the run ("X" and the level).</summary>
    public Text scoreMultiplierText = null!;
    /// <summary>The level-complete banner (with an animation of its own).</summary>
    public Text levelUp_CompleteText = null!;

    /// <summary>A small item was taken.</summary>
    public void Collected()
    {
        AddExperience();
        amountCollected += collectReward;
        amountCollected_text.Content = Numbers.Show(amountCollected);
    }

    /// <summary>A big item was taken: one step of experience like a small one, more items in the count.</summary>
    public void BigCollected()
    {
        AddExperience();
        amountCollected += collectReward_Big;
        amountCollected_text.GameObject.GetComponent<AnimationPlayer>()?.Play();
        amountCollected_text.Content = Numbers.Show(amountCollected);
    }

    public void LevelUp()
    {
        levelUpComplete = true;
        levelProgress = 0f;
        LevelProgressBarRun.FillAmount = 0f;

        tempCollectQuest = 0;
        progressBar_Secondary_fill.FillAmount = 0f;
        ShowQuestCount();

        xpRequired *= levelTier;
        currentLevel += 1;

        currentLevelTextRun.Content = "Level " + LevelString;
        scoreMultiplierText.Content = "X" + LevelString;

        Store.SetInt("CurrentLevel", currentLevel);
        Store.SetFloat("LevelProgress", 0f);
        Store.SetFloat("XpRequired", xpRequired);

        progressBar_Secondary.SetActive(false);
        progressBar_Primary.SetActive(false);

        levelUp_CompleteText.Content = "LEVEL  " + LevelString + "  OF THE VOID";
        levelUp_CompleteText.GameObject.SetActive(true);
        levelUp_CompleteText.GameObject.GetComponent<AnimationPlayer>()?.Play();
    }

    private void AddExperience()
    {
        if (levelUpComplete) return;
        if (levelProgress <= 1f)
        {
            levelProgress += 1f / xpRequired;
            LevelProgressBarRun.FillAmount = levelProgress;
        }
        if (levelProgress > 1f)
        {
            if (!collectQuestComplete)
            {
                progressBar_Secondary.SetActive(true);
                tempCollectQuest += 1;
                progressBar_Secondary_fill.FillAmount = (float)tempCollectQuest / collectQuest;
                ShowQuestCount();
            }
            if (tempCollectQuest >= collectQuest)
            {
                collectQuestComplete = true;
                LevelUp();
            }
        }
    }

    private void ShowQuestCount()
    {
        progressBar_Secondary_fill.FillAmount = collectQuest == 0 ? 0f : (float)tempCollectQuest / collectQuest;
        progressBar_Secondary_text.Content =
            Numbers.Show(tempCollectQuest) + "/" + Numbers.Show(collectQuest);
    }
}
