using System.Globalization;

namespace Tandem.Game.Run;

/// <summary>The run's start, pause and resume, and restart.</summary>
public sealed partial class GameManager
{
    private static readonly Color StartTextHidden = Color.FromBytes(0, 0, 0, 0);
    private static readonly Color StartTextShown = Color.FromBytes(48, 46, 46, 215);
    private static readonly Color ShieldRestingColor = new(0.26f, 0.69f, 0.89f, 1f);

    /// <summary>Bound to the start button.</summary>
    public void StartButtonPressed() => StartSequence(GameStart());

    /// <summary>Bound to the pause control: pauses a running game, or resumes a paused (or resuming) one.</summary>
    public void PauseGame()
    {
        if (Time.TimeScale == 1f)
        {
            Time.TimeScale = 0f;
            pauseButton.Enabled = false;
            playButton.Enabled = true;
        }
        else
        {
            StartSequence(UnpauseGame());
            pauseButton.Enabled = true;
            playButton.Enabled = false;
        }
    }

    // Counts the pauses that stop the game at once; a resume begun before one of them gives up.
    private int pausesAtOnce;

    /// <summary>
    /// Escape, P or the window losing focus: the game stops now, in the middle of a resume too, and the pause
    /// control is back at once to resume it.
    /// </summary>
    public void PauseAtOnce()
    {
        pausesAtOnce++;
        Time.TimeScale = 0f;
        pauseButton.Enabled = false;
        playButton.Enabled = true;
        pauseButtonMain.GameObject.SetActive(true);
        pauseButtonMain.Interactable = true;
    }

    /// <summary>Reloads the scene; nothing of the unfinished run is saved. A restart from pause reloads a running scene.</summary>
    public void RestartButtonPressed()
    {
        pausesAtOnce++;
        Time.TimeScale = 1f;
        Engine.ReloadActiveScene();
    }

    private IEnumerator<Wait> StartButtonFade()
    {
        startButton.Interactable = false;
        startText.Color = StartTextHidden;
        yield return Wait.Seconds(0.5f);
        startButton.Interactable = true;
        var t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / 0.3f;
            startText.Color = Blend.Lerp(StartTextHidden, StartTextShown, t);
            yield return Wait.Frame;
        }
    }

    private IEnumerator<Wait> GameStart()
    {
        Engine.Analytics.GameStarted();
        progressBar_Secondary.SetActive(levelProgress >= 1f);

        shieldParticle1.GameObject.SetActive(true);
        shieldParticle2.GameObject.SetActive(true);
        if (!shieldActive)
        {
            shieldParticle1.StartColor = ShieldRestingColor;
            shieldParticle2.StartColor = ShieldRestingColor;
        }

        var sessions = Store.GetInt("SessionCount") + 1;
        Store.SetInt("SessionCount", sessions);
        Log.Write(sessions.ToString(CultureInfo.InvariantCulture));

        gameStarted = true;
        gameOver = false;
        highscoreText.Enabled = false;
        startButton.GameObject.SetActive(false);

        if (Store.GetInt("Sound") == 0) mainMusic.GetComponent<AudioSource>()?.Play();

        StartSequence(UiRoutine());
        camAnimation.Play("Cam_OnStart_Anim_1");

        charRenderer1.Enabled = true;
        charRenderer2.Enabled = true;
        heart1.Enabled = true;
        heart2.Enabled = true;

        StartSequence(CharMeet());
        GameEvents.Raise(this, OnGameBegins, nameof(OnGameBegins));
        StartSequence(GameProgression());
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> UiRoutine()
    {
        mainMenuUI.SetActive(false);
        yield return Wait.Seconds(1.5f);
        uiParent.SetActive(true);
    }

    private IEnumerator<Wait> CharMeet()
    {
        yield return Wait.Seconds(0.5f);
        char1.GetComponent<AnimationPlayer>()?.Play();
        char2.GetComponent<AnimationPlayer>()?.Play();
    }

    private IEnumerator<Wait> UnpauseGame()
    {
        var pauses = pausesAtOnce;
        StartSequence(WaitForUnpause());
        // The resume takes 100 frames whatever their length: the time scale climbs by 0.01 a frame.
        for (var step = 1; step <= 100; step++)
        {
            if (pausesAtOnce != pauses) yield break;
            Time.TimeScale = step == 100 ? 1f : step * 0.01f;
            if (step < 100) yield return Wait.Frame;
        }
    }

    private IEnumerator<Wait> WaitForUnpause()
    {
        var pauses = pausesAtOnce;
        pauseButtonMain.GameObject.SetActive(false);
        pauseButtonMain.Interactable = false;
        yield return Wait.Seconds(1f);
        if (pausesAtOnce != pauses) yield break;
        pauseButtonMain.GameObject.SetActive(true);
        pauseButtonMain.Interactable = true;
    }
}
