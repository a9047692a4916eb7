/*
 * Recolours an obstacle part over time, either into the background at the run's end or out of the
 * shield colour when the shield breaks it. GameOver picks the fade: CharCollison.OnCollision
 * reaches it with a character tag, while ObstacleController calls it directly with Shield. Each
 * fade is a sequence that writes the material once a frame.
 */
namespace Tandem.Game.Obstacles;

/// <summary>On obstacle parts: melts into the background at the run's end, or flashes the shield colour when broken.</summary>
public sealed class ObstacleFadeOut : Behaviour
{
    private static readonly Color ShieldColor = Color.FromBytes(172, 60, 255, 1);

    private Renderer? myRend;
    private Camera? myCam;
    private Color startColor;
    private Color endColor;

    protected override void Start()
    {
        myCam = FindWithTag("MainCamera")?.GetComponent<Camera>();
        myRend = GetComponent<Renderer>();
    }

    protected override void OnEnable() => CharCollison.OnCollision += GameOver;

    protected override void OnDisable() => CharCollison.OnCollision -= GameOver;

    public void GameOver(string lol)
    {
        if (lol == ObstacleController.Shield) StartSequence(FadeOutShield());
        else StartSequence(FadeOut());
    }

    private IEnumerator<Wait> FadeOut()
    {
        // Every part of every obstacle fades at the run's end; the line is written once for them all.
        if (GameManager.Instance is not { FadeOutLogged: true })
        {
            if (GameManager.Instance is { } run) run.FadeOutLogged = true;
            Log.Write("HFAHSAHFAKIÆL");
        }
        var t = 0f;
        endColor = Background;
        // Starts from the colour the part has now, since ObstacleController may have darkened it
        // only partway.
        startColor = myRend?.Material.Color ?? endColor;
        while (t < 1f)
        {
            t += Time.DeltaTime / 2.5f;
            if (myRend is not null) myRend.Material.Color = Blend.Lerp(startColor, endColor, t);
            yield return Wait.Frame;
        }
    }

    private IEnumerator<Wait> FadeOutShield()
    {
        var t = 0f;
        endColor = Background;
        while (t < 1f)
        {
            // Takes 0.85 s, so the colour arrives before ObstacleController destroys the obstacle
            // 1 s after the break.
            t += Time.DeltaTime / 0.85f;
            if (myRend is not null) myRend.Material.Color = Blend.Lerp(ShieldColor, endColor, t);
            yield return Wait.Frame;
        }
    }

    /// <summary>
    /// Looks the camera up again while myCam is unset, as when GameOver comes before Start; with no
    /// camera the fades head for white.
    /// </summary>
    private Color Background => (myCam ?? FindWithTag("MainCamera")?.GetComponent<Camera>())?.BackgroundColor ?? Color.White;
}
