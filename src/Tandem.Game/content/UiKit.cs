/*
 * Builds the game's UI widgets in code, each as a new scene object with its components attached.
 * Canvas makes a root object, and the other makers hang theirs under the parent they are given, so
 * a canvas has to exist first. Node places an empty rectangle; Label and Shape add a graphic to
 * one, and Icon, Bar and Button are built on Shape. Nothing is kept here: the caller holds the
 * returned object or component and changes the widget through it.
 */
using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>Small makers for the widgets of the two canvases (units of the 1080×1920 reference canvas, y down).</summary>
internal static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent's size, with y growing downward: (0.5, 1) is the middle
    /// of its lower edge.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    public static GameObject Canvas(Scene scene, string name, int order)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent(new Canvas { SortOrder = order });
        return obj;
    }

    /// <summary>An empty widget anchored at <paramref name="anchor"/> (a point of the parent), pivot at the same point.</summary>
    public static GameObject Node(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Because the pivot sits on the anchor point, position is the gap between matching points
        // of widget and parent. At BottomRight, (-20, -20) leaves the widget's lower right corner
        // 20 units in from both edges.
        var obj = scene.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        RectTransform.Place(rect, anchor, position, size);
        return obj;
    }

    /// <summary>An empty widget filling its parent.</summary>
    public static GameObject Fill(Scene scene, GameObject parent, string name)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        RectTransform.Stretch(obj.AddComponent<RectTransform>());
        return obj;
    }

    /// <summary>
    /// The size argument is the font size; box is the rectangle the text is given.
    /// </summary>
    public static Text Label(Scene scene, GameObject parent, string name, string content, float size, Vector2 anchor,
        Vector2 position, Vector2 box, Color color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var obj = Node(scene, parent, name, anchor, position, box);
        return obj.AddComponent(new Text { Content = content, FontSize = size, Color = color, Alignment = align, Bold = bold });
    }

    public static Image Shape(Scene scene, GameObject parent, string name, ImageShape shape, Vector2 anchor,
        Vector2 position, Vector2 size, Color color)
    {
        var obj = Node(scene, parent, name, anchor, position, size);
        return obj.AddComponent(new Image { Shape = shape, Color = color });
    }

    public static Image Icon(Scene scene, GameObject parent, string name, string icon, Vector2 anchor, Vector2 position,
        float size, Color color)
    {
        // One size serves as both width and height, so the icon's rectangle is square.
        var image = Shape(scene, parent, name, ImageShape.Icon, anchor, position, new Vector2(size, size), color);
        image.Icon = icon;
        return image;
    }

    /// <summary>A horizontal bar: a track and a fill image that grows from the left.</summary>
    public static Image Bar(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color track, Color fill)
    {
        // Only the fill image is returned. The track is its parent object, so moving or hiding the
        // whole bar has to go through that parent.
        var back = Shape(scene, parent, name, ImageShape.RoundedRect, anchor, position, size, track);
        var bar = scene.CreateObject(name + " Fill", back.Transform);
        // The fill's rectangle covers the whole track at every value; progress shows through
        // FillAmount, which starts at 0, so the bar is empty until the caller sets it.
        RectTransform.Stretch(bar.AddComponent<RectTransform>());
        return bar.AddComponent(new Image
        {
            Shape = ImageShape.RoundedRect,
            Color = fill,
            Fill = FillMethod.Horizontal,
            Origin = FillOrigin.Left,
            FillAmount = 0f,
        });
    }

    /// <summary>A rounded button with a label; the label's colour is its own, the button tints its background.</summary>
    public static (Button Button, Text Label) Button(Scene scene, GameObject parent, string name, string label, Vector2 anchor,
        Vector2 position, Vector2 size, Color color, Color labelColor, float fontSize)
    {
        var image = Shape(scene, parent, name, ImageShape.RoundedRect, anchor, position, size, color);
        // The button sits on the same object as its background image, and TargetGraphic names the
        // graphic it tints. The label is a separate child, out of that tint's reach.
        var button = image.GameObject.AddComponent(new Button { TargetGraphic = image });
        var text = Fill(scene, image.GameObject, name + " Label")
            .AddComponent(new Text { Content = label, FontSize = fontSize, Color = labelColor, Bold = true });
        return (button, text);
    }
}
