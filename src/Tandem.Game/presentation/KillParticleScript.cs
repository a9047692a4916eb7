namespace Tandem.Game.Presentation;

/// <summary>On a one-off effect: removes its object one second of game time after it appears.</summary>
public sealed class KillParticleScript : Behaviour
{
    protected override void Start() => StartSequence(KillMe());

    private IEnumerator<Wait> KillMe()
    {
        yield return Wait.Seconds(1f);
        Destroy(GameObject);
    }
}
