namespace Tandem.Game.Tests.Spawning;

/// <summary>Runs put into the state a test needs, and the one hit that ends a run.</summary>
internal static class RunBench
{
    /// <summary>
    /// A first run: its spawner waits on the tutorial, which waits for a control that nobody presses, so nothing is
    /// laid unless the test lays it. Only the spawner draws from the game's random generator, so nothing draws either.
    /// </summary>
    public static (HeadlessGame Game, GameManager Gm, SpawnTrace Trace) Held(int seed = 7, Action<IKeyValueStore>? stored = null)
    {
        var game = TestGame.Create(seed, stored);
        var gm = game.StartRun();
        return (game, gm, new SpawnTrace(game));
    }

    /// <summary>A run of a player who has done the tutorial: the spawn cycle runs from the start.</summary>
    public static (HeadlessGame Game, GameManager Gm, SpawnTrace Trace) Playing(int seed = 7, Action<IKeyValueStore>? stored = null)
    {
        var game = TestGame.Create(seed, s =>
        {
            s.SetInt("TutorialCheck", 1);
            stored?.Invoke(s);
        });
        var trace = new SpawnTrace(game);
        var gm = game.StartRun();
        return (game, gm, trace);
    }

    /// <summary>Lays a full-width bar across the resting pair, unseen by the trace, and steps until the run is over.</summary>
    public static void Strike(HeadlessGame game)
    {
        var gm = game.Game!;
        var sink = game.Engine.Trace.Sink;
        game.Engine.Trace.Sink = null;
        var bar = game.Engine.Resources.Load<Template>("Prefabs/Obstacles/Obstacle_Big_1")!;
        game.Engine.ActiveScene.Instantiate(bar, Vector3.Zero, RotatorManager.Instance!.Transform.Rotation);
        game.Engine.Trace.Sink = sink;
        if (!game.RunUntil(() => gm.gameOver, 1f)) throw new InvalidOperationException("The bar never struck the pair.");
    }

    /// <summary>Lays a pick-up from its template at <paramref name="at"/>, unseen by the trace.</summary>
    public static GameObject Lay(HeadlessGame game, string path, Vector3 at)
    {
        var sink = game.Engine.Trace.Sink;
        game.Engine.Trace.Sink = null;
        var template = game.Engine.Resources.Load<Template>(path) ?? throw new ArgumentException("No template " + path, nameof(path));
        var made = game.Engine.ActiveScene.Instantiate(template, at, Quaternion.Identity);
        game.Engine.Trace.Sink = sink;
        return made;
    }

    /// <summary>The position of a character's collect detector (1 or 2).</summary>
    public static Vector3 Detector(HeadlessGame game, int character) =>
        game.Engine.ActiveScene.FindWithTag("legRot_char" + character)!.Transform.Position;

    /// <summary>
    /// Stops simulating the particle systems, which only look; long statistical runs go a third faster, and no
    /// particle system is read by the spawner, the pick-ups or the score.
    /// </summary>
    public static void StillParticles(HeadlessGame game)
    {
        foreach (var obj in game.Engine.ActiveScene.Objects)
            foreach (var behaviour in obj.Behaviours)
                if (behaviour is Tandem.Engine.Rendering.ParticleSystem particles) particles.Enabled = false;
    }

    public static IEnumerable<string> Errors(this HeadlessGame game) =>
        game.LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);
}
