using System.Numerics;

namespace Tandem.Engine.UI;

/// <summary>A rectangle in canvas units: x to the right, y down, origin at the top left.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Where a widget sits inside its parent's rectangle: anchors (0..1 of the parent, y down), a pivot,
/// a position of the pivot from the anchors and a size. Anchors apart stretch the widget with the parent,
/// so a corner-anchored control stays in its corner in a landscape window. The object's local position
/// adds to the place (shakes move it) and its local scale scales it about the pivot (clips pulse it).
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The widget's rectangle inside <paramref name="parent"/>.</summary>
    public UiRect Compute(UiRect parent)
    {
        var parentSize = new Vector2(parent.Width, parent.Height);
        var anchorSpan = (AnchorMax - AnchorMin) * parentSize;
        var size = anchorSpan + SizeDelta;
        var local = Transform.LocalPosition;
        var pivotPoint = new Vector2(parent.X, parent.Y) + AnchorMin * parentSize + anchorSpan * Pivot
            + AnchoredPosition + new Vector2(local.X, local.Y);
        var scale = Transform.LocalScale;
        size *= new Vector2(scale.X, scale.Y);
        var min = pivotPoint - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Anchored at one point of the parent, of a fixed size.</summary>
    public static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>Filling the parent, inset by <paramref name="inset"/> on every side.</summary>
    public static void Stretch(RectTransform rect, float inset = 0f)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(-2 * inset, -2 * inset);
    }
}

/// <summary>
/// The root of a UI tree: a 1080×1920 reference canvas scaled to the window so that the reference
/// fits (the smaller of the two ratios). A landscape window fits the reference turned on its side
/// (1920×1080), so its texts and controls keep a size a player can read and press instead of shrinking
/// to the portrait height; the widgets anchored to the corners spread out to the window's corners.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 ReferenceSize = new(1080, 1920);

    public static readonly Vector2 LandscapeReferenceSize = new(1920, 1080);

    /// <summary>Canvases draw in this order; higher is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Whether a window of this size is laid out on the landscape reference: wider than tall.</summary>
    public static bool IsLandscape(Vector2 screen) => screen.X > screen.Y;

    public static float ScaleFor(Vector2 screen)
    {
        var reference = IsLandscape(screen) ? LandscapeReferenceSize : ReferenceSize;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    /// <summary>The canvas's own rectangle in canvas units for a window of <paramref name="screen"/> pixels.</summary>
    public static UiRect RectFor(Vector2 screen)
    {
        var scale = ScaleFor(screen);
        return new UiRect(0, 0, screen.X / scale, screen.Y / scale);
    }
}
