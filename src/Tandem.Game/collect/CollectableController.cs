/*
 * Carries a pick-up from its start until it is taken or the run ends. Start records the sky
 * colour, the height difference to the marker and both characters; Update then moves, tints and
 * pulls, reading speed and boost from GameManager each frame. The collision event, or a run
 * already over at Start, ends it through GameOver.
 */
namespace Tandem.Game.Collect;

/// <summary>
/// On every pick-up: rises toward the pair at the run's speed, tints from the sky to its own colour as it nears
/// the distance marker, and is pulled into a character that comes within reach.
/// </summary>
public sealed class CollectableController : Behaviour
{
    public Renderer? rend;
    private Color startColor = Color.White;
    public Color endColor = Color.FromBytes(193, 60, 60, 1);
    private Camera? mainCam;
    public GameObject? distanceObject;
    private float startDistance;
    private float t;
    private bool gameOver;
    private GameObject? targetObj_1;
    private GameObject? targetObj_2;
    public float minDistChar = 1f;
    public float suckSpeed = 5.5f;

    protected override void Start()
    {
        CharCollison.OnCollision += GameOver;
        mainCam = FindWithTag("MainCamera")?.GetComponent<Camera>();
        startColor = mainCam?.BackgroundColor ?? Color.White;
        if (rend is not null) rend.Material.Color = startColor;
        gameOver = false;
        distanceObject = FindWithTag("DistanceTarget");
        startDistance = Transform.Position.Y - (distanceObject?.Transform.Position.Y ?? 0f);
        targetObj_1 = FindWithTag("legRot_char1");
        targetObj_2 = FindWithTag("legRot_char2");
        // The event may have been raised before this pick-up subscribed, so a run already over is
        // handled here.
        if (GameManager.Instance is { gameOver: true }) GameOver(CharCollison.NoCharacter);
    }

    /// <summary>
    /// The event is static: a handler left on it would keep this object reachable and still be
    /// called.
    /// </summary>
    protected override void OnDisable() => CharCollison.OnCollision -= GameOver;

    public void GameOver(string lol)
    {
        gameOver = true;
        Destroy(GameObject);
    }

    protected override void Update()
    {
        if (gameOver) return;
        var game = GameManager.Instance;
        var dt = Time.DeltaTime;
        Transform.Translate(new Vector3(0, (game?.gameSpeed ?? 0f) * dt, 0));
        if (rend is not null) rend.Material.Color = Blend.Lerp(startColor, endColor, t);
        if (t < 1f)
        {
            var marker = distanceObject?.Transform.Position.Y ?? 0f;
            // The sign cancels out: from 40 below the marker startDistance is -40, and at 10 below
            // t is 1 - (-10 / -40) = 0.75. A start level with the marker would divide by zero, so
            // it counts as arrived.
            t = startDistance == 0f ? 1f : 1f - (Transform.Position.Y - marker) / startDistance;
        }
        if (game is { boostOngoing: true })
        {
            minDistChar = 2.5f;
            suckSpeed = 45f;
        }
        var position = Transform.Position;
        var d1 = targetObj_1 is null ? float.MaxValue : Vector3.Distance(position, targetObj_1.Transform.Position);
        var d2 = targetObj_2 is null ? float.MaxValue : Vector3.Distance(position, targetObj_2.Transform.Position);
        // Both distances are measured before either pull, so a pick-up within reach of both takes
        // two steps in one frame.
        if (d1 <= minDistChar) PullToward(targetObj_1!, dt);
        if (d2 <= minDistChar) PullToward(targetObj_2!, dt);
    }

    private void PullToward(GameObject target, float dt)
    {
        var step = suckSpeed * dt;
        Transform.Position = MoveTowards(Transform.Position, target.Transform.Position, step);
        Transform.LocalScale = MoveTowards(Transform.LocalScale, Vector3.Zero, step);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        // Landing exactly on the target when it is within one step prevents overshooting.
        return distance <= maxStep || distance == 0f ? to : from + delta / distance * maxStep;
    }
}
