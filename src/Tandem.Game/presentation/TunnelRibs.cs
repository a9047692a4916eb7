namespace Tandem.Game.Presentation;

/// <summary>
/// The tunnel's faint ribs: rings around the axis, evenly spaced, rising past the pair at the run's speed (a slow
/// drift on the menu, still once the run is over), so the eye can judge depth and speed in a single frame. Each rib
/// comes out of the far air, is at its clearest around the pair and thins away again before it reaches the camera;
/// one that rises past the top wraps round to the bottom.
/// </summary>
public sealed class TunnelRibs : Behaviour
{
    public List<MeshRenderer> ribs = new();
    public float spacing = 6f;
    public float bottom = -58f;
    public float menuSpeed = 1.5f;
    public Color color = new(0.32f, 0.4f, 0.5f, 0.17f);

    // Clearest between these heights; it fades in from the bottom and out toward the camera above the pair.
    public float clearFrom = -30f;
    public float clearTo = 1f;
    public float gone = 9f;

    protected override void Update()
    {
        var game = GameManager.Instance;
        var speed = game is null ? 0f : game.gameOver ? 0f : game.gameStarted ? game.gameSpeed : menuSpeed;
        var rise = speed * Time.DeltaTime;
        var span = spacing * ribs.Count;
        for (var i = 0; i < ribs.Count; i++)
        {
            var rib = ribs[i];
            var at = rib.Transform.Position;
            var y = at.Y + rise;
            if (y > bottom + span) y -= span;
            rib.Transform.Position = new Vector3(at.X, y, at.Z);
            rib.Material.Color = color.WithAlpha(color.A * Clearness(y));
        }
    }

    private float Clearness(float y)
    {
        if (y < clearFrom) return Math.Clamp((y - bottom) / (clearFrom - bottom), 0f, 1f);
        if (y <= clearTo) return 1f;
        return Math.Clamp((gone - y) / (gone - clearTo), 0f, 1f);
    }
}
