namespace Tandem.Game.Presentation;

/// <summary>
/// The menus' controls: the settings page and its sound switch, the pause menu's sound switch, delete-save with
/// its confirmation, end game, quit, and the taps on the main menu's three widgets. Every operation is bound to a
/// control in the scene; the game's own code never calls them.
/// </summary>
public sealed class UIScript : Behaviour
{
    private readonly string soundOn = "Sound On";
    private readonly string soundOff = "Sound Off";

    public GameObject MainMenuUI = null!;
    public GameObject settingsUI = null!;
    public Image soundToggleHeart = null!;
    public Text soundToggleText = null!;
    public Toggle soundToggle = null!;
    public Image pauseSoundHeart = null!;
    public Text pauseSoundText = null!;
    public Toggle pauseSoundToggle = null!;
    public GameObject DeleteInfoBox = null!;
    public GameObject gameScore = null!;
    public GameObject collectScore = null!;
    public GameObject progressBar = null!;
    public GameObject levelInfoBox = null!;

    /// <summary>The one set when it last started; never looked up, so after a reload it is the old, destroyed one until the new one starts.</summary>
    public static UIScript? Instance { get; private set; }

    private bool SoundIsOn => Store.GetInt("Sound") == 0;

    protected override void Start()
    {
        ShowSound(SoundIsOn);
        Instance = this;
        settingsUI.SetActive(false);
        MainMenuUI.SetActive(true);
        DeleteInfoBox.SetActive(false);
        levelInfoBox.SetActive(false);
    }

    public void soundToggleClicked()
    {
        // The click comes before the switch changes, so switching sound off still clicks.
        Click();
        var on = soundToggle.IsOn;
        if (on) AudioManager.Instance?.ToggleSoundOn();
        else AudioManager.Instance?.ToggleSoundOff();
        ShowSound(SoundIsOn);
    }

    public void pauseSoundToggleClicked()
    {
        Log.Write("PAUSE SETTINGS COME!");
        var audio = AudioManager.Instance;
        if (pauseSoundToggle.IsOn)
        {
            // Clicked before the switch turns on: coming from silence, the click itself stays silent.
            Click();
            audio?.ToggleSoundOn();
            audio?.mainMusic.Play();
        }
        else audio?.ToggleSoundOff();
        ShowSound(SoundIsOn);
    }

    public void ShowSettings()
    {
        if (SoundIsOn) Click();
        MainMenuUI.SetActive(false);
        settingsUI.SetActive(true);
    }

    public void HideSettings()
    {
        if (SoundIsOn) Click();
        settingsUI.SetActive(false);
        MainMenuUI.SetActive(true);
    }

    /// <summary>Bound to the play control beside the run's own start: only the click.</summary>
    public void InitializePlay()
    {
        if (SoundIsOn) Click();
    }

    /// <summary>Ends the run and starts over; a paused game comes back at normal speed.</summary>
    public void EndGame()
    {
        Time.TimeScale = 1f;
        Engine.ReloadActiveScene();
    }

    public void QuitGame() => Engine.Quit();

    public void DeleteSave()
    {
        DeleteInfoBox.SetActive(true);
        settingsUI.SetActive(false);
    }

    /// <summary>Every saved value goes, the sound switch too; the reloaded scene starts as a first launch.</summary>
    public void DeleteYes()
    {
        Store.DeleteAll();
        Engine.ReloadActiveScene();
    }

    public void DeleteNo()
    {
        DeleteInfoBox.SetActive(false);
        settingsUI.SetActive(true);
    }

    public void HeartScorePress() => gameScore.GetComponent<AnimationPlayer>()?.Play();

    public void CollectablesPress() => collectScore.GetComponent<AnimationPlayer>()?.Play();

    public void ProgressBarPress()
    {
        progressBar.GetComponent<AnimationPlayer>()?.Play();
        levelInfoBox.SetActive(!levelInfoBox.ActiveSelf);
    }

    private static void Click() => AudioManager.Instance?.ButtonPressed();

    /// <summary>Both sound switches, the settings page's and the pause menu's, show the stored switch.</summary>
    private void ShowSound(bool on)
    {
        soundToggle.SetIsOnWithoutNotify(on);
        pauseSoundToggle.SetIsOnWithoutNotify(on);
        soundToggleHeart.Enabled = on;
        pauseSoundHeart.Enabled = on;
        soundToggleText.Content = on ? soundOn : soundOff;
        pauseSoundText.Content = on ? soundOn : soundOff;
    }
}
