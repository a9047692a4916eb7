namespace Tandem.Game.Run;

/// <summary>What a hug and a boost do to the run: speed and bloom.</summary>
public sealed partial class GameManager
{
    private bool hugging;
    /// <summary>A boost is running, from its first frame until its speed is restored; the progression stands still meanwhile.</summary>
    public bool boostOngoing;
    /// <summary>The boost is winding down: the spawner spawns nothing.</summary>
    public bool boostWaitSpawn;
    /// <summary>Length of the boost's timed part, in seconds (two halves).</summary>
    public float boostTime = 5f;
    /// <summary><see cref="gameSpeed"/> at full boost.</summary>
    public float boostSpeed = 45f;
    /// <summary><see cref="spawnTime"/> at full boost.</summary>
    public float boostSpawnTime = 0.35f;
    private bool waitForCollide;
    private float boostReturnSpeed;
    private bool endBoost;
    /// <summary>The particles on the left control, hidden while a boost runs.</summary>
    public ParticleSystem leftButtonParticles = null!;
    /// <summary>The particles on the right control, hidden while a boost runs.</summary>
    public ParticleSystem rightButtonParticles = null!;
    /// <summary>The bloom's intensity at full boost.</summary>
    public float endBloomIntensity = 1.1f;
    /// <summary>The bloom's threshold at full boost.</summary>
    public float endBloomThreshold = 0.5f;

    public bool Hugging => hugging;

    /// <summary>
    /// The speed the run has apart from a boost: the tunnel's own speed, or during a boost the speed the boost
    /// returns to. A special level lifts and brings back this one, so neither it nor a boost undoes the other.
    /// </summary>
    private float RunSpeed
    {
        get => boostOngoing ? boostReturnSpeed : gameSpeed;
        set
        {
            if (boostOngoing) boostReturnSpeed = value;
            else gameSpeed = value;
        }
    }

    public void StartHug()
    {
        hugging = true;
        StartSequence(WhileHugging());
    }

    public void StopHug() => hugging = false;

    public void BoostCollected() => StartSequence(DoBoost());

    /// <summary>A passed obstacle ends a boost whose time has run out.</summary>
    public void AfterBoostCollided() => endBoost = waitForCollide;

    private IEnumerator<Wait> WhileHugging()
    {
        var t = 0f;
        while (hugging)
        {
            if (t < 1f)
            {
                t += 1.5f * Time.DeltaTime;
                SetBloom(Blend.Lerp(startBloomIntensity, endBloomIntensity, t), Blend.Lerp(startBloomThreshold, endBloomThreshold, t));
            }
            if (gameSpeed <= 34f && !specialLevelGoing) gameSpeed += 4f * Time.DeltaTime;
            yield return Wait.Frame;
        }
        var intensity = myBloom?.Intensity ?? startBloomIntensity;
        var threshold = myBloom?.Threshold ?? startBloomThreshold;
        t = 0f;
        while (t < 1f)
        {
            if (hugging) yield break;
            t += 2f * Time.DeltaTime;
            if (myBloom is not null) myBloom.Intensity = Blend.Lerp(intensity, startBloomIntensity, t);
            yield return Wait.Frame;
        }
        t = 0f;
        while (t < 1f)
        {
            if (hugging) yield break;
            t += 2f * Time.DeltaTime;
            if (myBloom is not null) myBloom.Threshold = Blend.Lerp(threshold, startBloomThreshold, t);
            yield return Wait.Frame;
        }
    }

    private IEnumerator<Wait> DoBoost()
    {
        boostOngoing = true;
        leftButtonParticles.GameObject.SetActive(false);
        rightButtonParticles.GameObject.SetActive(false);
        boostEffect_1.Emitting = true;
        var savedSpawn = spawnTime;
        var rampFrom = gameSpeed;
        boostReturnSpeed = gameSpeed;
        var t = 0f;
        camAnimation.Play("Cam_BoostStart_Anim_1");

        while (t < 1f)
        {
            t += Time.DeltaTime;
            gameSpeed = Blend.Lerp(rampFrom, boostSpeed, t);
            spawnTime = Blend.Lerp(savedSpawn, boostSpawnTime, t);
            SetBloom(Blend.Lerp(startBloomIntensity, endBloomIntensity, t), Blend.Lerp(startBloomThreshold, endBloomThreshold, t));
            yield return Wait.Frame;
        }

        t = 0f;
        yield return Wait.Seconds(boostTime * 0.5f);

        while (t < 1f)
        {
            t += Time.DeltaTime / (boostTime * 0.5f);
            spawnTime = Blend.Lerp(boostSpawnTime, 1.5f, t);
            yield return Wait.Frame;
        }

        Log.Write("BoostTime done!!");
        t = 0f;
        waitForCollide = true;
        while (!endBoost) yield return Wait.Frame;

        boostWaitSpawn = true;
        camAnimation.Play("Cam_BoostEnd_Anim_1");
        GameEvents.Raise(this, OnBoostEnds, nameof(OnBoostEnds));
        leftButtonParticles.GameObject.SetActive(true);
        rightButtonParticles.GameObject.SetActive(true);

        while (t < 1f)
        {
            t += Time.DeltaTime / 0.33f;
            // Each value closes in from where the last frame left it; a paused frame (no time) moves nothing,
            // so a paused wind-down stands still like every other ramp.
            if (Time.DeltaTime > 0f)
            {
                gameSpeed = Blend.Lerp(gameSpeed, boostReturnSpeed, t);
                spawnTime = Blend.Lerp(spawnTime, savedSpawn, t);
            }
            SetBloom(Blend.Lerp(endBloomIntensity, startBloomIntensity, t), Blend.Lerp(endBloomThreshold, startBloomThreshold, t));
            yield return Wait.Frame;
        }

        gameSpeed = boostReturnSpeed;
        spawnTime = savedSpawn;
        boostOngoing = false;
        endBoost = false;
        waitForCollide = false;

        yield return Wait.Seconds(0.65f);
        boostWaitSpawn = false;
        boostEffect_1.Emitting = false;
    }

    private void SetBloom(float intensity, float threshold)
    {
        if (myBloom is null) return;
        myBloom.Intensity = intensity;
        myBloom.Threshold = threshold;
    }
}
