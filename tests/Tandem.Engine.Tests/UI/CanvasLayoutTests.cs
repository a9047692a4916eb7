using Tandem.Engine.Tests.Core;
using Tandem.Engine.UI;

namespace Tandem.Engine.Tests.UI;

/// <summary>The 1080×1920 reference canvas scaled to the window, and anchored rectangles inside it.</summary>
public sealed class CanvasLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    // A landscape window fits the reference on its side: texts keep their size, more canvas to the sides.
    [InlineData(1280, 720, 0.6667f, 1920, 1080)]
    [InlineData(900, 500, 0.463f, 1944, 1080)]
    // A square window is laid out as a portrait one.
    [InlineData(480, 480, 0.25f, 1920, 1920)]
    // A window taller than the reference keeps the full width.
    [InlineData(540, 1200, 0.5f, 1080, 2400)]
    public void The_canvas_scales_so_the_reference_fits_the_window(float w, float h, float scale, float canvasW, float canvasH)
    {
        var screen = new Vector2(w, h);

        Assert.Equal(scale, Canvas.ScaleFor(screen), 4);
        var rect = Canvas.RectFor(screen);
        Assert.Equal(0f, rect.X);
        Assert.Equal(0f, rect.Y);
        Assert.Equal(canvasW, rect.Width, 2);
        Assert.Equal(canvasH, rect.Height, 2);
    }

    [Theory]
    // Point anchor at the top right, pivot in the same corner, inset by 20.
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -20f, 20f, 100f, 50f, 960f, 20f, 100f, 50f)]
    // Centred.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    // Point anchor at the bottom left with a centre pivot: the rectangle hangs half outside.
    [InlineData(0f, 1f, 0f, 1f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, -50f, 1870f, 100f, 100f)]
    // Stretched over the whole width along the top, 150 high.
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 150f, 0f, 0f, 1080f, 150f)]
    // Stretched both ways, inset by 10 on every side.
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1060f, 1900f)]
    public void Compute_places_the_rectangle_by_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float sizeX, float sizeY, float x, float y, float width, float height)
    {
        var rect = Rect();
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(posX, posY);
        rect.SizeDelta = new Vector2(sizeX, sizeY);

        var r = rect.Compute(new UiRect(0, 0, 1080, 1920));

        Assert.Equal(new UiRect(x, y, width, height), r);
    }

    [Fact]
    public void Stretched_widgets_follow_a_wider_canvas_and_inherit_their_parents_place()
    {
        var rect = Rect();
        RectTransform.Stretch(rect, inset: 10f);
        var wide = Canvas.RectFor(new Vector2(1280, 720));

        var r = rect.Compute(wide);
        Assert.Equal(wide.Width - 20f, r.Width, 2);
        Assert.Equal(1060f, r.Height, 2);

        // Inside a parent that itself sits at (100, 200).
        RectTransform.Place(rect, new Vector2(0, 0), new Vector2(5, 5), new Vector2(10, 10));
        Assert.Equal(new UiRect(105, 205, 10, 10), rect.Compute(new UiRect(100, 200, 300, 300)));
    }

    [Fact]
    public void Local_scale_grows_the_rectangle_about_its_pivot_and_local_position_shifts_it()
    {
        var rect = Rect();
        RectTransform.Place(rect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        rect.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new UiRect(440, 860, 200, 200), rect.Compute(new UiRect(0, 0, 1080, 1920)));

        rect.Transform.LocalScale = Vector3.One;
        rect.Transform.LocalPosition = new Vector3(7, -3, 0);
        Assert.Equal(new UiRect(497, 907, 100, 100), rect.Compute(new UiRect(0, 0, 1080, 1920)));
    }

    private static RectTransform Rect()
    {
        RectTransform? rect = null;
        TestScenes.Load(s => rect = s.CreateObject("widget").AddComponent<RectTransform>());
        return rect!;
    }
}
