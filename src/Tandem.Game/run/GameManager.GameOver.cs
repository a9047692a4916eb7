using System.Globalization;

namespace Tandem.Game.Run;

/// <summary>The end of a run: save, high score, the score screen, and the reload to the menu.</summary>
public sealed partial class GameManager
{
    private static readonly Color ScoreHeadingColor = new(0.18f, 0.18f, 0.18f, 1f);
    private static readonly Color ScoreNumberColor = new(0.18f, 0.18f, 0.18f, 1f);
    // Dark on the score card's white: the blue of a new high score is 5.4:1 there, the grey 12:1.
    private static readonly Color HighscoreColor = Color.FromBytes(28, 112, 156, 255);

    /// <summary>The run's final score, taken from <see cref="ScoreDetector"/> at game over.</summary>
    public float endScore;
    /// <summary>The score screen's heading: "SCORE" or "NEW HIGHSCORE".</summary>
    public Text newScoreUI = null!;
    /// <summary>The score screen's number.</summary>
    public Text newScoreUItext = null!;

    /// <summary>The obstacles' fade-out at the run's end has written its debug line.</summary>
    internal bool FadeOutLogged { get; set; }

    /// <summary>Handler of a character struck: every call starts another game-over sequence.</summary>
    public void GameOver(string lol)
    {
        gameOver = true;
        StartSequence(GameOverState());
    }

    private IEnumerator<Wait> GameOverState()
    {
        Store.SetInt("CurrentLevel", currentLevel);
        Store.SetFloat("LevelProgress", levelProgress);
        Store.SetFloat("XpRequired", xpRequired);
        Store.SetInt("TotalCollected", startCollected + amountCollected);

        uiParent.SetActive(false);
        endScore = ScoreDetector.Instance?.totalScore ?? 0f;
        Engine.Analytics.GameFinished(endScore);

        speedFaking.Emitting = false;
        speedFaking_2.Emitting = false;
        speedFaking_3.Emitting = false;
        shieldParticle1.GameObject.SetActive(false);
        shieldParticle2.GameObject.SetActive(false);

        if (endScore > highScore)
        {
            Store.SetFloat("Highscore", endScore);
            highScore = Store.GetFloat("Highscore");
        }

        deathQuote.Enabled = true;
        deathQuote.Color = Color.FromBytes(0, 0, 50, 0);
        gameOver = true;
        StartSequence(NewScoreUI());
        yield return Wait.Seconds(4f);
        Engine.ReloadActiveScene();
    }

    private IEnumerator<Wait> NewScoreUI()
    {
        newScoreUI.GameObject.SetActive(true);
        newScoreUItext.Content = Numbers.Show(endScore);
        // A run that scored nothing is no high score, though it equals the 0 of a first run.
        var best = endScore > 0f && endScore >= Store.GetFloat("Highscore");
        newScoreUI.Content = best ? "NEW HIGHSCORE" : "SCORE";
        var heading = best ? HighscoreColor : ScoreHeadingColor;
        var number = best ? HighscoreColor : ScoreNumberColor;

        // Up quickly and held, so the card reads for most of the four seconds before the menu.
        var t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / 0.3f;
            newScoreUI.Color = heading.WithAlpha(Blend.Clamp01(t));
            newScoreUItext.Color = number.WithAlpha(Blend.Clamp01(t));
            yield return Wait.Frame;
        }
        yield return Wait.Seconds(2.9f);
        t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / 0.6f;
            newScoreUI.Color = heading.WithAlpha(1f - Blend.Clamp01(t));
            newScoreUItext.Color = number.WithAlpha(1f - Blend.Clamp01(t));
            yield return Wait.Frame;
        }
        yield return Wait.Frame;
    }
}
