using Tandem.Engine.Rendering;
using Tandem.Game.Presentation;

namespace Tandem.Game.Tests.PresentationTests;

/// <summary>
/// The in-world cues a player reads at a glance: the shield's shell around both characters while it is up, and the
/// tunnel's ribs rising past the pair at the run's own speed.
/// </summary>
public class InWorldCueTests
{
    [Fact]
    public void The_shield_shell_shows_on_both_characters_while_the_shield_is_up_and_goes_when_it_is_spent()
    {
        var game = TestGame.Create(stored: s => s.SetInt("TotalCollected", 200));
        var gm = game.StartRun();
        game.Seconds(1f);
        var shells = Shells(game);
        Assert.Equal(2, shells.Count);
        Assert.All(shells, s => Assert.False(s.Enabled));

        gm.ActivateShield();
        game.Frame();
        Assert.All(shells, s => Assert.True(s.Enabled));
        // It breathes: its size moves from frame to frame.
        var before = shells[0].Transform.LocalScale;
        game.Seconds(0.2f);
        Assert.NotEqual(before, shells[0].Transform.LocalScale);

        gm.DeactivateShield();
        game.Frame();
        Assert.All(shells, s => Assert.False(s.Enabled));
    }

    [Fact]
    public void The_ribs_rise_at_the_run_s_speed_and_stay_evenly_spaced_as_they_wrap()
    {
        var game = TestGame.Create();
        var gm = game.StartRun();
        game.Seconds(3f);
        var ribs = game.Engine.ActiveScene.FindFirstOfType<TunnelRibs>()!;
        var first = ribs.ribs[0].Transform;

        var from = first.Position.Y;
        var risen = 0f;
        for (var i = 0; i < 30; i++)
        {
            game.Frame();
            risen += gm.gameSpeed * game.Engine.Time.DeltaTime;
        }
        var span = ribs.spacing * ribs.ribs.Count;
        var moved = ((first.Position.Y - from) % span + span) % span;
        Assert.Equal(risen % span, moved, 2);

        // After many wraps the ribs are still one spacing apart, each inside the tunnel's span.
        game.Seconds(20f);
        var heights = ribs.ribs.Select(r => r.Transform.Position.Y).Order().ToArray();
        for (var i = 1; i < heights.Length; i++) Assert.Equal(ribs.spacing, heights[i] - heights[i - 1], 2);
        Assert.All(heights, y => Assert.InRange(y, ribs.bottom, ribs.bottom + span));
    }

    private static List<MeshRenderer> Shells(HeadlessGame game) =>
        game.Engine.ActiveScene.Objects
            .Where(o => o.Name == "Shield Bubble")
            .Select(o => o.GetComponent<MeshRenderer>()!)
            .ToList();
}
