using System.Numerics;

namespace Tandem.Engine.UI;

/// <summary>One laid-out widget: its object and its rectangle in canvas units, in draw order.</summary>
public readonly record struct UiNode(GameObject Object, UiRect Rect, int Depth);

/// <summary>
/// Lays out the scene's canvases for the window and hands pointer presses to the widget on top.
/// Each pointer (mouse, or one finger) keeps the widget it went down on until it comes up, so two
/// fingers can hold the two controls at once.
/// </summary>
public sealed partial class UiSystem
{
    private readonly GameEngine engine;
    private readonly List<UiNode> nodes = new();
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, Selectable> pressed = new();

    internal UiSystem(GameEngine engine) => this.engine = engine;

    /// <summary>The widgets of the last layout, back to front.</summary>
    public IReadOnlyList<UiNode> Nodes => nodes;

    public float Scale { get; private set; } = 1f;

    /// <summary>Lays out every active canvas for a window of <paramref name="screen"/> pixels.</summary>
    public IReadOnlyList<UiNode> Layout(Scene scene, Vector2 screen)
    {
        nodes.Clear();
        canvases.Clear();
        Scale = Canvas.ScaleFor(screen);
        var behaviours = scene.AllBehaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Canvas c && c.IsActiveAndEnabled) canvases.Add(c);
        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        var root = Canvas.RectFor(screen);
        foreach (var canvas in canvases) Walk(canvas.GameObject, root, 0);
        return nodes;
    }

    /// <summary>The topmost pressable widget at a window point, or null (also when a blocking panel is on top).</summary>
    public Selectable? HitTest(Vector2 screenPoint)
    {
        var p = screenPoint / Scale;
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            if (!node.Rect.Contains(p)) continue;
            var selectable = node.Object.GetComponent<Selectable>();
            if (selectable is { Interactable: true } && selectable.IsActiveAndEnabled) return selectable;
            if (node.Object.GetComponent<Graphic>() is { BlocksPointer: true } g && g.IsActiveAndEnabled) return null;
        }
        return null;
    }

    /// <summary>The laid-out rectangle of a widget in window pixels, or null when it is not shown.</summary>
    public UiRect? ScreenRectOf(GameObject obj)
    {
        foreach (var node in nodes)
            if (node.Object == obj)
                return new UiRect(node.Rect.X * Scale, node.Rect.Y * Scale, node.Rect.Width * Scale, node.Rect.Height * Scale);
        return null;
    }

    internal void DispatchPointers(Scene scene, Input input)
    {
        var events = input.PointerEvents;
        if (events.Count == 0 && input.Hover is null) return;
        Layout(scene, input.ScreenSize);
        UpdateHover(input.Hover);
        FollowHeld(input.Hover);
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Down)
            {
                // A pointer press (anywhere) means the player is using the pointer: the keys' focus hides.
                HideFocus();
                var target = HitTest(e.Position);
                if (target is null) continue;
                if (pressed.Remove(e.Id, out var old)) old.PressCount = Math.Max(0, old.PressCount - 1);
                pressed[e.Id] = target;
                target.PressCount++;
                engine.Guard(target, static x => ((Selectable)x).PointerDown());
                Follow(target, e.Position);
            }
            else if (pressed.Remove(e.Id, out var target))
            {
                target.PressCount = Math.Max(0, target.PressCount - 1);
                if (target.GameObject.IsDestroyed) continue;
                var inside = HitTest(e.Position) == target;
                if (inside) engine.Guard(target, static x => ((Selectable)x).PointerUp(true));
                else engine.Guard(target, static x => ((Selectable)x).PointerUp(false));
            }
        }
    }

    /// <summary>A new scene forgets the widgets held in the old one, and the focus.</summary>
    internal void Clear()
    {
        pressed.Clear();
        focused = null;
        HoldNavigation = false;
    }

    /// <summary>A held slider follows the pointer that holds it (the mouse is pointer 0, read from its hover).</summary>
    private void FollowHeld(Vector2? hover)
    {
        if (hover is not { } h || !pressed.TryGetValue(0, out var held) || held is not Slider) return;
        Follow(held, h);
    }

    private void Follow(Selectable target, Vector2 screenPoint)
    {
        foreach (var node in nodes)
        {
            if (node.Object != target.GameObject) continue;
            target.PointerAt(screenPoint / Scale, node.Rect);
            return;
        }
    }

    private void UpdateHover(Vector2? hover)
    {
        var target = hover is { } h ? HitTest(h) : null;
        for (var i = 0; i < nodes.Count; i++)
            if (nodes[i].Object.GetComponent<Selectable>() is { } s) s.Hovered = s == target;
    }

    private void Walk(GameObject obj, UiRect parent, int depth)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var rect = obj.GetComponent<RectTransform>() is { } rt ? rt.Compute(parent) : parent;
        nodes.Add(new UiNode(obj, rect, depth));
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].GameObject, rect, depth + 1);
    }
}
