namespace Tandem.Game.Run;

/// <summary>The boot scene's one job: start the analytics, wait a moment on the title, load the game.</summary>
public sealed class InitializeManager : Behaviour
{
    protected override void Start()
    {
        Engine.Analytics.Initialize();
        StartSequence(BeginGame());
    }

    private IEnumerator<Wait> BeginGame()
    {
        yield return Wait.Seconds(4f);
        Engine.LoadScene(GameSetup.GameScene);
    }
}
