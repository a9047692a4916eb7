/*
 * Turns an icon name into filled and stroked shapes on a shared Painter. Draw fits a centred
 * square in the widget's box and picks the shape by name; the helpers place their points in that
 * square through P, so an icon scales with its size alone. The Painter holds a single current
 * path, so a helper that builds its own clears it, adds points in outline order, then fills or
 * strokes before the next shape starts.
 */
using Tandem.Desktop.Rendering;

namespace Tandem.Desktop.Ui;

/// <summary>
/// The small named glyphs an <see cref="Tandem.Engine.UI.Image"/> with the Icon shape can show, drawn from
/// shapes in a unit box (−0.5..0.5, y down) scaled to the widget's square.
/// </summary>
public sealed class IconPainter(Painter painter)
{
    /// <summary>Draws the icon; false when the name is not one of ours.</summary>
    public bool Draw(string name, float x, float y, float w, float h, Raylib_cs.Color color)
    {
        // The shorter side sets the scale: a 40 × 20 box at (0, 0) gives size 20 around (20, 10),
        // so a wide box leaves room at the sides instead of stretching the icon.
        var size = MathF.Min(w, h);
        var c = new Vector2(x + w * 0.5f, y + h * 0.5f);
        // Names match exactly, case included. True means the name is known, even if a fully
        // transparent colour left nothing painted.
        switch (name)
        {
            case "pause":
                painter.FillRoundedRect(c.X - 0.30f * size, c.Y - 0.34f * size, 0.2f * size, 0.68f * size, 0.06f * size, color);
                painter.FillRoundedRect(c.X + 0.10f * size, c.Y - 0.34f * size, 0.2f * size, 0.68f * size, 0.06f * size, color);
                return true;
            case "play":
                painter.FillTriangle(P(c, size, -0.26f, -0.36f), P(c, size, 0.38f, 0f), P(c, size, -0.26f, 0.36f), color);
                return true;
            case "restart":
                Restart(c, size, color);
                return true;
            case "gear":
                Gear(c, size, color);
                return true;
            case "collect":
                Gem(c, size, color);
                return true;
            case "shield":
                Shield(c, size, color);
                return true;
            case "sound":
                Speaker(c, size, color);
                // Each wave starts at minus half its sweep, so it opens evenly about the rightward
                // direction: −0.8 + 1.6 ends at 0.8 radians.
                painter.StrokeArc(P(c, size, 0.02f, 0f), 0.17f * size, 0.07f * size, -0.8f, 1.6f, color);
                painter.StrokeArc(P(c, size, 0.02f, 0f), 0.33f * size, 0.07f * size, -0.85f, 1.7f, color);
                return true;
            case "mute":
                Speaker(c, size, color);
                Bar(P(c, size, 0.12f, -0.14f), P(c, size, 0.40f, 0.14f), 0.07f * size, color);
                Bar(P(c, size, 0.12f, 0.14f), P(c, size, 0.40f, -0.14f), 0.07f * size, color);
                return true;
            case "close":
                Bar(P(c, size, -0.3f, -0.3f), P(c, size, 0.3f, 0.3f), 0.11f * size, color);
                Bar(P(c, size, -0.3f, 0.3f), P(c, size, 0.3f, -0.3f), 0.11f * size, color);
                return true;
            case "heart":
                // Takes the whole box, not the square: FillHeart does its own fitting, so in a box
                // slightly wider than tall the heart can be wider than size.
                painter.FillHeart(x, y, w, h, color);
                return true;
            case "star":
                Star(c, size, color);
                return true;
            default:
                return false;
        }
    }

    private static Vector2 P(Vector2 c, float size, float x, float y) => c + new Vector2(x, y) * size;

    /// <summary>
    /// An open two-point stroke, so the ends are cut square at a and b. Points under a hundredth of
    /// a pixel apart merge in Add and nothing is drawn.
    /// </summary>
    private void Bar(Vector2 a, Vector2 b, float thickness, Raylib_cs.Color color)
    {
        painter.Clear();
        painter.Add(a);
        painter.Add(b);
        painter.StrokePath(thickness, false, color);
    }

    private void Restart(Vector2 c, float size, Raylib_cs.Color color)
    {
        var radius = 0.3f * size;
        // From −63° the arc runs 288° clockwise to 225°, leaving a 72° gap at the top for the
        // arrow head to point into.
        const float start = -MathF.PI * 0.35f;
        const float sweep = MathF.PI * 1.6f;
        painter.StrokeArc(c, radius, 0.1f * size, start, sweep, color);
        // The arrow head sits at the arc's start and points along it, backwards (anticlockwise).
        var tip = c + Painter.Direction(start) * radius;
        var tangent = -new Vector2(-MathF.Sin(start), MathF.Cos(start));
        var outward = Painter.Direction(start);
        painter.FillTriangle(tip + tangent * 0.2f * size, tip + outward * 0.15f * size, tip - outward * 0.15f * size, color);
    }

