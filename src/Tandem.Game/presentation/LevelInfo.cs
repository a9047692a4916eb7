using System.Globalization;

namespace Tandem.Game.Presentation;

/// <summary>
/// Fills the level information box each time it opens: the level (which multiplies every score), how full
/// the experience bar is, and the collect quest that leads to the next level.
/// </summary>
public sealed class LevelInfo : Behaviour
{
    public Text levelText = null!;
    public Text experienceText = null!;
    public Text questText = null!;

    protected override void OnEnable()
    {
        if (GameManager.Instance is not { } game) return;
        var culture = CultureInfo.CurrentCulture;
        var level = game.currentLevel.ToString("n0", culture);
        var next = (game.currentLevel + 1).ToString("n0", culture);
        var quest = game.collectQuest.ToString("n0", culture);
        var full = Math.Clamp((int)MathF.Floor(game.levelProgress * 100f), 0, 100);

        levelText.Content = "LEVEL " + level + "   ·   SCORES X" + level;
        experienceText.Content = game.levelProgress >= 1f
            ? "Experience bar full"
            : "Experience bar " + full.ToString("n0", culture) + " % full";
        // The quest opens once the bar is full, and must be finished within one run.
        questText.Content = game.levelProgress >= 1f
            ? "Quest: collect " + quest + " in one run to reach level " + next
            : "Fill the bar by collecting, then collect " + quest + " in one run to reach level " + next;
    }
}
