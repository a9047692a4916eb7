using Raylib_cs;
using Tandem.Desktop.Ui;
using Tandem.Engine.Rendering;
using Color = Tandem.Engine.Color;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// The engine's <see cref="IFrameRenderer"/>: the frame the engine hands over inside <see cref="GameEngine.Tick"/>
/// becomes, in order, the 3D scene (meshes, then particles) in an off-screen picture at the render scale's size
/// (drawn with four samples a pixel and resolved, for smooth edges), the post passes (bloom, the camera's image
/// effects, the screen's vignette) onto the screen at the window's size, and the UI on top at full resolution.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    private const int ModelView = 0x1700;
    private const int Projection = 0x1701;

    // Frames drawn without edge smoothing at the start (a third of a second, while the title is still faint).
    private const int PlainFirstFrames = 20;

    private readonly GameEngine engine;
    private readonly NativeNames names = new();
    private readonly RenderTargets targets = new();
    private readonly MultisampledScene smoothing;
    private readonly MeshPass meshes;
    private readonly ParticlePass particles = new();
    private readonly PostChain post;
    private readonly UiRenderer ui;
    private readonly List<ParticleSystem> liveSystems = new();
    private int framesDrawn;

    public SceneRenderer(GameEngine engine, string baseFolder, RenderScale? scale = null, FontPreparation? fonts = null)
    {
        this.engine = engine;
        Scale = scale ?? new RenderScale();
        var shaders = Path.Combine(baseFolder, "Shaders");
        var smoothingWanted = Environment.GetEnvironmentVariable("TANDEM_EDGE_SMOOTHING") != "off";
        var renderer = EdgeSmoothingChoice.CurrentRenderer();
        var inLastPass = smoothingWanted && EdgeSmoothingChoice.IsSoftware(renderer);
        if (inLastPass) engine.Log.Write($"Edge smoothing in the last pass: the GL draws in software ({renderer}).");
        smoothing = new MultisampledScene(engine.Log, smoothingWanted && !inLastPass);
        meshes = new MeshPass(shaders, names, engine.Log);
        post = new PostChain(shaders, names, engine.Log) { SmoothsEdges = inLastPass };
        ui = new UiRenderer(Path.Combine(baseFolder, "Assets"), engine.Log, fonts);
    }

    /// <summary>The last frame's counts, for <c>--stats</c> and for keeping the frame inside its budget.</summary>
    public FrameCounts Counts { get; private set; }

    /// <summary>The share of the window's size the 3D scene is drawn at; the host feeds it each frame's time.</summary>
    public RenderScale Scale { get; }

    /// <summary>
    /// Called once the 3D picture is drawn into its own target, before anything is drawn onto the screen: the host
    /// shows the frame before it there. Only the last pass needs the screen, so the main thread hands over this
    /// frame's scene while a software GL is still rasterizing the frame before, instead of waiting for it first.
    /// </summary>
    public Action? BeforeDrawingOnScreen { get; set; }

    public void Render(Scene scene)
    {
        // Real pixels (larger than the window's points on a scaled macOS display), so nothing is drawn small and stretched.
        var pixels = Host.Window.PixelSize();
        var width = Math.Max(1, (int)pixels.X);
        var height = Math.Max(1, (int)pixels.Y);
        targets.Ensure(width, height, Scale.Current);
        var camera = FindCamera(scene);
        // The first frames go without the samples: their first use costs the first picture a compile.
        smoothing.Held = framesDrawn < PlainFirstFrames;
        if (framesDrawn < PlainFirstFrames) framesDrawn++;
        smoothing.Judge(engine.Time.UnscaledDeltaTime);

        smoothing.Begin(targets.Scene);
        Raylib.ClearBackground(ColorBytes.From((camera?.BackgroundColor ?? Color.Black).WithAlpha(1f)));
        if (camera is not null)
        {
            var view = new CameraView(camera, (float)targets.Width / targets.Height);
            Begin3D(view);
            liveSystems.Clear();
            meshes.Draw(scene, view, liveSystems, RunSpeed());
            particles.Draw(liveSystems, view);
            Raylib.EndMode3D();
        }
        smoothing.End(targets.Scene);

        var nodes = engine.Ui.Layout(scene, new Vector2(width, height));
        var vignette = ScreenVignette.Find(nodes, engine.Ui.Scale, width, height);
        BeforeDrawingOnScreen?.Invoke();
        var laid = post.Run(camera, targets, ScreenVignette.ColorOf(vignette));
        ui.Draw(nodes, engine.Ui.Scale, laid ? vignette : null, engine.Ui.Focused);

        Counts = new FrameCounts(
            meshes.DrawCalls + particles.DrawCalls + post.Passes + ui.DrawCalls,
            meshes.Triangles,
            particles.Count);
    }

    public void Dispose()
    {
        ui.Dispose();
        post.Dispose();
        particles.Dispose();
        meshes.Dispose();
        smoothing.Dispose();
        targets.Dispose();
        names.Dispose();
    }

    /// <summary>How fast things rise toward the pair during a run; 0 on the menu and once the run is over.</summary>
    private static float RunSpeed() =>
        Tandem.Game.Run.GameManager.Instance is { gameStarted: true, gameOver: false } game ? game.gameSpeed : 0f;

    private static Camera? FindCamera(Scene scene) =>
        scene.FindWithTag("MainCamera")?.GetComponent<Camera>() is { IsActiveAndEnabled: true } tagged
            ? tagged
            : scene.FindFirstOfType<Camera>();

    /// <summary>What BeginMode3D does, with our own matrices (raylib's camera would mirror the picture).</summary>
    private static void Begin3D(in CameraView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(view.Projection);
        Rlgl.MatrixMode(ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view.View);
        Rlgl.EnableDepthTest();
    }
}

/// <summary>One frame's draw calls (as the renderer issues them), triangles and particles.</summary>
public readonly record struct FrameCounts(int DrawCalls, int Triangles, int Particles);
