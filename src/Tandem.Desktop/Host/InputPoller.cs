using Raylib_cs;

namespace Tandem.Desktop.Host;

/// <summary>The pads' buttons, read through one seam: the window's pads, or a test's stand-in pad.</summary>
public interface IGamepads
{
    bool IsAvailable(int pad);

    bool IsDown(int pad, GamepadButton button);

    bool WentDown(int pad, GamepadButton button);
}

/// <summary>The pads the window sees (GLFW's gamepads).</summary>
public sealed class WindowGamepads : IGamepads
{
    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public bool IsDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    public bool WentDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonPressed(pad, button);
}

/// <summary>
/// Turns the window's keys, pads, mouse and touches into the engine's input at the start of a frame.
/// Several physical controls feed one game key, so the game key goes down when the first of them does and
/// up when the last is let go; a tap shorter than a frame still shows as a press and a release. The turn keys
/// are the player's (settings.json); the menus move with the arrows and the d-pad whatever the turn keys are.
/// </summary>
public sealed class InputPoller
{
    private const int GamepadSlots = 4;
    private const int MaxTouches = 10;

    private static readonly KeyboardKey[] PauseKeys = [KeyboardKey.Escape, KeyboardKey.P];
    private static readonly KeyboardKey[] SubmitKeys = [KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space];
    private static readonly KeyboardKey[] UpKeys = [KeyboardKey.Up];
    private static readonly KeyboardKey[] DownKeys = [KeyboardKey.Down];
    private static readonly KeyboardKey[] MenuLeftKeys = [KeyboardKey.Left];
    private static readonly KeyboardKey[] MenuRightKeys = [KeyboardKey.Right];
    private static readonly KeyboardKey[] BackKeys = [KeyboardKey.Escape];
    private static readonly GamepadButton[] LeftButtons = [GamepadButton.LeftTrigger1, GamepadButton.LeftFaceLeft];
    private static readonly GamepadButton[] RightButtons = [GamepadButton.RightTrigger1, GamepadButton.LeftFaceRight];
    private static readonly GamepadButton[] PauseButtons = [GamepadButton.MiddleRight];
    private static readonly GamepadButton[] SubmitButtons = [GamepadButton.RightFaceDown];
    private static readonly GamepadButton[] UpButtons = [GamepadButton.LeftFaceUp];
    private static readonly GamepadButton[] DownButtons = [GamepadButton.LeftFaceDown];
    private static readonly GamepadButton[] MenuLeftButtons = [GamepadButton.LeftFaceLeft];
    private static readonly GamepadButton[] MenuRightButtons = [GamepadButton.LeftFaceRight];
    private static readonly GamepadButton[] BackButtons = [GamepadButton.RightFaceRight];
    private static readonly GamepadButton[] AllPadButtons = Enum.GetValues<GamepadButton>();

    private readonly Tandem.Engine.Storage.KeyBindings bindings;
    private readonly IGamepads pads;
    private readonly bool[] held = new bool[9];
    private KeyboardKey[] leftKeys = [];
    private KeyboardKey[] rightKeys = [];
    private IReadOnlyList<string>? leftNames;
    private IReadOnlyList<string>? rightNames;
    private readonly KeyboardKey[] taps = new KeyboardKey[16];
    private int tapCount;
    private readonly int[] touchIds = new int[MaxTouches];
    private readonly Vector2[] touchPositions = new Vector2[MaxTouches];
    private readonly int[] seenIds = new int[MaxTouches];
    private int touchCount;
    private bool wasFocused = true;
    private bool wasMinimized;

    public InputPoller(Tandem.Engine.Storage.KeyBindings bindings, IGamepads? pads = null)
    {
        this.bindings = bindings;
        this.pads = pads ?? new WindowGamepads();
    }

    public void Poll(Input input)
    {
        // Some systems report a minimized window as 0×0; the canvas scale comes from this size and hit tests divide by it.
        // Sizes and places in the drawing's real pixels, as the canvas is laid out in them.
        var pixelsPerPoint = Window.PixelsPerPoint();
        var pixels = Window.PixelSize();
        input.ScreenSize = new Vector2(Math.Max(1, pixels.X), Math.Max(1, pixels.Y));
        input.Hover = Raylib.IsCursorOnScreen() ? Raylib.GetMousePosition() * pixelsPerPoint : null;

        // Alt+Enter is the fullscreen toggle, not a press of the focused button.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // raylib's IsKeyPressed misses a key pressed and let go between two polls (a quick tap while the frame
        // waits out its sixtieth of a second); its queue of pressed keys still holds it.
        tapCount = 0;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (tapCount < taps.Length) taps[tapCount++] = (KeyboardKey)key;
        if (tapCount > 0 && Enum.IsDefined(taps[0])) input.KeyNamePressed = taps[0].ToString();
        // Any key or pad button at all counts as a press (the attract mode's demo ends on one).
        if (tapCount > 0 || AnyPadButtonWentDown()) input.MarkPress();
        RefreshTurnKeys();
        Feed(input, 0, Key.LeftArrow, leftKeys, LeftButtons, false);
        Feed(input, 1, Key.RightArrow, rightKeys, RightButtons, false);
        Feed(input, 2, Key.Pause, PauseKeys, PauseButtons, false);
        Feed(input, 3, Key.Submit, SubmitKeys, SubmitButtons, alt);
        Feed(input, 4, Key.Up, UpKeys, UpButtons, false);
        Feed(input, 5, Key.Down, DownKeys, DownButtons, false);
        Feed(input, 6, Key.MenuLeft, MenuLeftKeys, MenuLeftButtons, false);
        Feed(input, 7, Key.MenuRight, MenuRightKeys, MenuRightButtons, false);
        Feed(input, 8, Key.Back, BackKeys, BackButtons, false);

        var mouse = Raylib.GetMousePosition() * pixelsPerPoint;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(0, mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(0, mouse);
        PollTouches(input);

        var focused = Raylib.IsWindowFocused();
        var minimized = Raylib.IsWindowMinimized();
        if ((wasFocused && !focused) || (minimized && !wasMinimized)) input.FocusLost = true;
        wasFocused = focused;
        wasMinimized = minimized;
    }

    /// <summary>True on the frame Alt+Enter or F11 went down; call after <see cref="Poll"/>, which reads the taps.</summary>
    public bool FullscreenToggled() =>
        WentDown(KeyboardKey.F11)
        || ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
            && (WentDown(KeyboardKey.Enter) || WentDown(KeyboardKey.KpEnter)));

