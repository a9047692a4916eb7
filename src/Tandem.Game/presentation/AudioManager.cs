/*
 * Plays the run's sounds in answer to static game events and direct calls, and keeps the sound
 * switch in the store. Start subscribes the handlers, applies the stored switch to the sources and
 * queues the intro; OnDisable unsubscribes. Most handlers test the stored value before playing,
 * and effects that take time run as sequences stepped frame by frame: the music's pitch dip on a
 * boost, the travel loop's end and the fade after a collision.
 */
namespace Tandem.Game.Presentation;

/// <summary>The game's sounds: fourteen sources, the events they answer, and the stored sound switch.</summary>
public sealed class AudioManager : Behaviour
{
    private static AudioManager? instance;

    public AudioSource mainMusic = null!;
    public AudioSource gameOverSound = null!;
    public AudioSource specialSpawnSound = null!;
    public AudioSource collectSound = null!;
    public AudioSource windAmbience = null!;
    public AudioSource introSound = null!;
    public AudioSource warpEntry = null!;
    public AudioSource warpTravel = null!;
    public AudioSource warpExit = null!;
    public AudioSource onPlaySound = null!;
    public AudioSource ambienceSound1 = null!;
    public AudioSource hugEndSound = null!;
    public AudioSource buttonPressedSound = null!;
    public AudioSource boostPickUpSound = null!;

    private float vanilaPitch = 1f;
    /// <summary>
    /// The pitch the music dips to on a boost pick-up before it climbs back to vanilaPitch.
    /// </summary>
    private float boostPitchStart = 0.75f;

    public static AudioManager? Instance => SingleInstance.Find(ref instance);

    /// <summary>Sound is on only while the stored value is 0, read at every test.</summary>
    private bool SoundOn => Store.GetInt("Sound") == 0;

    // Its scene's instance from the moment it wakes, so the accessor need not search (see SingleInstance).
    protected override void Awake() => instance = this;

    protected override void Start()
    {
        CharCollison.OnCollision += GameOver;
        CollectDetector.OnCollectBoost += BoostCollected;
        GameManager.OnBoostEnds += BoostEnds;
        GameManager.OnGameBegins += OnPlay;
        ObstacleManager.OnSpecialStart += SpecialLevelStarted;

        // The toggle writes back the value it was chosen by, so the second test still sees 0 and
        // just one of the two runs.
        if (Store.GetInt("Sound") == 0) ToggleSoundOn();
        if (Store.GetInt("Sound") == 1) ToggleSoundOff();
        StartSequence(PlayIntroSound());
    }

    protected override void OnDisable()
    {
        // The events are static and would hold on to this instance, so each subscription made in
        // Start needs its matching removal here.
        CharCollison.OnCollision -= GameOver;
        CollectDetector.OnCollectBoost -= BoostCollected;
        GameManager.OnBoostEnds -= BoostEnds;
        GameManager.OnGameBegins -= OnPlay;
        ObstacleManager.OnSpecialStart -= SpecialLevelStarted;
    }

    public void ToggleSoundOn()
    {
        // Stored before the sources change, because SoundOn reads the store and not the sources.
        Store.SetInt("Sound", 0);
        SetSwitchable(true);
    }

    public void ToggleSoundOff()
    {
        Store.SetInt("Sound", 1);
        SetSwitchable(false);
    }

    /// <summary>The pick-up sound as a free-standing one-shot, so overlapping pick-ups all sound.</summary>
    public void pickupCollected()
    {
        if (SoundOn && collectSound.Clip is { } clip) Engine.Audio.PlayOneShot(clip, collectSound.Transform.Position);
    }

    public void ButtonPressed()
    {
        if (SoundOn) buttonPressedSound.Play();
    }

    public void PlayHugEndSound() => hugEndSound.Play();

    public void SpecialLevelStarted()
    {
        if (SoundOn) specialSpawnSound.Play();
    }

    private void GameOver(string lol)
    {
        if (SoundOn) gameOverSound.Play();
        // Runs with the switch off too, since the fade touches only volumes.
        StartSequence(StopMusic());
    }

    private void BoostCollected()
    {
        if (SoundOn) boostPickUpSound.Play();
        StartSequence(BoostMusic());
    }

    private void BoostEnds() => StartSequence(BoostEnded());

    private void OnPlay()
    {
        if (SoundOn) onPlaySound.Play();
    }

    // Every source but the boost loop follows the switch; the loop keeps sounding until its boost ends.
    private void SetSwitchable(bool on)
    {
        foreach (var source in (ReadOnlySpan<AudioSource>)[mainMusic, gameOverSound, specialSpawnSound, collectSound,
                     windAmbience, introSound, warpEntry, warpExit, onPlaySound, ambienceSound1, hugEndSound,
                     buttonPressedSound, boostPickUpSound])
            source.Enabled = on;
    }

    private IEnumerator<Wait> PlayIntroSound()
    {
        yield return Wait.Seconds(0.2f);
        // Tested after the wait, so a switch changed in those 0.2 seconds still counts.
        if (SoundOn) introSound.Play();
    }

    private IEnumerator<Wait> BoostMusic()
    {
        // The switch is read once, at the start: a boost begun with sound off gets no travel loop
        // and no pitch dip, even if sound comes on later.
        if (!SoundOn)
        {
            yield return Wait.Frame;
            yield break;
        }
        warpEntry.Play();
        warpTravel.Enabled = true;
        var t = 0f;
        do
        {
            t += Time.DeltaTime;
            // Falls from 1 to 0.75 in about a second; at t = 0.5 the pitch is 0.875.
            mainMusic.Pitch = Blend.Lerp(vanilaPitch, boostPitchStart, t);
            yield return Wait.Frame;
        } while (t < 1f);
        yield return Wait.Seconds(0.15f);
        t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime;
            mainMusic.Pitch = Blend.Lerp(boostPitchStart, vanilaPitch, t);
            yield return Wait.Frame;
        }
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> BoostEnded()
    {
        if (SoundOn) warpExit.Play();
        // Outside the sound test, so a loop started before sound was switched off still ends with
        // its boost.
        warpTravel.Enabled = false;
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> StopMusic()
    {
        var t = 0f;
        do
        {
            // Half speed makes the fade last about two seconds: after 0.5 seconds t is 0.25 and
            // the volume 0.75.
            t += Time.DeltaTime * 0.5f;
            var volume = Blend.Lerp(1f, 0f, t);
            mainMusic.Volume = volume;
            windAmbience.Volume = volume;
            ambienceSound1.Volume = volume;
            yield return Wait.Frame;
        } while (t < 1f);
    }
}
