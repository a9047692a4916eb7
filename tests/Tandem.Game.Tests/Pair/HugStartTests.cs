namespace Tandem.Game.Tests.Pair;

/// <summary>
/// When holding both controls begins a hug and when it ends: the bar must hold something, a boost forbids it, an
/// empty bar ends it under held fingers, and every release says the hug is over.
/// </summary>
public class HugStartTests
{
    private sealed record Pair(HeadlessGame Game, GameManager Run, RotatorManager Controls)
    {
        public Input Input => Game.Engine.Input;

        public void SetBar(float fill)
        {
            Controls.hugbar_Right.FillAmount = fill;
            Controls.hugbar_Left.FillAmount = fill;
        }

        public int Running(string sequence) => Game.Engine.Sequences.Running.Count(s => s.Name == sequence && !s.IsDone);
    }

    private static Pair StartPair()
    {
        var game = TestGame.Create();
        var run = game.StartRun();
        game.Seconds(1.6f);
        return new Pair(game, run, RotatorManager.Instance!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_press_with_the_bar_at_exactly_zero_starts_nothing(bool leftSecond)
    {
        var pair = StartPair();
        pair.Input.PressKey(leftSecond ? Key.RightArrow : Key.LeftArrow);
        pair.Game.Frame();
        using var hugs = Heard.Hugs();

        // The finger's press reaches the control before the bar's regeneration runs in the frame.
        pair.SetBar(0f);
        Touch.Down(pair.Game, 1, leftSecond ? pair.Controls.moveLeft : pair.Controls.moveRight);
        pair.Game.Frames(10);

        Assert.True(pair.Controls.leftMovePressed && pair.Controls.rightMovePressed);
        Assert.Equal(0, hugs.Count);
        Assert.False(pair.Controls.doingHug);
        Assert.Equal(0, pair.Running("DoublePressController"));
        Assert.False(pair.Run.Hugging);
    }

    [Fact]
    public void A_second_press_during_a_boost_ends_at_once_without_a_hug_vignette_or_sound()
    {
        var pair = StartPair();
        pair.Run.boostOngoing = true;
        var started = new List<string>();
        pair.Game.Engine.Sequences.Started += s => started.Add(s.Name);
        var vignette = pair.Controls.vignette.Color;
        using var hugs = Heard.Hugs();

        pair.Input.PressKey(Key.LeftArrow);
        pair.Game.Frame();
        pair.Input.PressKey(Key.RightArrow);
        pair.Game.Frames(30);

        Assert.Contains("DoublePressController", started);
        Assert.DoesNotContain("VignetteUp", started);
        Assert.Equal(0, pair.Running("DoublePressController"));
        Assert.Equal(0, hugs.Count);
        Assert.False(pair.Controls.doingHug);
        Assert.False(pair.Controls.hugSound.Enabled);
        Assert.Equal(vignette, pair.Controls.vignette.Color);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    public void A_hug_drains_the_bar_in_two_seconds_and_ends_by_itself_under_held_controls(float fill)
    {
        var pair = StartPair();
        pair.SetBar(fill);
        pair.Input.PressKey(Key.LeftArrow);
        pair.Game.Frame();
        using var hugs = Heard.Hugs();
        using var stops = Heard.HugStops();
        pair.Input.PressKey(Key.RightArrow);
        pair.Game.Frame();
        Assert.Equal(1, hugs.Count);
        Assert.True(pair.Controls.doingHug);
        Assert.True(pair.Controls.hugSound.Enabled);

        // 0.1 s of grace, then the bar drains at half its length a second; one frame more to notice it is empty.
        var lasts = 0.1f + fill * pair.Controls.hugDuration;
        var frames = 0;
        while (stops.Count == 0 && frames < 600)
        {
            pair.Game.Frame();
            frames++;
        }
        Assert.InRange(frames * pair.Game.FrameTime, lasts - 0.04f, lasts + 0.06f);
        Assert.False(pair.Controls.doingHug);
        Assert.Equal(0f, pair.Controls.hugbar_Right.FillAmount, 2);
        Assert.Equal(pair.Controls.hugbar_Right.FillAmount, pair.Controls.hugbar_Left.FillAmount);
        Assert.False(pair.Controls.hugSound.Enabled);

        // Both still held: the bar refills but no new hug begins until a control is released and pressed again.
        pair.Game.Seconds(1f);
        Assert.Equal(1, hugs.Count);
        Assert.InRange(pair.Controls.hugbar_Right.FillAmount, 0.02f, 0.03f);
        pair.Input.ReleaseKey(Key.RightArrow);
        pair.Game.Frame();
        pair.Input.PressKey(Key.RightArrow);
        pair.Game.Frame();
        Assert.Equal(2, hugs.Count);
        Assert.True(pair.Controls.doingHug);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_release_says_the_hug_is_over_even_with_no_hug_running(bool left)
    {
        var pair = StartPair();
        var key = left ? Key.LeftArrow : Key.RightArrow;
        var button = left ? pair.Controls.moveLeft : pair.Controls.moveRight;
        using var stops = Heard.HugStops();

        pair.Input.PressKey(key);
        pair.Game.Frame();
        pair.Input.ReleaseKey(key);
        pair.Game.Frame();
        Assert.Equal(1, stops.Count);

        Touch.Down(pair.Game, 1, button);
        pair.Game.Frame();
        Touch.Up(pair.Game, 1, button);
        pair.Game.Frame();
        Assert.Equal(2, stops.Count);
        Assert.False(pair.Controls.doingHug);
    }

    [Fact]
    public void A_hug_ended_by_a_release_says_so_at_the_release_and_again_when_its_sequence_winds_up()
    {
        var pair = StartPair();
        pair.Input.PressKey(Key.LeftArrow);
        pair.Input.PressKey(Key.RightArrow);
        pair.Game.Frame();
        // Both went down in one frame: the right press found the left held.
        Assert.True(pair.Controls.doingHug);
        pair.Game.Seconds(0.5f);
        var bar = pair.Controls.hugbar_Right.FillAmount;
        Assert.InRange(bar, 0.78f, 0.82f);
        using var stops = Heard.HugStops();

        // The release handler says it first; the hug's sequence, resumed later in the same frame, says it again.
        pair.Input.ReleaseKey(Key.LeftArrow);
        pair.Game.Frame();
        Assert.Equal(2, stops.Count);
        Assert.False(pair.Controls.doingHug);
        pair.Game.Frames(5);
        Assert.Equal(2, stops.Count);
        Assert.Equal(0, pair.Running("DoublePressController"));
        Assert.Equal(Color.FromBytes(98, 191, 223, 255), pair.Controls.hugbar_Right.Color);

        // Not hugging, the bar refills at a fortieth a second.
        pair.Game.Seconds(1f);
        Assert.Equal(bar + 1f / 40f, pair.Controls.hugbar_Right.FillAmount, 2);
    }

    [Fact]
    public void A_new_second_press_inside_the_hug_s_first_tenth_of_a_second_drains_the_bar_twice_as_fast()
    {
        var pair = StartPair();
        pair.Input.PressKey(Key.LeftArrow);
        pair.Game.Frame();
        pair.Input.PressKey(Key.RightArrow);
        pair.Game.Frame();
        pair.Input.ReleaseKey(Key.RightArrow);
        pair.Game.Frame();
        pair.Input.PressKey(Key.RightArrow);
        pair.Game.Frame();
        Assert.Equal(2, pair.Running("DoublePressController"));
        Assert.True(pair.Controls.doingHug);

        pair.Game.Seconds(0.5f);
        Assert.InRange(pair.Controls.hugbar_Right.FillAmount, 0.45f, 0.62f);
    }
}
