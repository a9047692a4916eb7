namespace Tandem.Game.Tests.Pair;

/// <summary>
/// The two controls turned into torque on the rig, step by step, read back from the rig's body; and what the
/// press state shows on the buttons and the hearts. Keys go through the engine's input, buttons through its
/// pointer path, as a player gives them.
/// </summary>
public class RigControlTests
{
    private const float Step = GameTime.FixedStep;

    private sealed record Rig(HeadlessGame Game, RotatorManager Controls, Rigidbody Body, List<float> Spins)
    {
        /// <summary>The change of spin about the vertical axis in each recorded step.</summary>
        public IEnumerable<float> SpinChanges => Spins.Zip(Spins.Skip(1), (a, b) => b - a);

        public Input Input => Game.Engine.Input;
    }

    /// <summary>A run with the in-run controls on screen (they come up 1.5 s after the start), spin recorded per step.</summary>
    private static Rig StartRig()
    {
        var game = TestGame.Create();
        game.StartRun();
        game.Seconds(1.6f);
        var controls = RotatorManager.Instance!;
        var body = controls.GetComponent<Rigidbody>()!;
        var spins = new List<float>();
        StepProbe.Attach(game, () => spins.Add(body.AngularVelocity.Y));
        return new Rig(game, controls, body, spins);
    }

    [Theory]
    [InlineData(true, false, -20f)]
    [InlineData(false, true, 20f)]
    [InlineData(true, true, 0f)]
    public void Each_held_control_adds_twenty_radians_per_second_squared_about_the_rig_s_up_axis(bool left, bool right, float perSecond)
    {
        var rig = StartRig();
        // Without damping every step's change is the input alone; the rig already spins, so two held controls keep that spin.
        rig.Body.AngularDamping = 0f;
        rig.Body.AngularVelocity = new Vector3(0, 1f, 0);
        if (left) rig.Input.PressKey(Key.LeftArrow);
        if (right) rig.Input.PressKey(Key.RightArrow);
        rig.Game.Frame();
        rig.Spins.Clear();

        rig.Game.Frames(12);

        Assert.True(rig.Spins.Count >= 15, $"only {rig.Spins.Count} steps");
        Assert.All(rig.SpinChanges, change => Assert.Equal(perSecond * Step, change, 4));
        Assert.Equal(1f + perSecond * Step * (rig.Spins.Count - 1), rig.Spins[^1], 3);
        // The rig only turns about the tunnel's axis and stays where it is.
        Assert.Equal(0f, rig.Body.AngularVelocity.X, 5);
        Assert.Equal(0f, rig.Body.AngularVelocity.Z, 5);
        Assert.Equal(Vector3.Zero, rig.Controls.Transform.Position);
    }

    [Fact]
    public void A_release_removes_the_torque_from_the_next_step_and_the_rig_s_damping_brings_it_to_rest()
    {
        var rig = StartRig();
        var damping = rig.Body.AngularDamping;
        rig.Body.AngularDamping = 0f;
        rig.Input.PressKey(Key.RightArrow);
        rig.Game.Frames(10);

        rig.Input.ReleaseKey(Key.RightArrow);
        rig.Game.Frame();
        Assert.False(rig.Controls.rightMovePressed);
        var coasting = rig.Body.AngularVelocity.Y;
        rig.Spins.Clear();
        rig.Game.Frames(10);

        Assert.True(coasting > 1f);
        Assert.All(rig.SpinChanges, change => Assert.Equal(0f, change, 5));

        // With its own damping back the pair coasts to a stop, losing the same share of its spin every step.
        rig.Body.AngularDamping = damping;
        rig.Spins.Clear();
        rig.Game.Frames(6);
        Assert.All(rig.Spins.Zip(rig.Spins.Skip(1), (a, b) => b / a), ratio => Assert.Equal(1f - damping * Step, ratio, 4));
        rig.Game.Seconds(3f);
        Assert.InRange(MathF.Abs(rig.Body.AngularVelocity.Y), 0f, 0.01f);
    }