    private void Gear(Vector2 c, float size, Raylib_cs.Color color)
    {
        // A full turn makes StrokeArc close the path, so the ring has no seam. It covers radii
        // 0.16 to 0.32; the teeth start at 0.28, inside it, so no gap shows between them.
        painter.StrokeArc(c, 0.24f * size, 0.16f * size, 0f, MathF.Tau, color);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var d = Painter.Direction(a);
            Bar(c + d * 0.28f * size, c + d * 0.44f * size, 0.14f * size, color);
        }
    }

    private void Gem(Vector2 c, float size, Raylib_cs.Color color)
    {
        var light = Mix(color, ColorBytes.White(color.A), 0.4f);
        var dark = Mix(color, ColorBytes.Black(color.A), 0.25f);
        painter.Clear();
        painter.Add(P(c, size, -0.22f, -0.32f));
        painter.Add(P(c, size, 0.22f, -0.32f));
        painter.Add(P(c, size, 0.42f, -0.1f));
        painter.Add(P(c, size, 0f, 0.4f));
        painter.Add(P(c, size, -0.42f, -0.1f));
        painter.FillPath(P(c, size, 0f, -0.05f), color);
        // Facets: a bright table on top and a shaded side below it.
        painter.Clear();
        // Painted after the body, because later shapes cover earlier ones.
        painter.Add(P(c, size, -0.22f, -0.32f));
        painter.Add(P(c, size, 0.22f, -0.32f));
        painter.Add(P(c, size, 0.14f, -0.1f));
        painter.Add(P(c, size, -0.14f, -0.1f));
        painter.FillPath(P(c, size, 0f, -0.21f), light);
        painter.FillTriangle(P(c, size, 0.14f, -0.1f), P(c, size, 0.42f, -0.1f), P(c, size, 0f, 0.4f), dark);
    }

    private void Shield(Vector2 c, float size, Raylib_cs.Color color)
    {
        // The outline must stay visible in straight lines from c, since FillPath fans its
        // triangles out from there.
        painter.Clear();
        painter.Add(P(c, size, 0f, -0.44f));
        painter.Add(P(c, size, 0.36f, -0.3f));
        painter.Add(P(c, size, 0.34f, 0.02f));
        painter.Add(P(c, size, 0.24f, 0.24f));
        painter.Add(P(c, size, 0f, 0.44f));
        painter.Add(P(c, size, -0.24f, 0.24f));
        painter.Add(P(c, size, -0.34f, 0.02f));
        painter.Add(P(c, size, -0.36f, -0.3f));
        painter.FillPath(c, color);
        var inner = Mix(color, ColorBytes.White(color.A), 0.35f);
        painter.Clear();
        painter.Add(P(c, size, 0f, -0.3f));
        painter.Add(P(c, size, 0f, 0.3f));
        painter.StrokePath(0.08f * size, false, inner);
    }

    private void Speaker(Vector2 c, float size, Raylib_cs.Color color)
    {
        painter.FillRect(c.X - 0.40f * size, c.Y - 0.12f * size, 0.16f * size, 0.24f * size, color);
        // FillRect leaves its corners in the shared path, so the cone needs a fresh one. The cone
        // starts at −0.26 and the box ends at −0.24; that overlap hides their faded edges.
        painter.Clear();
        painter.Add(P(c, size, -0.26f, -0.12f));
        painter.Add(P(c, size, -0.04f, -0.34f));
        painter.Add(P(c, size, -0.04f, 0.34f));
        painter.Add(P(c, size, -0.26f, 0.12f));
        painter.FillPath(P(c, size, -0.12f, 0f), color);
    }

    private void Star(Vector2 c, float size, Raylib_cs.Color color)
    {
        painter.Clear();
        for (var i = 0; i < 10; i++)
        {
            // Steps of 36° from straight up: even points are tips at 0.46, odd ones notches at
            // 0.2.
            var a = -MathF.PI * 0.5f + i * MathF.PI / 5f;
            painter.Add(c + Painter.Direction(a) * (i % 2 == 0 ? 0.46f : 0.2f) * size);
        }
        painter.FillPath(c + new Vector2(0, 0.03f * size), color);
    }

    /// <summary>
    /// Moves each channel the share t of the way from a to b, dropping fractions: 100 towards 255
    /// at 0.4 gives 162. Alpha stays a's, so facets are as translucent as the icon; t must lie in
    /// 0..1 to keep channels within a byte.
    /// </summary>
    private static Raylib_cs.Color Mix(Raylib_cs.Color a, Raylib_cs.Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);
}
