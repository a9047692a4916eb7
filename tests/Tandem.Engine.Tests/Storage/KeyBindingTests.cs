/*
 * Pins the rules of KeyBindings: two key slots for each turn action, changed through TryBind,
 * which returns null on success or the refusal text to show. The tests work in memory on a fresh
 * KeyBindings, so no case sees another's changes.
 */
using Tandem.Engine.Storage;

namespace Tandem.Engine.Tests.Storage;

/// <summary>The turn keys: the README's defaults, a change that sticks, and the keys a turn may not take.</summary>
public class KeyBindingTests
{
    [Fact]
    public void TheDefaultsAreTheArrowsAndAD()
    {
        var keys = new KeyBindings();
        Assert.Equal(["Left", "A"], keys[BoundAction.TurnLeft]);
        Assert.Equal(["Right", "D"], keys[BoundAction.TurnRight]);
    }

    /// <summary>
    /// A key the same action already holds changes places: "Left" put in slot 1 of "Left A" gives
    /// "A Left", so no action holds one key twice. A key held by the other action is refused, as
    /// are Escape, P, Enter and F11.
    /// </summary>
    [Theory]
    // action, slot, key, refusal (null: bound), the left turn's keys after, the right turn's keys after
    [InlineData(BoundAction.TurnLeft, 0, "J", null, "J A", "Right D")]
    [InlineData(BoundAction.TurnRight, 1, "L", null, "Left A", "Right L")]
    [InlineData(BoundAction.TurnLeft, 1, "Left", null, "A Left", "Right D")]
    [InlineData(BoundAction.TurnLeft, 0, "D", "D is already turn right", "Left A", "Right D")]
    [InlineData(BoundAction.TurnRight, 0, "Left", "LEFT is already turn left", "Left A", "Right D")]
    [InlineData(BoundAction.TurnLeft, 0, "Escape", "ESCAPE cannot be a turn key", "Left A", "Right D")]
    [InlineData(BoundAction.TurnLeft, 0, "P", "P cannot be a turn key", "Left A", "Right D")]
    [InlineData(BoundAction.TurnRight, 0, "Enter", "ENTER cannot be a turn key", "Left A", "Right D")]
    [InlineData(BoundAction.TurnRight, 0, "F11", "F11 cannot be a turn key", "Left A", "Right D")]
    public void ABindingTakesOnlyAFreeKeyOfItsOwn(BoundAction action, int slot, string key, string? refusal, string left, string right)
    {
        var keys = new KeyBindings();

        Assert.Equal(refusal, keys.TryBind(action, slot, key));
        // Both actions are compared after every attempt, because a refusal must leave the two
        // lists as they were and a success must not disturb the other action.
        Assert.Equal(left, string.Join(' ', keys[BoundAction.TurnLeft]));
        Assert.Equal(right, string.Join(' ', keys[BoundAction.TurnRight]));
    }

    [Theory]
    [InlineData("Left", "LEFT")]
    [InlineData("LeftShift", "LEFT SHIFT")]
    [InlineData("Kp4", "NUM 4")]
    [InlineData("PageUp", "PAGE UP")]
    public void KeysShowByTheirPlainNames(string key, string shown) => Assert.Equal(shown, KeyBindings.DisplayName(key));
}