    [Theory]
    [InlineData(Key.LeftArrow, false)]
    [InlineData(Key.LeftArrow, true)]
    [InlineData(Key.RightArrow, false)]
    [InlineData(Key.RightArrow, true)]
    public void A_press_read_at_the_start_of_frame_N_has_turned_the_drawn_rig_by_frame_N_plus_1(Key key, bool byButton)
    {
        var rig = StartRig();
        rig.Game.Seconds(2f);
        var before = rig.Controls.Transform.Rotation;
        var left = key == Key.LeftArrow;
        if (byButton) Touch.Down(rig.Game, 1, left ? rig.Controls.moveLeft : rig.Controls.moveRight);
        else rig.Input.PressKey(key);

        // A button's press lands before the frame's physics steps; the keys are read in the frame's update, so
        // their torque starts with the next frame's steps.
        var frames = 0;
        while (frames < 2 && MathF.Abs(Quaternion.Concatenate(Quaternion.Conjugate(before), rig.Controls.Transform.Rotation).Y) < 1e-6f)
        {
            rig.Game.Frame();
            frames++;
        }

        var turned = Quaternion.Concatenate(Quaternion.Conjugate(before), rig.Controls.Transform.Rotation);
        Assert.True(MathF.Abs(turned.Y) > 1e-6f, "the rig had not turned by the end of the second frame");
        Assert.Equal(byButton ? 1 : 2, frames);
        Assert.Equal(left ? -1f : 1f, MathF.Sign(rig.Body.AngularVelocity.Y));
    }

    [Theory]
    [InlineData(Key.LeftArrow, true)]
    [InlineData(Key.LeftArrow, false)]
    [InlineData(Key.RightArrow, true)]
    [InlineData(Key.RightArrow, false)]
    public void A_side_turns_while_either_its_key_or_its_button_is_held_and_stops_when_both_are_let_go(Key key, bool releaseButton)
    {
        var rig = StartRig();
        rig.Body.AngularDamping = 0f;
        var left = key == Key.LeftArrow;
        var button = left ? rig.Controls.moveLeft : rig.Controls.moveRight;
        bool Flag() => left ? rig.Controls.leftMovePressed : rig.Controls.rightMovePressed;
        using var stops = Heard.HugStops();

        rig.Input.PressKey(key);
        Touch.Down(rig.Game, 1, button);
        rig.Game.Frames(3);
        Assert.True(Flag());
        Assert.True(button.IsPressed);

        if (releaseButton) Touch.Up(rig.Game, 1, button);
        else rig.Input.ReleaseKey(key);
        rig.Game.Frame();
        rig.Spins.Clear();
        rig.Game.Frames(8);

        // The other input is still held: the side still turns, and nothing was let go of as far as the hug knows.
        Assert.Equal(releaseButton, rig.Input.GetKey(key));
        Assert.Equal(!releaseButton, button.IsPressed);
        Assert.True(Flag());
        Assert.Equal(0, stops.Count);
        Assert.All(rig.SpinChanges, change => Assert.Equal((left ? -20f : 20f) * Step, change, 4));

        if (releaseButton) rig.Input.ReleaseKey(key);
        else Touch.Up(rig.Game, 1, button);
        rig.Game.Frame();
        rig.Spins.Clear();
        rig.Game.Frames(8);

        Assert.False(Flag());
        Assert.Equal(1, stops.Count);
        Assert.All(rig.SpinChanges, change => Assert.Equal(0f, change, 5));
    }

    /// <summary>The menu's keys belong to the menu: the hidden pair neither turns nor hugs, and a run starts straight with a full bar.</summary>
    [Theory]
    [InlineData(new[] { Key.LeftArrow })]
    [InlineData(new[] { Key.RightArrow })]
    [InlineData(new[] { Key.LeftArrow, Key.RightArrow })]
    public void On_the_menu_the_controls_leave_the_hidden_pair_alone(Key[] keys)
    {
        var game = TestGame.Create();
        var gm = game.ReachMenu();
        var controls = RotatorManager.Instance!;
        var body = controls.GetComponent<Rigidbody>()!;
        var rest = controls.Transform.Rotation;
        using var hugs = Heard.Hugs();

        foreach (var key in keys)
        {
            game.Engine.Input.PressKey(key);
            game.Frame();
        }
        game.Seconds(2f);
        foreach (var key in keys) game.Engine.Input.ReleaseKey(key);
        game.Frame();

        Assert.False(gm.gameStarted);
        Assert.Equal(0, hugs.Count);
        Assert.Equal(rest, controls.Transform.Rotation);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.Equal(1f, controls.hugbar_Right.FillAmount, 3);
        Assert.False(gm.Hugging);

        game.StartRun();
        Assert.False(controls.leftMovePressed || controls.rightMovePressed || controls.doingHug);
        Assert.Equal(rest, controls.Transform.Rotation);
    }

