using Raylib_cs;
using Tandem.Desktop.Rendering;

namespace Tandem.Desktop.Ui;

/// <summary>
/// Smooth 2D shapes as triangles in raylib's batch: each shape is a solid core plus a one-pixel fringe that
/// fades to transparent, so edges are anti-aliased at any size without multisampling. All shapes share
/// raylib's white texture, so a run of them is one draw call. Coordinates are window pixels, y down.
/// </summary>
public sealed class Painter
{
    private const int MaxPoints = 512;
    private const float Fringe = 1f;

    private readonly Vector2[] path = new Vector2[MaxPoints];
    private readonly Vector2[] normals = new Vector2[MaxPoints];
    private int count;
    private uint whiteTexture;

    /// <summary>Starts a frame of shapes (raylib's default texture must exist, so this runs after the window opens).</summary>
    public void Begin() => whiteTexture = Rlgl.GetTextureIdDefault();

    // ---- paths -----------------------------------------------------------------------------------

    public void Clear() => count = 0;

    public void Add(Vector2 p)
    {
        // Joined arcs repeat their meeting point; a zero-length edge has no normal and would tear the fringe.
        if (count > 0 && Vector2.DistanceSquared(path[count - 1], p) < 1e-4f) return;
        if (count < MaxPoints) path[count++] = p;
    }

    public void Add(float x, float y) => Add(new Vector2(x, y));

