namespace Tandem.Game.Pair;

/// <summary>On a heart icon: its animation stops when the run ends.</summary>
public sealed class HeartIconController : Behaviour
{
    protected override void Awake() => CharCollison.OnCollision += GameOver;

    protected override void OnDisable() => CharCollison.OnCollision -= GameOver;

    public void GameOver(string myChar) => GetComponent<AnimationPlayer>()?.Stop();
}
