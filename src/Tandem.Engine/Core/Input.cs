using System.Numerics;

namespace Tandem.Engine;

/// <summary>The keys the game and its menus listen to; the host maps physical keys and pads onto them.</summary>
public enum Key
{
    LeftArrow, RightArrow, Pause, Submit, Shield, Restart,

    /// <summary>Menu moves (arrows, the d-pad) and going back (Escape, a pad's B): only the menus' focus reads them.</summary>
    Up, Down, MenuLeft, MenuRight, Back,
}

/// <summary>What the player last played with: the on-screen controls show after a pointer and hide for keys or a pad.</summary>
public enum InputDevice { Keys, Pointer }

/// <summary>
/// One frame's input, filled by the host (or a script) before the frame and cleared after it. Key
/// presses and releases are events, so a key pressed and released within one frame shows both.
/// Pointers (the mouse is pointer 0, touches follow) are in window pixels.
/// </summary>
public sealed class Input
{
    private const int KeyCount = 11;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] wentDown = new bool[KeyCount];
    private readonly bool[] wentUp = new bool[KeyCount];
    private readonly List<PointerEvent> pointerEvents = new();

    private Vector2 screenSize = new(540, 960);
    private bool focusLost;

    /// <summary>Hears every change made to the input between frames (a run recorder); null when nobody listens.</summary>
    public IInputObserver? Observer { get; set; }

    /// <summary>The window's size in pixels; the UI canvas scales to it.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (value == screenSize) return;
            screenSize = value;
            Observer?.ScreenSized(value);
        }
    }

    /// <summary>Which keys are held now, one bit per key.</summary>
    public int HeldKeys
    {
        get
        {
            var bits = 0;
            for (var k = 0; k < KeyCount; k++)
                if (held[k]) bits |= 1 << k;
            return bits;
        }
        set
        {
            for (var k = 0; k < KeyCount; k++) held[k] = (value & (1 << k)) != 0;
        }
    }

    /// <summary>Where the mouse is, for hover looks; null when unknown.</summary>
    public Vector2? Hover { get; set; }

    public IReadOnlyList<PointerEvent> PointerEvents => pointerEvents;

    /// <summary>Set for one frame when the window lost focus or was minimized; the game pauses itself.</summary>
    public bool FocusLost
    {
        get => focusLost;
        set
        {
            if (value && !focusLost) Observer?.FocusLost();
            focusLost = value;
        }
    }

    /// <summary>The device of the last press (key, pad button, mouse or touch); it lasts from frame to frame.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Keys;

    /// <summary>
    /// The name of a physical key that went down this frame (the window's name for it, e.g. "Left", "A"), for the
    /// settings page's key binding; null when none did.
    /// </summary>
    public string? KeyNamePressed { get; set; }

    /// <summary>
    /// Set for one frame when anything went down: a game key, a click or touch, or a key or pad button the game
    /// has no use for (the host marks those with <see cref="MarkPress"/>).
    /// </summary>
    public bool AnyPress { get; private set; }

    public void MarkPress()
    {
        Observer?.Pressed();
        AnyPress = true;
    }

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => wentDown[(int)key];

    public bool GetKeyUp(Key key) => wentUp[(int)key];

    public void PressKey(Key key)
    {
        Observer?.Key(key, true);
        LastDevice = InputDevice.Keys;
        held[(int)key] = true;
        wentDown[(int)key] = true;
        AnyPress = true;
    }

    public void ReleaseKey(Key key)
    {
        Observer?.Key(key, false);
        held[(int)key] = false;
        wentUp[(int)key] = true;
    }

    public void PointerDown(int id, Vector2 position)
    {
        Observer?.Pointer(id, position, true);
        LastDevice = InputDevice.Pointer;
        pointerEvents.Add(new PointerEvent(id, position, true));
        AnyPress = true;
    }

    public void PointerUp(int id, Vector2 position)
    {
        Observer?.Pointer(id, position, false);
        pointerEvents.Add(new PointerEvent(id, position, false));
    }

    internal void EndFrame()
    {
        Array.Clear(wentDown);
        Array.Clear(wentUp);
        pointerEvents.Clear();
        focusLost = false;
        KeyNamePressed = null;
        AnyPress = false;
    }
}

public readonly record struct PointerEvent(int Id, Vector2 Position, bool Down);

/// <summary>Hears what the host or a player feeds the input, in the order it comes.</summary>
public interface IInputObserver
{
    void Key(Key key, bool down);

    void Pointer(int id, Vector2 position, bool down);

    void FocusLost();

    /// <summary>A key or button the game has no use for went down (<see cref="Input.MarkPress"/>).</summary>
    void Pressed();

    void ScreenSized(Vector2 size);
}
