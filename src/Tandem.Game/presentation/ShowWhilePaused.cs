namespace Tandem.Game.Presentation;

/// <summary>
/// Shows the pause menu while the game is paused: the pause control wears its play face exactly then, from the
/// press that pauses to the press that resumes.
/// </summary>
public sealed class ShowWhilePaused : Behaviour
{
    public Image playFace = null!;
    public GameObject pauseMenu = null!;

    // Late, so a pause pressed during this frame's updates already shows.
    protected override void LateUpdate() => pauseMenu.SetActive(playFace.Enabled);
}