    /// <summary>True on the frame F3 (the frames-per-second readout's switch) went down; call after <see cref="Poll"/>.</summary>
    public bool FrameRateToggled() => WentDown(KeyboardKey.F3);

    private bool AnyPadButtonWentDown()
    {
        for (var pad = 0; pad < GamepadSlots; pad++)
        {
            if (!pads.IsAvailable(pad)) continue;
            foreach (var button in AllPadButtons)
                if (pads.WentDown(pad, button)) return true;
        }
        return false;
    }

    private void Feed(Input input, int slot, Key key, KeyboardKey[] keys, GamepadButton[] buttons, bool suppressPress)
    {
        var pressed = false;
        var down = false;
        foreach (var k in keys)
        {
            pressed |= WentDown(k);
            down |= Raylib.IsKeyDown(k);
        }
        for (var pad = 0; pad < GamepadSlots && buttons.Length > 0; pad++)
        {
            if (!pads.IsAvailable(pad)) continue;
            foreach (var b in buttons)
            {
                pressed |= pads.WentDown(pad, b);
                down |= pads.IsDown(pad, b);
            }
        }
        if (suppressPress && !held[slot])
        {
            pressed = false;
            down = false;
        }
        if (!held[slot] && (pressed || down))
        {
            input.PressKey(key);
            held[slot] = true;
        }
        if (held[slot] && !down)
        {
            input.ReleaseKey(key);
            held[slot] = false;
        }
    }

    /// <summary>The window's keys for each turn, looked up again only when the player's binding changed (a new list).</summary>
    private void RefreshTurnKeys()
    {
        var left = bindings[Tandem.Engine.Storage.BoundAction.TurnLeft];
        var right = bindings[Tandem.Engine.Storage.BoundAction.TurnRight];
        if (!ReferenceEquals(left, leftNames)) (leftKeys, leftNames) = (Resolve(left), left);
        if (!ReferenceEquals(right, rightNames)) (rightKeys, rightNames) = (Resolve(right), right);
    }

    private static KeyboardKey[] Resolve(IReadOnlyList<string> names)
    {
        var keys = new List<KeyboardKey>();
        foreach (var name in names)
            if (Enum.TryParse<KeyboardKey>(name, out var key) && Enum.IsDefined(key)) keys.Add(key);
        return keys.ToArray();
    }

    /// <summary>
    /// Fingers after the first become pointers 1, 2, …; raylib already reports the first finger as the mouse,
    /// so pointer 0 is never sent twice.
    /// </summary>
    private void PollTouches(Input input)
    {
        var count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        var seen = 0;
        for (var i = 1; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var position = Raylib.GetTouchPosition(i);
            seenIds[seen++] = id;
            var known = IndexOf(id);
            if (known < 0 && touchCount < MaxTouches)
            {
                touchIds[touchCount] = id;
                touchPositions[touchCount] = position;
                touchCount++;
                input.PointerDown(1 + id, position);
            }
            else if (known >= 0)
            {
                touchPositions[known] = position;
            }
        }
        for (var t = touchCount - 1; t >= 0; t--)
        {
            if (Array.IndexOf(seenIds, touchIds[t], 0, seen) >= 0) continue;
            input.PointerUp(1 + touchIds[t], touchPositions[t]);
            touchCount--;
            touchIds[t] = touchIds[touchCount];
            touchPositions[t] = touchPositions[touchCount];
        }
    }

    private bool WentDown(KeyboardKey key)
    {
        if (Raylib.IsKeyPressed(key)) return true;
        for (var t = 0; t < tapCount; t++)
            if (taps[t] == key) return true;
        return false;
    }

    private int IndexOf(int id)
    {
        for (var t = 0; t < touchCount; t++)
            if (touchIds[t] == id) return t;
        return -1;
    }
}
