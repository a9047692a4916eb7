/*
 * Draws particle systems as textured quads sent straight to rlgl, in two groups that share one
 * texture built in the constructor. Draw sets the culling and depth state, then has DrawGroup run
 * once for the blended systems and once for the additive ones. DrawGroup passes each particle to
 * Quad, which sizes and turns it by the system's look and emits four corners. The texture lives on
 * the GPU, so construction and Dispose both need the window's graphics context.
 */
using Raylib_cs;
using Tandem.Engine.Rendering;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// Every particle as a camera-facing quad in one texture (a soft dot and a four-point spark side by
/// side), so all blended particles are one batch and all additive ones another. Streaks are the dot
/// stretched along the particle's motion by <see cref="ParticleSystem.StreakScale"/> × speed.
/// </summary>
public sealed unsafe class ParticlePass : IDisposable
{
    private const int Cell = 32;
    private readonly Texture2D atlas;

    public ParticlePass()
    {
        atlas = MakeAtlas();
    }

    /// <summary>
    /// Groups drawn by the last Draw, 0 to 2: a group counts once it has a matching system, even
    /// one without particles.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Particles in the systems drawn, including those Quad skips as too faint or without size.
    /// </summary>
    public int Count { get; private set; }

    /// <summary>Draws inside the 3D view: depth tested, depth untouched, blended ones first.</summary>
    public void Draw(List<ParticleSystem> systems, in CameraView view)
    {
        DrawCalls = 0;
        Count = 0;
        if (systems.Count == 0) return;
        // Quads already batched must go out under the old state, since rlgl applies culling and
        // depth changes at once but draws its vertices later.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawGroup(systems, view, additive: false);
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawGroup(systems, view, additive: true);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadTexture(atlas);

    private void DrawGroup(List<ParticleSystem> systems, in CameraView view, bool additive)
    {
        var any = false;
        foreach (var system in systems)
        {
            if (system.Additive != additive) continue;
            if (!any)
            {
                Rlgl.SetTexture(atlas.Id);
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            var particles = system.Particles;
            for (var i = 0; i < particles.Length; i++) Quad(system, particles[i], view);
            Count += particles.Length;
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushed here, while this group's blend mode and the disabled depth mask still hold.
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
    }

    private static void Quad(ParticleSystem system, in Particle p, in CameraView view)
    {
        var (color, size) = system.Look01(p);
        // 0.004 is about one level of 255.
        if (color.A <= 0.004f || size <= 0f) return;
        var center = system.WorldPosition(p);
        var half = size * 0.5f;
        Vector3 across, along;
        float u0 = 0f, u1 = 0.5f;
        switch (system.Look)
        {
            case ParticleLook.Streak:
                var velocity = system.WorldSpace ? p.Velocity : system.Transform.TransformDirection(p.Velocity);
                var speed = velocity.Length();
                var toEye = view.Position - center;
                // Nearly still particles have no usable direction, and dividing by their speed
                // could give NaN, so they stand upright in the view.
                var direction = speed > 1e-4f ? velocity / speed : view.Up;
                var side = Vector3.Cross(direction, toEye);
                // Motion straight towards or away from the eye makes the cross product vanish, and
                // normalizing it would give NaN.
                if (side.LengthSquared() < 1e-10f) side = view.Right;
                across = Vector3.Normalize(side) * half;
                // With size 0.2 and StreakScale 0.1, speed 10 gives a quad 1.0 long and 0.2 wide;
                // at speed 1 the half size wins and the dot stays round.
                along = direction * MathF.Max(half, 0.5f * system.StreakScale * speed);
                break;
            case ParticleLook.Spark:
                across = view.Right * half * 1.6f;
                along = view.Up * half * 1.6f;
                u0 = 0.5f;
                u1 = 1f;
                break;
            default:
                across = view.Right * half;
                along = view.Up * half;
                break;
        }
        var r = ColorBytes.Channel(color.R);
        var g = ColorBytes.Channel(color.G);
        var b = ColorBytes.Channel(color.B);
        var a = ColorBytes.Channel(color.A);
        Corner(center - across + along, u0, 0f, r, g, b, a);
        Corner(center - across - along, u0, 1f, r, g, b, a);
        Corner(center + across - along, u1, 1f, r, g, b, a);
        Corner(center + across + along, u1, 0f, r, g, b, a);
    }

    private static void Corner(Vector3 p, float u, float v, byte r, byte g, byte b, byte a)
    {
        // Colour and texture coordinate come before the vertex, which takes whichever are current.
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>White shapes in the alpha channel: a soft round dot on the left, a four-point spark on the right.</summary>
    private static Texture2D MakeAtlas()
    {
        var image = Raylib.GenImageColor(Cell * 2, Cell, ColorBytes.White(0));
        for (var y = 0; y < Cell; y++)
        {
            for (var x = 0; x < Cell; x++)
            {
                // Pixel centres map to -1..1 across the cell: x = 0 gives -0.96875 and x = 31
                // gives 0.96875. Both shapes fade to almost nothing there, so bilinear filtering
                // does not visibly mix the two halves.
                var dx = (x + 0.5f) / Cell * 2f - 1f;
                var dy = (y + 0.5f) / Cell * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var dot = Smooth(1f - r);
                var rays = MathF.Max(Ray(dx, dy), Ray(dy, dx)) * Smooth(1f - r);
                // The core fills the middle third, reaching zero at r = 1/3.
                var spark = MathF.Max(rays, Smooth(1f - r * 3f));
                Raylib.ImageDrawPixel(ref image, x, y, ColorBytes.White(ColorBytes.Channel(dot)));
                Raylib.ImageDrawPixel(ref image, Cell + x, y, ColorBytes.White(ColorBytes.Channel(spark)));
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // A thin bright line along one axis, fading across it.
    private static float Ray(float along, float across) => MathF.Exp(-across * across * 90f) * (1f - MathF.Abs(along));
}
