/*
 * Tests two small components on a bare engine, each in a scene with one object, without building
 * the game. Ticks are given by hand, so the frame length and the number of frames are known.
 * Setting TimeScale to zero separates real frame time from game time.
 */
namespace Tandem.Game.Tests.Run;

/// <summary>The frame-rate readout and the one-second effect remover.</summary>
public class UtilityTests
{
    [Theory]
    [InlineData(0.021f, "47 FPS")]
    [InlineData(0.01f, "100 FPS")]
    [InlineData(0.5f, "2 FPS")]
    public void The_readout_shows_the_last_frame_s_rate_truncated(float frame, string shown)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        Presentation.FPScounter? counter = null;
        engine.AddScene("fps", s =>
        {
            var obj = s.CreateObject("fps");
            var text = obj.AddComponent<Text>();
            counter = obj.AddComponent(new Presentation.FPScounter { display_FPS = text });
        });
        engine.LoadScene("fps");
        // With game time stopped, the rate can only come from the real frame length. 1 / 0.021 is
        // 47.6, shown as 47, where rounding would give 48.
        engine.Time.TimeScale = 0f;
        engine.Tick(frame);
        // Off unless the host asks for it.
        Assert.Equal("", counter!.display_FPS.Content);

        engine.ShowFrameRate = true;
        engine.Tick(frame);
        Assert.Equal(shown, counter.display_FPS.Content);

        engine.ShowFrameRate = false;
        engine.Tick(frame);
        Assert.Equal("", counter.display_FPS.Content);
    }

    [Fact]
    public void An_effect_leaves_one_second_of_game_time_after_it_appears_and_waits_out_a_pause()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        GameObject? effect = null;
        engine.AddScene("fx", s =>
        {
            effect = s.CreateObject("burst");
            effect.AddComponent<Presentation.KillParticleScript>();
        });
        engine.LoadScene("fx");
        engine.Tick(1f / 60);
        engine.Time.TimeScale = 0f;
        // Two seconds of paused ticks, twice the effect's lifetime, must not age it.
        for (var i = 0; i < 120; i++) engine.Tick(1f / 60);
        Assert.False(effect!.IsDestroyed);

        engine.Time.TimeScale = 1f;
        // With the tick before the pause this makes 60, and the effect is still there; the two
        // further ticks leave room for the frame in which removal lands.
        for (var i = 0; i < 59; i++) engine.Tick(1f / 60);
        Assert.False(effect.IsDestroyed);
        engine.Tick(1f / 60);
        engine.Tick(1f / 60);
        Assert.True(effect.IsDestroyed);
    }
}
