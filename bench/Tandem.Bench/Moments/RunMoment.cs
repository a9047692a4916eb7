using Tandem.Engine;
using Tandem.Engine.Storage;
using Tandem.Game.Headless;
using Tandem.Game.Players;
using Tandem.Game.Run;
using Tandem.Game.Spawning;

namespace Tandem.Bench.Moments;

/// <summary>
/// A moment of a real run held for measuring: the headless game, the player who acts before each frame, and
/// whether the moment is on. <see cref="BeforeFrame"/> runs outside the measured time: when the moment has ended
/// it brings it back (in the same run where it can, else in a new run with the next seed), then lets the player
/// act; so every measured <see cref="Frame"/> begins inside the moment.
/// </summary>
/// <remarks>
/// A frame in which the pair is struck is the game over's frame, not the moment's, and its ragdoll spike would
/// land in the p99. It cannot be told before it is played, but a seeded run with the same player plays the same
/// every time: so each run is first rehearsed, with the very calls of the measured one, to learn how many frames
/// it gives before a strike; the measured run stops there and a new run takes over.
/// </remarks>
internal abstract class RunMoment : IDisposable
{
    /// <summary>A run is left for the next one after this many measured frames at most.</summary>
    private const int FramesPerRun = 1200;

    private readonly FrameAllocation allocation = new();
    private int seed;
    private IPlayer? player;
    private int framesInRun;
    private int usable;
    private bool rehearsing;
    private long objectsSeen;

    protected RunMoment(int seed) => this.seed = seed;

    public abstract string Name { get; }

    /// <summary>Game time per measured frame: a 60 Hz frame, or one physics step for the physics moments.</summary>
    public virtual float FrameTime => 1f / 60f;

    /// <summary>A first run waits on its tutorial and so spawns nothing of its own; the others play the full cycle.</summary>
    protected virtual bool TutorialDone => true;

    /// <summary>Whether the run can no longer give a frame of the moment: by default, once the pair has been struck.</summary>
    protected virtual bool Spoilt => Run.gameOver;

    public HeadlessGame Game { get; private set; } = null!;

    public GameManager Run { get; private set; } = null!;

    public ObstacleManager Spawner { get; private set; } = null!;

    public int Measured { get; private set; }

    public int Runs { get; private set; }

    /// <summary>Times the moment ended and was brought back in the same run.</summary>
    public int Comebacks { get; private set; }

    /// <summary>Measured frames that spoilt the run after all; the rehearsal should leave none.</summary>
    public int SpoiltFrames { get; private set; }

    public abstract bool IsOn { get; }

    protected virtual IPlayer? NewPlayer() => new DodgerBot();

    /// <summary>Brings the moment about in a run that has just started.</summary>
    protected abstract void Begin();

    /// <summary>Brings the moment back in the same run; false when only a new run can.</summary>
    protected abstract bool Resume();

    /// <summary>A new run with the next seed, rehearsed, then played again up to its first frame of the moment.</summary>
    public void Start()
    {
        for (var tries = 0; tries < 10; tries++)
        {
            NewRun(seed);
            usable = Rehearse();
            NewRun(seed++);
            Runs++;
            if (usable > 0 && IsOn) return;
        }
        throw new InvalidOperationException($"{Name}: the moment did not come about in ten runs.");
    }

    public void BeforeFrame()
    {
        if (!Next()) Start();
        player?.BeforeFrame(Game.Engine);
    }

    public void Frame()
    {
        var objects = Game.Engine.ActiveScene.Objects;
        var (count, newest) = (objects.Count, objects.Count > 0 ? objects[^1] : null);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Game.Engine.Tick(FrameTime);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Measured++;
        objectsSeen += count;
        framesInRun++;
        if (Spoilt) SpoiltFrames++;
        // Objects are kept in creation order, so a new one shows at the end; a destroyed one shortens the list.
        var scene = Game.Engine.ActiveScene;
        var quiet = scene.Objects == objects && objects.Count == count && (count == 0 || objects[^1] == newest);
        allocation.Add(bytes, quiet);
    }

    /// <summary>One line for the log: what was measured, in how many runs and how full a scene, how often the moment was brought back.</summary>
    public string Account() =>
        $"{Name}: {Measured} frames measured in {Runs} run(s) over {objectsSeen / Math.Max(1, Measured)} objects on average, "
        + $"the moment brought back {Comebacks} time(s) within a run, {SpoiltFrames} measured frame(s) struck. {allocation}";

    public void Dispose() => Game?.Dispose();

    /// <summary>Whether the run goes on with a frame of the moment, brought back in it if need be.</summary>
    private bool Next()
    {
        if (framesInRun >= usable || Spoilt) return false;
        if (IsOn) return true;
        if (!rehearsing) Comebacks++;
        return Resume() && !Spoilt && IsOn;
    }

    /// <summary>Plays the run as the measurements will, and counts the frames it gives before one would spoil it.</summary>
    private int Rehearse()
    {
        usable = FramesPerRun;
        rehearsing = true;
        try
        {
            while (framesInRun < FramesPerRun && Next())
            {
                player?.BeforeFrame(Game.Engine);
                Game.Engine.Tick(FrameTime);
                if (Spoilt) return framesInRun;
                framesInRun++;
            }
            return framesInRun;
        }
        finally
        {
            rehearsing = false;
        }
    }

    private void NewRun(int runSeed)
    {
        Game?.Dispose();
        var store = new KeyValueStore(null, new GameLog());
        if (TutorialDone) store.SetInt("TutorialCheck", 1);
        Game = new HeadlessGame(runSeed, store);
        framesInRun = 0;
        player = NewPlayer();
        if (player is not null) Game.AddPlayer(player);
        Run = Game.ReachMenu();
        // The dodger presses start itself; without a player the start button is pressed here.
        if (player is null) Run = Game.StartRun();
        else if (!Game.RunUntil(() => Run.gameStarted, 10f)) throw new InvalidOperationException($"{Name}: the run never started.");
        Spawner = ObstacleManager.Instance ?? throw new InvalidOperationException("The game scene has no spawner.");
        Begin();
    }

    /// <summary>Plays frames (the player acting in each) until <paramref name="done"/> holds; false if it did not, or the run ended first.</summary>
    protected bool PlayUntil(Func<bool> done, float seconds, Action? eachFrame = null)
    {
        var limit = (int)(seconds / Game.FrameTime);
        for (var i = 0; i < limit && !done(); i++)
        {
            if (Run.gameOver) return false;
            eachFrame?.Invoke();
            Game.Frame();
        }
        return done();
    }

    protected void Play(float seconds) => PlayUntil(() => false, seconds);
}
