using Tandem.Engine.Storage;
using Tandem.Game.Content;

namespace Tandem.Game.Presentation;

/// <summary>
/// The settings page's desktop choices, bound to the player's <c>settings.json</c>: each control shows the stored
/// value when the page opens, and each change is stored and takes effect at once. A turn key's button waits for
/// the next key pressed (Escape, a pad's B or a press elsewhere leaves it as it was) and refuses a key the other
/// turn has or the game keeps for itself, saying why.
/// </summary>
public sealed class SettingsPage : Behaviour
{
    internal SettingsRows.Rows rows = null!;

    private bool showing;
    private BoundAction waitingAction;
    private int waitingSlot = -1;
    private bool armed;

    private Settings Choices => Engine.Settings;

    protected override void Awake()
    {
        rows.Music.OnValueChanged += v => Change(s => s.MusicVolume = v);
        rows.Effects.OnValueChanged += v => Change(s => s.EffectsVolume = v);
        rows.Shake.OnValueChanged += on => Change(s => s.ScreenShake = on);
        rows.Flashing.OnValueChanged += on => Change(s => s.ReducedFlashing = on);
        rows.Fullscreen.OnValueChanged += on => Change(s => s.Fullscreen = on);
        rows.Fps.OnValueChanged += on => Change(s =>
        {
            s.ShowFps = on;
            Engine.ShowFrameRate = on;
        });
        rows.Controls.OnClick += () => Change(s => s.OnScreenControls = (OnScreenControls)(((int)s.OnScreenControls + 1) % 3));
        for (var slot = 0; slot < KeyBindings.KeysPerAction; slot++)
        {
            var at = slot;
            rows.LeftKeys[slot].OnClick += () => WaitForKey(BoundAction.TurnLeft, at);
            rows.RightKeys[slot].OnClick += () => WaitForKey(BoundAction.TurnRight, at);
        }
    }

    protected override void OnEnable()
    {
        rows.KeyMessage.Content = "";
        Show();
    }

    protected override void OnDisable() => StopWaiting();

    protected override void Update()
    {
        // F11 or Alt+Enter (the window) and F3 (the readout) may change things while the page is open.
        if (rows.Fullscreen.IsOn != Choices.Fullscreen || rows.Fps.IsOn != Engine.ShowFrameRate) Show();
        if (waitingSlot >= 0) ListenForKey();
    }

    private void Change(Action<Settings> set)
    {
        if (showing) return;
        set(Choices);
        Choices.Commit();
        Show();
    }

    /// <summary>Puts the stored values on the controls without taking them as changes.</summary>
    private void Show()
    {
        showing = true;
        var s = Choices;
        rows.Music.Show(s.MusicVolume);
        rows.Effects.Show(s.EffectsVolume);
        rows.Shake.IsOn = s.ScreenShake;
        rows.Flashing.IsOn = s.ReducedFlashing;
        rows.Fullscreen.IsOn = s.Fullscreen;
        // The readout as it is now: F3 and --show-fps change it too.
        rows.Fps.IsOn = Engine.ShowFrameRate;
        rows.ControlsValue.Content = s.OnScreenControls.ToString().ToUpperInvariant();
        ShowKeys(BoundAction.TurnLeft, rows.LeftLabels);
        ShowKeys(BoundAction.TurnRight, rows.RightLabels);
        showing = false;
    }

    private void ShowKeys(BoundAction action, Text[] labels)
    {
        var keys = Choices.Keys[action];
        for (var slot = 0; slot < labels.Length; slot++)
        {
            var waiting = waitingSlot == slot && waitingAction == action;
            labels[slot].Content = waiting ? "PRESS A KEY" : slot < keys.Count ? KeyBindings.DisplayName(keys[slot]) : "—";
        }
    }

    private void WaitForKey(BoundAction action, int slot)
    {
        waitingAction = action;
        waitingSlot = slot;
        // The press that chose the button (Enter, a click) is not the key to bind: listening starts next frame.
        armed = false;
        Engine.Ui.HoldNavigation = true;
        rows.KeyMessage.Content = "";
        Show();
    }

    private void ListenForKey()
    {
        if (!armed)
        {
            armed = true;
            return;
        }
        if (Input.KeyNamePressed is "Escape" || Input.GetKeyDown(Key.Back) || Input.PointerEvents.Count > 0)
        {
            StopWaiting();
            return;
        }
        if (Input.KeyNamePressed is not { } name) return;
        var refusal = Choices.Keys.TryBind(waitingAction, waitingSlot, name);
        StopWaiting();
        rows.KeyMessage.Content = refusal is null ? "" : refusal.ToUpperInvariant();
        if (refusal is null) Choices.Commit();
        Show();
    }

    private void StopWaiting()
    {
        if (waitingSlot < 0) return;
        waitingSlot = -1;
        Engine.Ui.HoldNavigation = false;
        Show();
    }
}
