/*
 * Turns a list of laid-out UI nodes into raylib draw calls once per frame. Construction loads the
 * fonts and builds the vignette texture, so it needs an open window and must run on the thread
 * that owns it. Draw first gathers tints and hidden checkmarks from the selectables, then walks
 * the nodes in list order, sending texts to the text painter and images through DrawImage to the
 * shape painter, the icon painter or the vignette texture. The focus ring comes last so that it
 * lies on top. The tint and hidden collections are refilled on each Draw and mean nothing between
 * frames.
 */
using Raylib_cs;
using Tandem.Desktop.Rendering;
using Tandem.Engine.UI;
using Color = Tandem.Engine.Color;
using EngineImage = Tandem.Engine.UI.Image;

namespace Tandem.Desktop.Ui;

/// <summary>
/// Draws the laid-out canvases back to front at the window's full resolution: texts in the game's font,
/// images as smooth shapes, each graphic's colour multiplied by the tint of the button or toggle that
/// targets it. A toggle's checkmark shows only while the toggle is on.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly Painter painter = new();
    private readonly IconPainter icons;
    private readonly TextPainter text;
    private readonly UiFont? regular;
    private readonly UiFont? bold;
    private readonly Texture2D vignette;
    /// <summary>
    /// Keyed by object identity, so two graphics never share an entry even if they compare as
    /// equal.
    /// </summary>
    private readonly Dictionary<Graphic, Color> tints = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Graphic> hidden = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Icon names already warned about; it lasts as long as the renderer, so a missing icon logs
    /// once and not on every frame.
    /// </summary>
    private readonly HashSet<string> unknownIcons = new(StringComparer.Ordinal);
    private readonly GameLog log;

    /// <summary>The fonts come from <paramref name="fonts"/> when they were started early, else from the assets folder now.</summary>
    public UiRenderer(string assetFolder, GameLog log, FontPreparation? fonts = null)
    {
        this.log = log;
        fonts ??= FontPreparation.Start(assetFolder);
        regular = UiFont.Load(fonts.Regular);
        bold = UiFont.Load(fonts.Bold);
        // One missing face is tolerated without a message; the error needs both to be null.
        if (regular is null && bold is null) log.Error($"No font could be loaded from {fonts.Folder}; texts are not drawn.");
        text = new TextPainter(regular, bold);
        icons = new IconPainter(painter);
        vignette = MakeVignette();
    }

    /// <summary>Batches the last frame's UI broke into: a change between shapes, a font or the vignette, and each clip.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws the nodes; <paramref name="drawnAlready"/> (the screen's vignette, laid by the post chain) is left out; a focused control gets its ring.</summary>
    public void Draw(IReadOnlyList<UiNode> nodes, float scale, Graphic? drawnAlready = null, Selectable? focus = null)
    {
        DrawCalls = 0;
        var batch = Batch.None;
        // Runs over the whole list before anything is drawn, because a selectable may sit later in
        // the list than the graphic it tints or hides.
        CollectTints(nodes);
        // Rlgl queues geometry and applies render state when the queue is flushed, so what was
        // queued earlier must go out before culling is switched off. The flush at the end does the
        // same for the UI before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        painter.Begin();
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            var r = node.Rect;
            float x = r.X * scale, y = r.Y * scale, w = r.Width * scale, h = r.Height * scale;
            var behaviours = node.Object.Behaviours;
            for (var j = 0; j < behaviours.Count; j++)
            {
                if (behaviours[j] is not Graphic g || !g.IsActiveAndEnabled || hidden.Contains(g) || g == drawnAlready) continue;
                var color = tints.TryGetValue(g, out var tint) ? g.Color * tint : g.Color;
                var c = ColorBytes.From(color);
                // A fully transparent graphic leaves before the batch count, so it neither draws
                // nor breaks a batch.
                if (c.A == 0) continue;
                var kind = g switch
                {
                    Text { Bold: true } => Batch.Bold,
                    Text => Batch.Regular,
                    EngineImage { Shape: ImageShape.Vignette } => Batch.Vignette,
                    _ => Batch.Shapes,
                };
                // The plate is queued before its text and so lies behind it. It is a shape, so a
                // backed text that follows another text adds two to the count: one for the plate,
                // one for the return to the font.
                if (g is Text { Backing.A: > 0f } backed && DrawBacking(backed, x, y, w, h, scale, color.A))
                {
                    if (batch != Batch.Shapes) DrawCalls++;
                    batch = Batch.Shapes;
                }
                if (kind != batch) DrawCalls++;
                batch = kind;
                if (g is Text t) text.Draw(t, x, y, w, h, scale, c);
                else if (g is EngineImage image && DrawImage(image, x, y, w, h, scale, c)) DrawCalls += 2;
            }
        }
        if (focus is not null) DrawFocus(nodes, scale, focus);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // The keys' and pad's focus: a thick blue ring with a white rim just outside the control, over everything.
    private static readonly Raylib_cs.Color FocusRing = new(38, 110, 220, 255);
    private static readonly Raylib_cs.Color FocusRim = new(255, 255, 255, 230);

    private void DrawFocus(IReadOnlyList<UiNode> nodes, float scale, Selectable focus)
    {
        // Only the first node of the focused control gets a ring; if the control is not in the
        // list, nothing is drawn.
        for (var i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Object != focus.GameObject) continue;
            var r = nodes[i].Rect;
            var gap = 10f * scale;
            var ring = 8f * scale;
            float x = r.X * scale - gap, y = r.Y * scale - gap, w = r.Width * scale + 2 * gap, h = r.Height * scale + 2 * gap;
            var radius = MathF.Min(w, h) * 0.3f;
            // The rim's rectangle is half a ring width further out on each side, and its radius
            // grows by the same amount so the corners stay concentric. At scale 1 the ring's path
            // runs 10 outside the control and the rim's 14.
            painter.StrokeRoundedRect(x - ring * 0.5f, y - ring * 0.5f, w + ring, h + ring, radius + ring * 0.5f, ring * 0.4f, FocusRim);
            painter.StrokeRoundedRect(x, y, w, h, radius, ring, FocusRing);
            DrawCalls++;
            return;
        }
    }

    /// <summary>
    /// Frees GPU textures, so call it while the window is still open.
    /// </summary>
    public void Dispose()
    {
        regular?.Dispose();
        bold?.Dispose();
        Raylib.UnloadTexture(vignette);
    }

    private void CollectTints(IReadOnlyList<UiNode> nodes)
    {
        tints.Clear();
        hidden.Clear();
        for (var i = 0; i < nodes.Count; i++)
        {
            var behaviours = nodes[i].Object.Behaviours;
            for (var j = 0; j < behaviours.Count; j++)
            {
                // A disabled selectable contributes nothing: its target keeps its plain colour and
                // its checkmark is not hidden. When two selectables share a target, the later
                // one's tint wins.
                if (behaviours[j] is not Selectable s || !s.IsActiveAndEnabled) continue;
                if (s.TargetGraphic is { } target) tints[target] = s.CurrentTint;
                if (s is Toggle { IsOn: false, Checkmark: { } mark }) hidden.Add(mark);
            }
        }
    }

    /// <summary>The plate behind a backed text: a pill round its lines, a little wider than tall.</summary>
    private bool DrawBacking(Text t, float x, float y, float w, float h, float scale, float alpha)
    {
        if (text.Extent(t, x, y, w, h, scale) is not { } area) return false;
        // The plate fades with its text: a backing alpha of 0.8 under a text alpha of 0.5 gives
        // 0.4.
        var c = ColorBytes.From(t.Backing.WithAlpha(t.Backing.A * alpha));
        if (c.A == 0) return false;
        // For a text area 20 high, the plate reaches 6.4 past each side and 2 above and below,
        // making it 24 high with a corner radius of 12.
        var padX = area.Height * 0.32f;
        var padY = area.Height * 0.1f;
        var plateH = area.Height + 2 * padY;
        painter.FillRoundedRect(area.X - padX, area.Y - padY, area.Width + 2 * padX, plateH, plateH * 0.5f, c);
        return true;
    }

    /// <summary>Draws one image; true when it was clipped (a clip closes the batch before and after it).</summary>
    private bool DrawImage(EngineImage image, float x, float y, float w, float h, float scale, Raylib_cs.Color c)
    {
        if (w <= 0f || h <= 0f) return false;
        var fill = image.Fill;
        if (fill != FillMethod.None && image.FillAmount <= 0f) return false;
        // Radial filling applies to circles and rings only; any other shape with a radial fill
        // above zero is drawn whole.
        var radial = fill == FillMethod.Radial && image.Shape is ImageShape.Circle or ImageShape.Ring;
        var clipped = fill is FillMethod.Horizontal or FillMethod.Vertical && image.FillAmount < 1f;
        if (clipped) BeginFillClip(image, x, y, w, h);

        var outline = image.Outline * scale;
        var center = new Vector2(x + w * 0.5f, y + h * 0.5f);
        var radius = MathF.Min(w, h) * 0.5f;
        // A fill of 0.25 sweeps a quarter turn, π/2.
        var sweep = radial ? image.FillAmount * MathF.Tau : MathF.Tau;
        var start = radial ? RadialStart(image.Origin) : -MathF.PI * 0.5f;
        switch (image.Shape)
        {
            // The outlined case must stand before the plain one of the same shape, since the first
            // match is taken.
            case ImageShape.Rect when outline > 0f:
                painter.StrokeRoundedRect(x, y, w, h, 0f, outline, c);
                break;
            case ImageShape.Rect:
                painter.FillRect(x, y, w, h, c);
                break;
            case ImageShape.RoundedRect when outline > 0f:
                painter.StrokeRoundedRect(x, y, w, h, image.Roundness * MathF.Min(w, h), outline, c);
                break;
            case ImageShape.RoundedRect:
                painter.FillRoundedRect(x, y, w, h, image.Roundness * MathF.Min(w, h), c);
                break;
            case ImageShape.Circle when outline > 0f:
                // The radius is pulled in by half the stroke, so a stroke centred on it ends at
                // the circle's edge.
                painter.StrokeArc(center, radius - outline * 0.5f, outline, start, sweep, c);
                break;
            case ImageShape.Circle:
                painter.FillPie(center, radius, start, sweep, c);
                break;
            case ImageShape.Ring:
                var thickness = outline > 0f ? outline : radius * 0.18f;
                painter.StrokeArc(center, radius - thickness * 0.5f, thickness, start, sweep, c);
                break;
            case ImageShape.Heart:
                painter.FillHeart(x, y, w, h, c);
                break;
            case ImageShape.Arrow:
                Arrow(center, MathF.Min(w, h), image.Angle * MathF.PI / 180f, c);
                break;
            case ImageShape.Vignette:
                Raylib.DrawTexturePro(vignette, new Rectangle(0, 0, vignette.Width, vignette.Height),
                    new Rectangle(x, y, w, h), Vector2.Zero, 0f, c);
                break;
            case ImageShape.Icon:
                // Add returns true only for a name not seen before, which limits the warning to
                // the first failure.
                if (!icons.Draw(image.Icon, x, y, w, h, c) && unknownIcons.Add(image.Icon))
                    log.Warning($"No icon named '{image.Icon}' (on {image.GameObject.Name}).");
                break;
        }
        if (clipped) Raylib.EndScissorMode();
        return clipped;
    }

    /// <summary>Horizontal and vertical fills show the part of the image from its origin, cut by a scissor.</summary>
    private static void BeginFillClip(EngineImage image, float x, float y, float w, float h)
    {
        var amount = image.FillAmount;
        float cx = x, cy = y, cw = w, ch = h;
        if (image.Fill == FillMethod.Horizontal)
        {
            cw = w * amount;
            if (image.Origin == FillOrigin.Right) cx = x + w - cw;
        }
        else
        {
            // With a height of 100 and an amount of 0.25, the strip is 25 high and starts at y +
            // 75, unless the origin is the top.
            ch = h * amount;
            if (image.Origin != FillOrigin.Top) cy = y + h - ch;
        }
        // Scissors take whole pixels, so the edges round outwards: a strip from 10.4 to 30.7
        // becomes left 10, width 21, and no partly covered pixel is lost.
        var left = (int)MathF.Floor(cx);
        var top = (int)MathF.Floor(cy);
        Raylib.BeginScissorMode(left, top, Math.Max(0, (int)MathF.Ceiling(cx + cw) - left), Math.Max(0, (int)MathF.Ceiling(cy + ch) - top));
    }

    // Radial fills run clockwise from their origin: bottom, right, top or left of the circle.
    private static float RadialStart(FillOrigin origin) => origin switch
    {
        FillOrigin.Bottom => MathF.PI * 0.5f,
        FillOrigin.Right => 0f,
        FillOrigin.Top => -MathF.PI * 0.5f,
        _ => MathF.PI,
    };

    /// <summary>An arrow in a square of <paramref name="size"/>, pointing along <paramref name="angle"/> (0 right, π/2 down).</summary>
    private void Arrow(Vector2 center, float size, float angle, Raylib_cs.Color c)
    {
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        // Maps a point of the unrotated arrow, in fractions of its size around the centre, to the
        // screen. With y pointing down, an angle of π/2 sends the tip (0.46, 0) to 0.46 below the
        // centre.
        Vector2 P(float px, float py) => center + new Vector2(px * cos - py * sin, px * sin + py * cos) * size;
        painter.Clear();
        painter.Add(P(-0.45f, -0.13f));
        painter.Add(P(0f, -0.13f));
        painter.Add(P(0f, -0.4f));
        painter.Add(P(0.46f, 0f));
        painter.Add(P(0f, 0.4f));
        painter.Add(P(0f, 0.13f));
        painter.Add(P(-0.45f, 0.13f));
        // The point handed over lies just inside the head, where the whole outline is in straight
        // view; left of x = 0 the shaft's corners would hide the barbs.
        painter.FillPath(P(0.05f, 0f), c);
    }

    /// <summary>
    /// None is only the starting value, so the first graphic drawn counts as a new batch.
    /// </summary>
    private enum Batch { None, Shapes, Regular, Bold, Vignette }

    /// <summary>A white square whose alpha rises from clear in the middle to opaque at the edges.</summary>
    private static Texture2D MakeVignette()
    {
        const int size = 128;
        var image = Raylib.GenImageColor(size, size, ColorBytes.White(0));
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var dx = (px + 0.5f) / size * 2f - 1f;
                var dy = (py + 0.5f) / size * 2f - 1f;
                // Distance from the middle, scaled so that a corner is 1. The middle of a side is
                // about 0.71, which the next two lines turn into an alpha near 0.62; up to 0.3 the
                // picture stays clear.
                var d = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                var t = Math.Clamp((d - 0.3f) / 0.7f, 0f, 1f);
                Raylib.ImageDrawPixel(ref image, px, py, ColorBytes.White(ColorBytes.Channel(t * t * (3f - 2f * t))));
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Clamping keeps bilinear filtering from blending in texels of the opposite edge when the
        // picture is stretched.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
