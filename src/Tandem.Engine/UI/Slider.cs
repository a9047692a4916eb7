using System.Numerics;

namespace Tandem.Engine.UI;

/// <summary>
/// A level from 0 to 1 along its width: a pointer sets it where it lands and drags it, and with the focus on it
/// left and right step it by <see cref="Step"/>. Its <see cref="Fill"/> image shows the level.
/// </summary>
public sealed class Slider : Selectable
{
    private float value = 1f;

    public float Step { get; set; } = 0.1f;

    /// <summary>A horizontally filled image that shows the level.</summary>
    public Image? Fill { get; set; }

    public event Action<float>? OnValueChanged;

    /// <summary>0..1; a NaN is ignored.</summary>
    public float Value
    {
        get => value;
        set
        {
            if (float.IsNaN(value)) return;
            var clamped = Math.Clamp(value, 0f, 1f);
            if (Fill is not null) Fill.FillAmount = clamped;
            if (clamped == this.value) return;
            this.value = clamped;
            OnValueChanged?.Invoke(clamped);
        }
    }

    /// <summary>Shows <paramref name="level"/> without raising the change (a page showing what is stored).</summary>
    public void Show(float level)
    {
        value = Math.Clamp(float.IsNaN(level) ? 1f : level, 0f, 1f);
        if (Fill is not null) Fill.FillAmount = value;
    }

    internal override void Submit() { }

    internal override bool Nudge(int direction)
    {
        if (!Interactable) return true;
        // Steps land on whole tenths, so ten presses go from silent to full.
        Value = (MathF.Round(value / Step, MidpointRounding.AwayFromZero) + direction) * Step;
        return true;
    }

    internal override void PointerDown() { }

    internal override void PointerUp(bool inside) { }

    internal override void PointerAt(Vector2 point, UiRect rect)
    {
        if (!Interactable || rect.Width <= 0) return;
        Value = (point.X - rect.X) / rect.Width;
    }
}
