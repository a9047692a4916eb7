using System.Globalization;

namespace Tandem.Game.Collect;

/// <summary>
/// The trigger behind the pair: an obstacle that reaches it was dodged, scores its value times the level and
/// goes two seconds later; missed small and boost pick-ups go the same way. Collects add their values, and a
/// boost adds a trickle while it lasts.
/// </summary>
public sealed class ScoreDetector : Behaviour
{
    private static ScoreDetector? instance;

    /// <summary>Raised inside the physics step once for each obstacle that passes the pair, before its score is added.</summary>
    public static event Action? OnCollided;

    public static ScoreDetector? Instance => SingleInstance.Find(ref instance);

    public Text? scoreText;
    public float totalScore;
    private float collectableValue = 3f;
    private float collectableBigValue = 25f;

    // Its scene's instance from the moment it wakes, so the accessor need not search (see SingleInstance).
    protected override void Awake() => instance = this;

    protected override void Start()
    {
        CollectDetector.OnCollect += Collected;
        CollectDetector.OnCollectBoost += BoostCollected;
        CollectDetector.OnCollectBig += BigCollected;
        totalScore = 0f;
        ShowScore();
    }

    protected override void OnDisable()
    {
        CollectDetector.OnCollect -= Collected;
        CollectDetector.OnCollectBoost -= BoostCollected;
        CollectDetector.OnCollectBig -= BigCollected;
    }

    public void Collected() => Add(collectableValue);

    public void BigCollected() => Add(collectableBigValue);

    public void BoostCollected() => StartSequence(BoostScore());

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.GameObject;
        if (obj.Tag == "Obstacle" && obj.GetComponent<ObstacleController>() is { } obstacle)
        {
            GameEvents.Raise(this, OnCollided, nameof(OnCollided));
            totalScore += obstacle.obstacleScore * Level;
            scoreText?.GameObject.GetComponent<AnimationPlayer>()?.Play();
            ShowScore();
            StartSequence(DestroyObstacle(obj));
        }
        if (obj.Tag == "Collectable") StartSequence(DestroyObstacle(obj));
        if (obj.Tag == "Collectable_Boost") StartSequence(DestroyObstacle(obj));
    }

    private int Level => GameManager.Instance?.currentLevel ?? 1;

    private void Add(float value)
    {
        totalScore += value * Level;
        ShowScore();
    }

    // The total shows as every number the player sees does: 75, 1,230.
    private void ShowScore()
    {
        if (scoreText is not null) Numbers.Show(scoreText, totalScore);
    }

    private IEnumerator<Wait> BoostScore()
    {
        while (GameManager.Instance is { boostOngoing: true })
        {
            Add(1f);
            yield return Wait.Seconds(0.05f);
        }
    }

    private IEnumerator<Wait> DestroyObstacle(GameObject obj)
    {
        yield return Wait.Seconds(2f);
        Destroy(obj);
    }
}
