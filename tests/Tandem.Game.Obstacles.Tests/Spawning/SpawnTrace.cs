namespace Tandem.Game.Tests.Spawning;

/// <summary>One object made from a template: when, where, and in which cycle of the spawner.</summary>
internal sealed record Laid(double Time, long Frame, string Path, Vector3 Position, Quaternion Rotation, GameObject Root, int Cycle)
{
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public bool IsObstacle => Path.StartsWith("Prefabs/Obstacles/", StringComparison.Ordinal);

    public bool IsCollectable => Path.StartsWith("Prefabs/Collectables/", StringComparison.Ordinal);

    /// <summary>The ring point this was placed on (by position), or -1 when it stands on none of them.</summary>
    public int RingIndex { get; init; } = -1;
}

/// <summary>A sequence started or an event raised, with the game time and frame.</summary>
internal sealed record Happening(double Time, long Frame, string Name);

/// <summary>
/// Listens to a game's trace and keeps what the spawner laid (with its ring point and cycle), every sequence started
/// and every event raised. With <see cref="ClearLaid"/> every laid object is taken
/// away again the moment it appears, so long runs stay cheap and nothing ever reaches the pair.
/// </summary>
internal sealed class SpawnTrace : ITraceSink
{
    private readonly HeadlessGame game;

    public SpawnTrace(HeadlessGame game)
    {
        this.game = game;
        game.Engine.Trace.Sink = this;
    }

    public List<Laid> Laid { get; } = new();

    public List<Happening> Sequences { get; } = new();

    public List<Happening> Events { get; } = new();

    public bool ClearLaid { get; set; }

    /// <summary>Which cycle an object belongs to; the spawner's own count unless a test keeps its own.</summary>
    public Func<int> CycleOf { get; set; } = () => ObstacleManager.Instance?.startCheck ?? 0;

    /// <summary>Called for each sequence as it starts, before its first step has run.</summary>
    public Action<string>? OnSequence { get; set; }

    public IEnumerable<Laid> Obstacles => Laid.Where(l => l.IsObstacle);

    public IEnumerable<Laid> Collectables => Laid.Where(l => l.IsCollectable);

    private double Now => game.Engine.Time.Time;

    private long FrameCount => game.Engine.Time.FrameCount;

    public void Event(string name, string? payload) => Events.Add(new Happening(Now, FrameCount, name));

    public void SequenceStarted(string name)
    {
        Sequences.Add(new Happening(Now, FrameCount, name));
        OnSequence?.Invoke(name);
    }

    public void ObjectCreated(string templatePath, GameObject root)
    {
        // Blood where a limp body lands and other effects are the game's, not the spawner's.
        if (templatePath.StartsWith("Prefabs/Effects/", StringComparison.Ordinal)) return;
        var spawner = ObstacleManager.Instance;
        var position = root.Transform.Position;
        Laid.Add(new Laid(Now, FrameCount, templatePath, position, root.Transform.Rotation, root, CycleOf())
        {
            RingIndex = RingIndexAt(spawner, position),
        });
        if (ClearLaid) root.Scene.Destroy(root);
    }

    public IEnumerable<Happening> Started(string prefix) => Sequences.Where(s => s.Name.StartsWith(prefix, StringComparison.Ordinal));

    public int Raised(string name) => Events.Count(e => e.Name == name);

    public void Reset()
    {
        Laid.Clear();
        Sequences.Clear();
        Events.Clear();
    }

    private static int RingIndexAt(ObstacleManager? spawner, Vector3 position)
    {
        if (spawner is null) return -1;
        for (var i = 0; i < spawner.spawnPoints.Count; i++)
            if (Vector3.Distance(spawner.spawnPoints[i].Transform.Position, position) < 1e-3f) return i;
        return -1;
    }
}
