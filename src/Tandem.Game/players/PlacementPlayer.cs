using System.Globalization;

namespace Tandem.Game.Players;

/// <summary>
/// Drops chosen obstacles or pick-ups into a run one after another ("--place TEMPLATE[@ANGLE]"): each from the
/// spawner's depth, an obstacle on the tunnel's axis turned by its angle, a pick-up on the ring at that angle, the
/// next one a few seconds after the last. Each run gets the list anew.
/// </summary>
public sealed class PlacementPlayer : IPlayer
{
    public const float Spacing = 3f;

    /// <summary>One turn either way is every angle there is.</summary>
    public const float MaxAngle = 360f;

    private readonly List<(string Path, float Angle)> places;
    private Scene? scene;
    private double nextAt;
    private int next;

    private PlacementPlayer(List<(string, float)> places) => this.places = places;

    /// <summary>Reads "PATH" or "PATH@DEGREES"; an unknown template path or a bad angle is an argument error.</summary>
    public static PlacementPlayer Parse(IEnumerable<string> entries, IReadOnlyCollection<string> knownPaths)
    {
        var list = new List<(string, float)>();
        foreach (var entry in entries)
        {
            var at = entry.LastIndexOf('@');
            var path = at < 0 ? entry : entry[..at];
            var angle = 0f;
            if (at >= 0 && (!float.TryParse(entry[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out angle)
                || !float.IsFinite(angle) || Math.Abs(angle) > MaxAngle))
                throw new ArgumentException($"--place {entry}: '{entry[(at + 1)..]}' is not an angle in degrees from -{MaxAngle} to {MaxAngle}");
            if (!knownPaths.Contains(path))
                throw new ArgumentException($"--place {entry}: no template at '{path}' (for example Prefabs/Obstacles/Obstacle_Big_1)");
            list.Add((path, angle));
        }
        return new PlacementPlayer(list);
    }

    /// <summary>Drops the template at <paramref name="path"/> in from the spawner's depth, turned by <paramref name="angle"/> degrees.</summary>
    internal static void Drop(GameEngine engine, string path, float angle)
    {
        // Obstacles rise on the axis turned by the angle; pick-ups on the ring of spawn points at that angle.
        var turn = Blend.AboutY(angle);
        var at = path.StartsWith("Prefabs/Collectables/", StringComparison.Ordinal)
            ? Vector3.Transform(new Vector3(0, 0, Content.SpawnerRig.RingRadius), turn)
            : Vector3.Zero;
        if (engine.Resources.Load<Template>(path) is { } template)
            engine.ActiveScene.Instantiate(template, at + new Vector3(0, Content.World.SpawnHeight, 0), turn);
    }

    public void BeforeFrame(GameEngine engine)
    {
        var game = GameManager.Instance;
        if (game is null || !game.gameStarted) return;
        if (scene != engine.ActiveScene)
        {
            scene = engine.ActiveScene;
            next = 0;
            nextAt = engine.Time.Time + 1.0;
        }
        if (next >= places.Count || game.gameOver || engine.Time.Time < nextAt) return;
        var (path, angle) = places[next++];
        PlayerMoves.Place(engine, path, angle);
        nextAt = engine.Time.Time + Spacing;
    }
}
