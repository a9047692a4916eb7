using System.Globalization;

namespace Tandem.Game.Run;

/// <summary>The player's level: experience from collected items, then a collect quest that levels up.</summary>
public sealed partial class GameManager
{
    public int currentLevel;
    public float levelProgress;
    public float xpRequired;
    public float startXPrequired = 15f;
    public float levelTier = 1.15f;
    public int collectQuest = 8;
    public int tempCollectQuest;
    public bool collectQuestComplete;
    public bool levelUpComplete;
    public int collectReward = 1;
    public int collectReward_Big = 5;

    public Text amountCollected_text = null!;
    public Image levelProgressBar = null!;
    public Image LevelProgressBarRun = null!;
    public GameObject progressBar_Primary = null!;
    public GameObject progressBar_Secondary = null!;
    public Image progressBar_Secondary_fill = null!;
    public Text progressBar_Secondary_text = null!;
    public Text currentLevelText = null!;
    public Text currentLevelTextRun = null!;
    public Text scoreMultiplierText = null!;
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
