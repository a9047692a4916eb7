namespace Tandem.Game.Pair;

/// <summary>On a body part: an obstacle touching it ends the run (unless the shield is up).</summary>
public sealed class CharCollison : Behaviour
{
    /// <summary>
    /// Raised by a body part's <see cref="CharCollison"/> when an obstacle touches it and no shield is up, inside the
    /// physics step. Payload: the tag of the touched part ("Char1_fys" or "Char2_fys"). Raised once per run: touches
    /// after the run has ended raise nothing.
    /// </summary>
    public static event Action<string>? OnCollision;

    /// <summary>
    /// The game-over argument that names no character ("lol", as the game has always spelt it): an obstacle or pick-up
    /// that appears after the run has ended passes it to its own game-over.
    /// </summary>
    public const string NoCharacter = "lol";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Obstacle") return;
        var obstacle = ObstacleOf(other);
        if (GameManager.Instance is { shieldActive: true })
        {
            // A child part of a ring reports its touches here alone (only the root hears its own), so the shield
            // breaks the obstacle whichever of its parts touched.
            obstacle?.BreakByShield();
            return;
        }
        // One obstacle often touches several parts in one step; once the shield has broken it, its other touches
        // (reported after the shield went down) must not end the run.
        if (obstacle is { BrokenByShield: true }) return;
        // A ring touches six parts of each body in one step: the first touch ends the run, the others add nothing.
        if (GameManager.Instance is { gameOver: true }) return;
        GameEvents.Raise(this, OnCollision, nameof(OnCollision), Tag);
        // The touching piece drops away; the obstacle as a whole has already begun to collapse inside the raise.
        other.Enabled = false;
        if (other.GameObject.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
    }

    /// <summary>The obstacle a touching piece belongs to: its own controller or its root's.</summary>
    private static ObstacleController? ObstacleOf(Collider other)
    {
        for (var t = other.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ObstacleController>() is { } obstacle) return obstacle;
        return null;
    }
}
