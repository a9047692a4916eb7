using System.Numerics;

namespace Tandem.Engine.UI;

/// <summary>
/// A button's tints, in this order: normal, highlighted, pressed, selected, disabled, then the colour
/// multiplier and the fade duration. The game replaces a whole block at a time.
/// </summary>
public readonly record struct ColorBlock(
    Color NormalColor,
    Color HighlightedColor,
    Color PressedColor,
    Color SelectedColor,
    Color DisabledColor,
    float ColorMultiplier,
    float FadeDuration)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        1f,
        0.1f);
}

/// <summary>Something a pointer can press: a button or a toggle.</summary>
public abstract class Selectable : Behaviour
{
    private Color tint = Color.White;

    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The image the tint applies to (usually the one on the same object).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The tint the host multiplies into the target graphic's colour, faded over the block's duration.</summary>
    public Color CurrentTint => tint;

    internal int PressCount { get; set; }

    internal bool Hovered { get; set; }

    public bool IsPressed => PressCount > 0;

    /// <summary>The keys' and pad's focus may land on it (the run's turn and pause controls opt out).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Escape or a pad's B presses it while it can be reached (a page's back, a box's no).</summary>
    public bool IsCancel { get; set; }

    /// <summary>Where the focus goes first on its page (the menu's play, a box's safe answer).</summary>
    public bool DefaultFocus { get; set; }

    /// <summary>The keys' and pad's focus is on it and shown.</summary>
    public bool IsFocused { get; internal set; }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void Update()
    {
        var c = Colors;
        var target = !Interactable ? c.DisabledColor
            : IsPressed ? c.PressedColor
            : Hovered || IsFocused ? c.HighlightedColor
            : c.NormalColor;
        target *= c.ColorMultiplier;
        var rate = c.FadeDuration <= 0f ? 1f : Time.UnscaledDeltaTime / c.FadeDuration;
        tint = Blend.Lerp(tint, target, rate);
    }

    protected override void Start() => tint = Colors.NormalColor * Colors.ColorMultiplier;

    internal abstract void PointerDown();

    internal abstract void PointerUp(bool inside);

    /// <summary>Enter or a pad's A on the focused control: a button clicks, a toggle flips.</summary>
    internal abstract void Submit();

    /// <summary>Left or right on the focused control; true when it used the move (a slider steps), false to move the focus.</summary>
    internal virtual bool Nudge(int direction) => false;

    /// <summary>A pointer held on it is at <paramref name="point"/> of its <paramref name="rect"/> (canvas units): a slider follows.</summary>
    internal virtual void PointerAt(Vector2 point, UiRect rect) { }
}

/// <summary>A button: pointer down and up as they happen, and a click when released over it.</summary>
public sealed class Button : Selectable
{
    public event Action? OnPointerDown;

    public event Action? OnPointerUp;

    public event Action? OnClick;

    /// <summary>Presses and releases the button as a pointer would (scripts, bots, keyboard submit).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnPointerDown?.Invoke();
        OnPointerUp?.Invoke();
        OnClick?.Invoke();
    }

    internal override void Submit() => Click();

    internal override void PointerDown() => OnPointerDown?.Invoke();

    internal override void PointerUp(bool inside)
    {
        OnPointerUp?.Invoke();
        if (inside && Interactable) OnClick?.Invoke();
    }
}

/// <summary>An on/off switch; a click flips it and raises <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn = true;

    /// <summary>The mark shown while on (a heart, a check).</summary>
    public Graphic? Checkmark { get; set; }

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Shows <paramref name="on"/> without telling the listeners: for a toggle that mirrors a stored value.</summary>
    public void SetIsOnWithoutNotify(bool on) => isOn = on;

    /// <summary>Flips the toggle as a tap would.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) IsOn = !IsOn;
    }

    internal override void Submit() => Click();

    internal override void PointerDown() { }

    internal override void PointerUp(bool inside)
    {
        if (inside && Interactable) IsOn = !IsOn;
    }
}