    /// <summary>Adds points along a circular arc, clockwise on screen from <paramref name="start"/> (radians, 0 = right).</summary>
    public void Arc(Vector2 center, float radius, float start, float sweep, bool includeEnd = true)
    {
        var segments = Math.Clamp((int)(MathF.Abs(sweep) * MathF.Sqrt(MathF.Max(radius, 1f)) * 1.2f), 2, 128);
        var last = includeEnd ? segments : segments - 1;
        for (var i = 0; i <= last; i++)
        {
            var a = start + sweep * i / segments;
            Add(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    public void RoundedRectPath(float x, float y, float w, float h, float radius)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        if (radius < 0.5f)
        {
            Add(x, y);
            Add(x + w, y);
            Add(x + w, y + h);
            Add(x, y + h);
            return;
        }
        const float quarter = MathF.PI * 0.5f;
        Arc(new Vector2(x + w - radius, y + radius), radius, -quarter, quarter);
        Arc(new Vector2(x + w - radius, y + h - radius), radius, 0f, quarter);
        Arc(new Vector2(x + radius, y + h - radius), radius, quarter, quarter);
        Arc(new Vector2(x + radius, y + radius), radius, 2f * quarter, quarter);
    }

    /// <summary>Fills the current closed path, which must be star-shaped around <paramref name="center"/>.</summary>
    public void FillPath(Vector2 center, Raylib_cs.Color color)
    {
        if (count < 3 || color.A == 0) return;
        ComputeNormals(closed: true);
        var clear = color with { A = 0 };
        Rlgl.CheckRenderBatchLimit(count * 9);
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            var innerI = path[i] - normals[i] * (Fringe * 0.5f);
            var innerJ = path[j] - normals[j] * (Fringe * 0.5f);
            var outerI = path[i] + normals[i] * (Fringe * 0.5f);
            var outerJ = path[j] + normals[j] * (Fringe * 0.5f);
            Vertex(center, color);
            Vertex(innerI, color);
            Vertex(innerJ, color);
            Quad(innerI, innerJ, outerJ, outerI, color, color, clear, clear);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Strokes the current path with a line of <paramref name="thickness"/> pixels centred on it.</summary>
    public void StrokePath(float thickness, bool closed, Raylib_cs.Color color)
    {
        if (count < 2 || color.A == 0 || thickness <= 0f) return;
        // A line thinner than a pixel keeps a pixel's width and gives up coverage instead.
        if (thickness < 1f) color = color with { A = (byte)(color.A * thickness) };
        var core = MathF.Max(thickness - Fringe, 0f) * 0.5f;
        var edge = core + Fringe;
        ComputeNormals(closed);
        var clear = color with { A = 0 };
        var segments = closed ? count : count - 1;
        Rlgl.CheckRenderBatchLimit(segments * 18);
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % count;
            Vector2 pi = path[i], pj = path[j], ni = normals[i], nj = normals[j];
            Quad(pi - ni * core, pj - nj * core, pj + nj * core, pi + ni * core, color, color, color, color);
            Quad(pi + ni * core, pj + nj * core, pj + nj * edge, pi + ni * edge, color, color, clear, clear);
            Quad(pi - ni * core, pj - nj * core, pj - nj * edge, pi - ni * edge, color, color, clear, clear);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- shapes ----------------------------------------------------------------------------------

    public void FillRect(float x, float y, float w, float h, Raylib_cs.Color color)
    {
        Clear();
        RoundedRectPath(x, y, w, h, 0f);
        FillPath(new Vector2(x + w * 0.5f, y + h * 0.5f), color);
    }

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Raylib_cs.Color color)
    {
        Clear();
        RoundedRectPath(x, y, w, h, radius);
        FillPath(new Vector2(x + w * 0.5f, y + h * 0.5f), color);
    }

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Raylib_cs.Color color)
    {
        // The line sits inside the rectangle, as an outline drawn around content would.
        var inset = thickness * 0.5f;
        Clear();
        RoundedRectPath(x + inset, y + inset, w - thickness, h - thickness, MathF.Max(0f, radius - inset));
        StrokePath(thickness, true, color);
    }

    /// <summary>A slice of a disc from <paramref name="start"/>, clockwise on screen, <paramref name="sweep"/> radians wide.</summary>
    public void FillPie(Vector2 center, float radius, float start, float sweep, Raylib_cs.Color color)
    {
        if (radius <= 0f || sweep <= 0f) return;
        Clear();
        var full = sweep >= MathF.Tau - 1e-4f;
        if (!full) Add(center);
        Arc(center, radius, start, MathF.Min(sweep, MathF.Tau), includeEnd: !full);
        FillPath(full ? center : center + Direction(start + sweep * 0.5f) * radius * 0.4f, color);
    }

    public void StrokeArc(Vector2 center, float radius, float thickness, float start, float sweep, Raylib_cs.Color color)
    {
        if (radius <= 0f || sweep <= 0f) return;
        Clear();
        var full = sweep >= MathF.Tau - 1e-4f;
        Arc(center, radius, start, MathF.Min(sweep, MathF.Tau), includeEnd: !full);
        StrokePath(thickness, full, color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        Clear();
        Add(a);
        Add(b);
        Add(c);
        FillPath((a + b + c) / 3f, color);
    }

    /// <summary>A heart filling as much of the box as it can while keeping its shape.</summary>
    public void FillHeart(float x, float y, float w, float h, Raylib_cs.Color color)
    {
        // The classic heart curve spans 32 × 28.9 units, its centre 2.55 units below the curve's origin.
        var scale = MathF.Min(w / 32f, h / 28.9f);
        var origin = new Vector2(x + w * 0.5f, y + h * 0.5f - 2.55f * scale);
        Clear();
        const int steps = 64;
        for (var i = 0; i < steps; i++)
        {
            var t = i * MathF.Tau / steps;
            var s = MathF.Sin(t);
            var px = 16f * s * s * s;
            var py = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            Add(origin + new Vector2(px, -py) * scale);
        }
        FillPath(origin, color);
    }

    public static Vector2 Direction(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));

    private void ComputeNormals(bool closed)
    {
        if (closed && count > 2 && Vector2.DistanceSquared(path[0], path[count - 1]) < 1e-4f) count--;
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % count];
            area += a.X * b.Y - b.X * a.Y;
        }
        var side = area >= 0f ? 1f : -1f;
        for (var i = 0; i < count; i++)
        {
            var hasPrev = closed || i > 0;
            var hasNext = closed || i < count - 1;
            var prev = hasPrev ? EdgeNormal(path[(i - 1 + count) % count], path[i], side) : Vector2.Zero;
            var next = hasNext ? EdgeNormal(path[i], path[(i + 1) % count], side) : Vector2.Zero;
            var sum = prev + next;
            if (sum.LengthSquared() < 1e-8f)
            {
                normals[i] = hasNext ? next : prev;
                continue;
            }
            var n = Vector2.Normalize(sum);
            // Mitre: keep the offset edges parallel to the original ones, capped at sharp corners.
            var along = next != Vector2.Zero ? next : prev;
            normals[i] = n / MathF.Max(Vector2.Dot(n, along), 0.35f);
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float side)
    {
        var d = b - a;
        var length = d.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (side / length);
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Raylib_cs.Color ca, Raylib_cs.Color cb, Raylib_cs.Color cc, Raylib_cs.Color cd)
    {
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
        Vertex(a, ca);
        Vertex(c, cc);
        Vertex(d, cd);
    }

    private static void Vertex(Vector2 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
