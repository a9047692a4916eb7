namespace Tandem.Game.Presentation;

/// <summary>Plays the default clip of each listed player when the scene starts (title fades, idle motions).</summary>
public sealed class PlayOnStart : Behaviour
{
    public List<AnimationPlayer> Players { get; } = new();

    protected override void Start()
    {
        foreach (var player in Players) player.Play();
    }
}
