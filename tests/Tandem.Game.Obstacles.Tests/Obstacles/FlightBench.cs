namespace Tandem.Game.Tests.Obstacles;

/// <summary>
/// Flies single obstacles up past the pair in a real run, one fresh scene per flight. A first run waits on its
/// tutorial, so nothing else is spawned meanwhile.
/// </summary>
internal sealed class FlightBench
{
    private static readonly string[] PointTemplates = ["Obstacle_1", "Obstacle_SinglePikeBall_1", "Obstacle_SinglePikeBall_Small_1"];

    public FlightBench(int seed = 7) => Game = TestGame.Create(seed);

    private FlightBench(HeadlessGame game) => Game = game;

    /// <summary>A bench whose game runs at <paramref name="fps"/> frames a second, so obstacles travel further per frame.</summary>
    public static FlightBench AtFrameRate(float fps, int seed = 7) => new(new HeadlessGame(seed, new KeyValueStore(null, new GameLog()), fps: fps));

    /// <summary>A bench whose store already holds the keys <paramref name="stored"/> writes.</summary>
    public FlightBench(Action<IKeyValueStore> stored, int seed = 7) => Game = TestGame.Create(seed, stored);

    /// <summary>A bench whose game reports to <paramref name="analytics"/>.</summary>
    public static FlightBench Reporting(IAnalytics analytics, int seed = 7) => new(TestGame.Create(seed, analytics: analytics));

    public HeadlessGame Game { get; }

    /// <summary>Flies <paramref name="name"/> from below through the pair held at <paramref name="angle"/> degrees; true if it struck.</summary>
    public bool Strikes(string name, float angle, float speed = 30f, Action<GameManager>? prepare = null)
    {
        var gm = Fresh();
        // The progression waits while a boost is flagged, so the speed stays where it is set.
        gm.boostOngoing = true;
        gm.gameSpeed = speed;
        prepare?.Invoke(gm);
        RotatorManager.Instance!.Transform.Rotation = Blend.AboutY(angle);
        Game.Frames(2);

        var template = Game.Engine.Resources.Load<Template>("Prefabs/Obstacles/" + name)!;
        var at = PointTemplates.Contains(name) ? new Vector3(0, -12f, 2.35f) : new Vector3(0, -12f, 0);
        var obstacle = Game.Engine.ActiveScene.Instantiate(template, at, Quaternion.Identity);

        var struck = false;
        void Hit(string _) => struck = true;
        CharCollison.OnCollision += Hit;
        try
        {
            Game.RunUntil(() => struck || obstacle.Transform.Position.Y > 6f, 18f / speed + 2f);
        }
        finally
        {
            CharCollison.OnCollision -= Hit;
        }
        if (!struck)
        {
            // A pass leaves the run going: clear the obstacle away and fly the next one in the same scene.
            Game.Engine.ActiveScene.Destroy(obstacle);
            Game.Frame();
        }
        return struck;
    }

    /// <summary>
    /// As <see cref="Strikes"/>, with the pair hugging: both controls are held from 0.6 s before the flight (the pose
    /// takes 0.15 s to begin and about 0.27 s to close) until it is over, then let go.
    /// </summary>
    public bool StrikesHugging(string name, float angle, float speed = 30f)
    {
        var input = Game.Engine.Input;
        var struck = Strikes(name, angle, speed, gm =>
        {
            // Holding the controls plays the tutorial through, and a finished tutorial lets the spawner go on: the
            // flight meets its own obstacle only.
            ObstacleManager.Instance!.StopSpawning("1");
            // No hug starts during a boost: hold the speed still through a special level's flag instead.
            gm.boostOngoing = false;
            gm.specialLevelGoing = true;
            // A full bar: an earlier flight's hug in the same run may have drained it (a bar that empties ends the hug).
            var rotator = RotatorManager.Instance!;
            rotator.hugbar_Left.FillAmount = 1f;
            rotator.hugbar_Right.FillAmount = 1f;
            input.PressKey(Key.LeftArrow);
            Game.Frame();
            input.PressKey(Key.RightArrow);
            Game.Seconds(0.6f);
            // The frame of the left control alone set the rig turning; the flight is flown at the angle asked.
            rotator.GetComponent<Rigidbody>()!.AngularVelocity = Vector3.Zero;
        });
        input.ReleaseKey(Key.LeftArrow);
        input.ReleaseKey(Key.RightArrow);
        Game.Frame();
        return struck;
    }

    /// <summary>A fresh run with the rig held at <paramref name="angle"/> degrees and the speed held at <paramref name="speed"/>.</summary>
    public GameManager Hold(float angle = 0f, float speed = 30f)
    {
        var gm = Fresh();
        gm.boostOngoing = true;
        gm.gameSpeed = speed;
        RotatorManager.Instance!.Transform.Rotation = Blend.AboutY(angle);
        Game.Frames(2);
        return gm;
    }

    /// <summary>Puts <paramref name="name"/> in the tunnel at <paramref name="at"/>, unturned, as the spawner would.</summary>
    public GameObject Place(string name, Vector3 at) =>
        Game.Engine.ActiveScene.Instantiate(Game.Engine.Resources.Load<Template>("Prefabs/Obstacles/" + name)!, at, Quaternion.Identity);

    /// <summary>Where <see cref="Strikes"/> starts <paramref name="name"/>: a ring point for the point templates, else the axis.</summary>
    public static Vector3 StartOf(string name, float height = -12f) =>
        PointTemplates.Contains(name) ? new Vector3(0, height, 2.35f) : new Vector3(0, height, 0);

    /// <summary>A new run in a freshly loaded scene.</summary>
    public GameManager Fresh()
    {
        if (Game.Game is { gameStarted: true, gameOver: false } alive) return alive;
        if (Game.Game is { gameStarted: true } running)
        {
            running.RestartButtonPressed();
            Game.Frame();
        }
        return Game.StartRun();
    }
}
