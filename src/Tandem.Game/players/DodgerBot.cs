namespace Tandem.Game.Players;

/// <summary>
/// The autopilot: plays like a good player, through the two controls only. Every frame it looks up the tunnel
/// (the obstacles and pick-ups in the scene), works out when each reaches the pair and which rig angles let each
/// obstacle by (in the pose the pair will have then), picks an angle, and turns the rig there with the controls,
/// braking ahead of time; for a ring it hugs through, and through a boost's close rows it flies without stopping
/// (<see cref="BoostFlight"/>). On the way it takes the pick-ups it has time for, boosts too. It presses start on
/// every menu and follows a first run's tutorial. Deterministic and
/// allocation-free once warmed up: it reads only the game.
/// </summary>
public sealed partial class DodgerBot : IPlayer
{
    private readonly StartPresser starter = new();
    private readonly PairSight sight = new();
    private readonly List<GameObject> found = new();
    private readonly List<Collider> partColliders = new();
    private Scene? scene;
    private GameManager? game;
    private RotatorManager? rotator;
    private ObstacleManager? spawner;
    private Rigidbody? rigBody;
    private bool leftHeld;
    private bool rightHeld;

    /// <summary>
    /// A bot that takes boosts (<paramref name="takeBoosts"/>) or keeps clear of them: a boost holds the pair in the
    /// embrace for its whole length, at its speed, past obstacles that all leave the hug a way by.
    /// </summary>
    public DodgerBot(bool takeBoosts = true) => boostValue = takeBoosts ? 5f : -5f;

    /// <summary>What the bot asks of the controls for the coming frame.</summary>
    private enum Hold { None, Left, Right, Both }

    public void BeforeFrame(GameEngine engine)
    {
        starter.BeforeFrame(engine);
        if (engine.ActiveScene != scene) Attach(engine.ActiveScene);
        if (game is not { gameStarted: true, gameOver: false } || rotator is null || rigBody is null)
        {
            Press(engine.Input, Hold.None);
            return;
        }
        if (engine.Time.TimeScale == 0f) return;
        Look(engine);
        Press(engine.Input, Plan());
    }

    /// <summary>A new scene: find the run's controller, the rig and the pair's body parts the way the game does.</summary>
    private void Attach(Scene active)
    {
        scene = active;
        game = active.FindFirstOfType<GameManager>();
        rotator = active.FindFirstOfType<RotatorManager>();
        rigBody = rotator?.GetComponent<Rigidbody>();
        spawner = active.FindFirstOfType<ObstacleManager>();
        partColliders.Clear();
        foreach (var tag in (ReadOnlySpan<string>)["Char1_fys", "Char2_fys"])
        {
            found.Clear();
            active.FindGameObjectsWithTag(tag, found);
            foreach (var part in found)
                if (part.GetComponent<Collider>() is { } collider) partColliders.Add(collider);
        }
        hugging = null;
        huggedThrough = null;
        steeringFor = null;
        restKnown = false;
        settled = 0;
    }

    /// <summary>
    /// Turns the wanted hold into key edges. A turn the other way lets go first and presses a frame later:
    /// pressing one control while the other is still down would start a hug.
    /// </summary>
    private void Press(Input input, Hold want)
    {
        var wantLeft = want is Hold.Left or Hold.Both;
        var wantRight = want is Hold.Right or Hold.Both;
        var wasLeft = leftHeld;
        var wasRight = rightHeld;
        if (leftHeld && !wantLeft)
        {
            input.ReleaseKey(Key.LeftArrow);
            leftHeld = false;
        }
        if (rightHeld && !wantRight)
        {
            input.ReleaseKey(Key.RightArrow);
            rightHeld = false;
        }
        if (wantLeft && !leftHeld && (want == Hold.Both || !wasRight))
        {
            input.PressKey(Key.LeftArrow);
            leftHeld = true;
        }
        if (wantRight && !rightHeld && (want == Hold.Both || !wasLeft))
        {
            input.PressKey(Key.RightArrow);
            rightHeld = true;
        }
    }
}
