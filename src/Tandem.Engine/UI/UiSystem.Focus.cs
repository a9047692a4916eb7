using System.Numerics;

namespace Tandem.Engine.UI;

/// <summary>
/// The menus without a pointer: the arrows or the d-pad move a focus between the controls that can be reached
/// (shown, interactable, navigable, not under a box), Enter or a pad's A presses the focused one, Escape or B
/// presses the page's cancel control. Left and right step a focused slider. Any control in any canvas takes
/// part, whoever built it. The focus shows from the first move and hides when a pointer presses; when its control
/// goes (a page closes) it moves to the new page's first control.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<Selectable> reachable = new();
    private Selectable? focused;

    /// <summary>The control the keys' and pad's focus is on while it is shown, else null.</summary>
    public Selectable? Focused => focused;

    /// <summary>While set the keys pass the focus by (the settings page waiting for a key to bind).</summary>
    public bool HoldNavigation { get; set; }

    internal void Navigate(Scene scene, Input input)
    {
        if (HoldNavigation) return;
        var move = input.GetKeyDown(Key.Up) ? new Vector2(0, -1)
            : input.GetKeyDown(Key.Down) ? new Vector2(0, 1)
            : input.GetKeyDown(Key.MenuLeft) ? new Vector2(-1, 0)
            : input.GetKeyDown(Key.MenuRight) ? new Vector2(1, 0)
            : Vector2.Zero;
        var back = input.GetKeyDown(Key.Back);
        var submit = input.GetKeyDown(Key.Submit);
        if (focused is null && move == Vector2.Zero && !back) return;

        Layout(scene, input.ScreenSize);
        CollectReachable();
        if (back && FirstCancel() is { } cancel)
        {
            engine.Guard(cancel, static x => ((Selectable)x).Submit());
            return;
        }

        if (focused is not null && !reachable.Contains(focused))
        {
            // Its page closed: the focus moves on to what opened, or stops when nothing can take it (a run).
            SetFocus(Default());
            if (focused is null) return;
            submit = false;
        }

        if (move != Vector2.Zero)
        {
            if (focused is null) SetFocus(Default());
            else if (move.Y != 0 || !focused.Nudge((int)move.X)) SetFocus(Nearest(focused, move) ?? focused);
            return;
        }

        if (submit && focused is not null) engine.Guard(focused, static x => ((Selectable)x).Submit());
    }

    private void HideFocus() => SetFocus(null);

    private void SetFocus(Selectable? target)
    {
        if (focused is not null) focused.IsFocused = false;
        focused = target;
        if (target is not null) target.IsFocused = true;
    }

    private void CollectReachable()
    {
        reachable.Clear();
        for (var i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Object.GetComponent<Selectable>() is not { Navigable: true, Interactable: true } s || !s.IsActiveAndEnabled) continue;
            // A box over the page (or any widget on top) takes the control's middle: the control is out of reach.
            if (HitTest(nodes[i].Rect.Center * Scale) == s) reachable.Add(s);
        }
    }

    private Selectable? FirstCancel()
    {
        foreach (var s in reachable)
            if (s.IsCancel) return s;
        return null;
    }

    /// <summary>The page's marked first control, else the one nearest the top left, reading a row at a time.</summary>
    private Selectable? Default()
    {
        Selectable? best = null;
        var bestKey = Vector2.Zero;
        foreach (var s in reachable)
        {
            if (s.DefaultFocus) return s;
            var c = CenterOf(s);
            if (best is null || c.Y < bestKey.Y - 1f || (MathF.Abs(c.Y - bestKey.Y) <= 1f && c.X < bestKey.X))
            {
                best = s;
                bestKey = c;
            }
        }
        return best;
    }

    private const float OutOfLine = 1e6f;

    /// <summary>
    /// The nearest control whose middle lies that way: one in line first, then a step aside costs twice a step ahead.
    /// Aside is measured to the control's edge, so a control that spans the way straight ahead (a slider on the right
    /// of its row) is in line.
    /// </summary>
    private Selectable? Nearest(Selectable from, Vector2 way)
    {
        var origin = CenterOf(from);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in reachable)
        {
            if (s == from) continue;
            var rect = RectOf(s);
            var ahead = Vector2.Dot(rect.Center - origin, way);
            if (ahead <= 1f) continue;
            var aside = way.X == 0
                ? MathF.Abs(origin.X - Math.Clamp(origin.X, rect.X, rect.X + rect.Width))
                : MathF.Abs(origin.Y - Math.Clamp(origin.Y, rect.Y, rect.Y + rect.Height));
            // A control in line (in the same row for left and right, the same column for up and down) comes first.
            var score = (aside > 1f ? OutOfLine : 0f) + ahead + 2f * aside;
            if (score >= bestScore) continue;
            best = s;
            bestScore = score;
        }
        return best;
    }

    private UiRect RectOf(Selectable s)
    {
        foreach (var node in nodes)
            if (node.Object == s.GameObject) return node.Rect;
        return default;
    }

    private Vector2 CenterOf(Selectable s) => RectOf(s).Center;
}