    [Fact]
    public void A_key_pressed_and_released_in_one_frame_runs_the_press_and_then_the_release()
    {
        var rig = StartRig();
        rig.Body.AngularDamping = 0f;
        rig.Input.PressKey(Key.RightArrow);
        rig.Game.Frame();
        using var hugs = Heard.Hugs();
        using var stops = Heard.HugStops();

        rig.Input.PressKey(Key.LeftArrow);
        rig.Input.ReleaseKey(Key.LeftArrow);
        rig.Game.Frame();

        // The press found the right control held and began a hug; the release that followed it ended the hug.
        Assert.Equal(1, hugs.Count);
        Assert.Equal(1, stops.Count);
        Assert.False(rig.Controls.leftMovePressed);
        Assert.False(rig.Controls.doingHug);
        Assert.True(rig.Controls.rightMovePressed);
        Assert.Equal(ColorBlock.Default.NormalColor, rig.Controls.moveLeft.Colors.NormalColor);
        rig.Spins.Clear();
        rig.Game.Frames(5);
        Assert.All(rig.SpinChanges, change => Assert.Equal(20f * Step, change, 4));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_held_control_shows_the_pressed_colour_as_its_normal_colour_until_released(bool leftSide, bool byKey)
    {
        var rig = StartRig();
        var (held, other) = leftSide ? (rig.Controls.moveLeft, rig.Controls.moveRight) : (rig.Controls.moveRight, rig.Controls.moveLeft);
        var key = leftSide ? Key.LeftArrow : Key.RightArrow;
        var normal = held.Colors.NormalColor;
        var pressed = rig.Controls.moveLeft.Colors.PressedColor;
        Assert.NotEqual(normal, pressed);

        if (byKey) rig.Input.PressKey(key);
        else Touch.Down(rig.Game, 1, held);
        rig.Game.Frames(2);
        Assert.Equal(pressed, held.Colors.NormalColor);
        Assert.Equal(pressed, held.Colors.PressedColor);
        Assert.Equal(normal, other.Colors.NormalColor);

        if (byKey) rig.Input.ReleaseKey(key);
        else Touch.Up(rig.Game, 1, held);
        rig.Game.Frame();
        Assert.Equal(normal, held.Colors.NormalColor);
        Assert.Equal(pressed, held.Colors.PressedColor);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_character_s_heart_glows_toward_three_times_its_held_colour_while_its_side_is_held_and_cools_slower(bool leftSide)
    {
        var rig = StartRig();
        // The left control is the first character's, the right the second's.
        var (heart, other) = leftSide ? (rig.Controls.char1Heart.Material, rig.Controls.char2Heart.Material)
            : (rig.Controls.char2Heart.Material, rig.Controls.char1Heart.Material);
        var key = leftSide ? Key.LeftArrow : Key.RightArrow;
        var rest = heart.Color;
        var held = rig.Controls.heartEndColor * 3f;

        rig.Input.PressKey(key);
        rig.Game.Frame();
        var start = heart.Color;
        rig.Game.Frames(30);

        // An exponential approach: each frame closes 4 × frame time of the gap while held, 2 × frame time after.
        var frame = rig.Game.FrameTime;
        Assert.Equal(MathF.Pow(1f - 4f * frame, 30), Gap(heart.Color, held) / Gap(start, held), 3);
        Assert.True(heart.Color.A > 1f, "the held colour is never clamped");
        Assert.Equal(rest, other.Color);

        rig.Input.ReleaseKey(key);
        rig.Game.Frame();
        var released = heart.Color;
        rig.Game.Frames(30);
        Assert.Equal(MathF.Pow(1f - 2f * frame, 30), Gap(heart.Color, rest) / Gap(released, rest), 3);
        Assert.Equal(rest, other.Color);
    }

    private static float Gap(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4());
}
