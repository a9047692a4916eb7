/*
 * Plays the first-run tutorial with simulated key presses and checks the arrows, sounds, stored
 * key and log line that result. A trace sink notes when objects are created from templates, which
 * shows that nothing is laid before the hug is done. The long test is one continuous sequence: a
 * key held or released in one step affects the next, so its steps cannot be reordered freely. The
 * other test stores the key beforehand and expects no tutorial.
 */
namespace Tandem.Game.Tests.Run;

/// <summary>A first run teaches right, left and the hug before anything is laid; the stored key ends it for good.</summary>
public class TutorialTests
{
    /// <summary>
    /// Stamps each creation with the engine's time at that moment, so it can be compared later with
    /// the time the key was stored. The other callbacks stay empty because the test needs only
    /// creations.
    /// </summary>
    private sealed class Spawns : ITraceSink
    {
        public readonly List<(string Path, double Time)> Created = new();
        private readonly GameEngine engine;

        public Spawns(GameEngine engine) => this.engine = engine;

        public void Event(string name, string? payload) { }

        public void ObjectCreated(string templatePath, GameObject root) => Created.Add((templatePath, engine.Time.Time));

        public void SequenceStarted(string name) { }
    }

    [Fact]
    public void The_tutorial_asks_for_right_then_left_then_a_hug_and_only_then_obstacles_come()
    {
        var game = TestGame.Create();
        var spawns = new Spawns(game.Engine);
        game.Engine.Trace.Sink = spawns;
        var pickups = 0;
        // Each completed step plays a one-shot "Collect" clip, so this counter tells how many
        // steps the tutorial has accepted.
        game.Engine.Audio.Played += (clip, source) => pickups += clip.Contains("Collect") && source == "one-shot" ? 1 : 0;
        var gm = game.StartRun();
        var spawner = ObstacleManager.Instance!;
        var input = game.Engine.Input;

        game.Seconds(2.9f);
        Assert.False(spawner.arrowRight.ActiveSelf);
        game.Seconds(0.2f);
        Assert.True(spawner.arrowRight.ActiveSelf);

        // Only the asked-for control counts.
        input.PressKey(Key.LeftArrow);
        game.Seconds(0.5f);
        input.ReleaseKey(Key.LeftArrow);
        game.Frame();
        Assert.True(spawner.arrowRight.ActiveSelf);
        Assert.Equal(0, pickups);

        input.PressKey(Key.RightArrow);
        game.Frame();
        game.Frame();
        Assert.False(spawner.arrowRight.ActiveSelf);
        Assert.Equal(1, pickups);
        input.ReleaseKey(Key.RightArrow);
        game.Seconds(1.6f);
        Assert.True(spawner.arrowLeft.ActiveSelf);

        input.PressKey(Key.LeftArrow);
        game.Frames(2);
        Assert.False(spawner.arrowLeft.ActiveSelf);
        Assert.Equal(2, pickups);
        game.Seconds(1.6f);
        Assert.True(spawner.arrowLeft.ActiveSelf && spawner.arrowRight.ActiveSelf);

        // The left control is still held: pressing right makes a hug.
        input.PressKey(Key.RightArrow);
        game.Frames(2);
        Assert.False(spawner.arrowLeft.ActiveSelf || spawner.arrowRight.ActiveSelf);
        Assert.Equal(3, pickups);
        input.ReleaseKey(Key.LeftArrow);
        input.ReleaseKey(Key.RightArrow);
        // The hug alone does not finish the tutorial: nothing has been laid and the key is still
        // unset.
        Assert.Empty(spawns.Created);
        Assert.Equal(0, game.Store.GetInt("TutorialCheck"));

        // The title fades in over 1.5 s; then the key is stored and the cycle goes on at once.
        game.Seconds(1.55f);
        Assert.True(spawner.titleText.Enabled);
        game.Seconds(1.6f);
        Assert.Equal(1, game.Store.GetInt("TutorialCheck"));
        var stored = game.Engine.Time.Time;
        game.Seconds(1.6f);
        Assert.False(spawner.titleText.Enabled);
        Assert.True(game.RunUntil(() => spawns.Created.Count > 0, 10f));
        // The key was seen only at the end of a 1.6 s step and may have been written anywhere
        // within it, so the bound reaches back over that whole step.
        Assert.True(spawns.Created[0].Time > stored - 1.6);
        Assert.Contains("START TUTORIAL!!!", game.LogLines.Select(l => l.Line));
        Assert.False(gm.gameOver);
    }

    [Fact]
    public void A_player_who_finished_the_tutorial_gets_none()
    {
        var game = TestGame.Create(stored: s => s.SetInt("TutorialCheck", 1));
        game.StartRun();
        // Five seconds is well past the roughly three at which a first run shows its right arrow.
        game.Seconds(5f);

        Assert.DoesNotContain("START TUTORIAL!!!", game.LogLines.Select(l => l.Line));
        Assert.False(ObstacleManager.Instance!.arrowRight.ActiveSelf);
    }
}
