/*
 * Puts one sample of the engine's drawing features on screen, from lit meshes to widgets.
 * Configure registers Build as a scene and loads it; Build then creates the camera with its
 * effects, the light, the meshes and the particles, and finishes with the widgets. The helpers
 * Solid, Particles, Shape and Label each create one object, and most return the component that the
 * caller goes on to adjust. The small behaviours at the end keep the picture moving, so spin, fill
 * and glitch can be judged without any input.
 */
using Tandem.Engine.Rendering;
using Tandem.Engine.UI;
using EngineImage = Tandem.Engine.UI.Image;

namespace Tandem.Desktop.Demo;

/// <summary>
/// The hidden <c>--demo</c> scene for working on the drawing: a mesh in each shader, every particle look,
/// bloom, the glitch effect and a widget of every shape and icon. It is not part of the game.
/// </summary>
public static class DemoScene
{
    private static readonly Color Sky = new(0.886f, 0.918f, 0.941f, 1f);
    /// <summary>
    /// Shared by the box, the icons and the default colour of labels.
    /// </summary>
    private static readonly Color Ink = Color.FromBytes(48, 46, 46, 255);

    /// <summary>
    /// The scene is registered before it is loaded, and both calls must use the same name.
    /// </summary>
    public static void Configure(GameEngine engine)
    {
        engine.AddScene("Demo", Build);
        engine.LoadScene("Demo");
    }

    private static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 14, 0);
        // A quarter turn about X carries +Z onto -Y, so the view runs down from y = 14 to the
        // objects, which sit between y = 0 and y = -40.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        cam.AddComponent(new Camera { FieldOfView = 60f, BackgroundColor = Sky });
        cam.AddComponent(new Bloom { Intensity = 0.8f, Threshold = 0.75f });
        cam.AddComponent(new DemoGlitch());
        var sun = scene.CreateObject("Sun");
        // The first angle is about 112 degrees, some 22 more than the camera's quarter turn, and
        // the second adds about 29 degrees about Y. The light therefore falls at a slant to the
        // view and the meshes show shaded sides.
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.62f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        sun.AddComponent(new DirectionalLight { Color = new Color(1f, 0.98f, 0.95f, 1f), Ambient = new Color(0.52f, 0.56f, 0.62f, 1f) });

        var cone = MeshBuilder.Cone(1.2f, 2.4f, 8);
        // One colour for each vertex, in the order of Positions: warm where Y is above 0, cool at
        // 0 and below.
        var colors = new Color[cone.Positions.Length];
        for (var i = 0; i < colors.Length; i++) colors[i] = cone.Positions[i].Y > 0 ? new Color(1f, 0.85f, 0.6f, 1f) : new Color(0.6f, 0.8f, 1f, 1f);
        cone.SetColors(colors);

        Solid(scene, "Box", MeshBuilder.Box(new Vector3(2.2f, 1.2f, 1.2f)), new Vector3(-3f, -6f, 4f), ShaderKind.Lit, Ink);
        Solid(scene, "Cone", cone, new Vector3(3f, -6f, 4f), ShaderKind.Lit, Color.White);
        // Body and Shielded are the same capsule at mirrored x positions, so the two settings of
        // the Character shader can be compared side by side.
        var body = Solid(scene, "Body", MeshBuilder.Capsule(0.8f, 3f, 14, 8), new Vector3(-2.35f, 0, 0), ShaderKind.Character, Color.FromBytes(245, 241, 236, 255));
        body.Material.SetFloat("_FresnelSpread", 2.85f);
        body.Material.SetColor("_HighlightColor", Color.FromBytes(255, 255, 255, 1));
        var shielded = Solid(scene, "Shielded", MeshBuilder.Capsule(0.8f, 3f, 14, 8), new Vector3(2.35f, 0, 0), ShaderKind.Character, Color.FromBytes(236, 242, 246, 255));
        shielded.Material.SetFloat("_FresnelSpread", 1.65f);
        shielded.Material.SetColor("_HighlightColor", Color.FromBytes(172, 60, 255, 1));
        Solid(scene, "Ring", MeshBuilder.Torus(3.2f, 0.35f, 28, 6), new Vector3(0, -10f, 0), ShaderKind.Unlit, new Color(0.4f, 0.45f, 0.5f, 1f));
        // Five glowing spheres in a row, at x = -4, -2, 0, 2 and 4.
        for (var i = 0; i < 5; i++)
            Solid(scene, "Orb", MeshBuilder.Sphere(0.35f), new Vector3(-4f + 2f * i, -3f, -4f), ShaderKind.Glow, new Color(1f, 0.8f, 0.3f, 1f));

        // One emitter for each look. Only the sparks are additive, and the speeds differ widely:
        // 30, 6 and 2.
        Particles(scene, "Streaks", new Vector3(0, -40, 0), ParticleLook.Streak, false, new Color(1, 1, 1, 0.6f), 30f);
        Particles(scene, "Dots", new Vector3(0, -20, 0), ParticleLook.Dot, false, new Color(0.3f, 0.4f, 0.5f, 0.5f), 6f);
        Particles(scene, "Sparks", new Vector3(0, 0, -6), ParticleLook.Spark, true, new Color(1f, 0.7f, 0.3f, 1f), 2f);

        Widgets(scene);
    }

    /// <summary>
    /// Each call makes a Material of its own, so the values Build sets on the returned renderer do
    /// not spill over to other meshes. Every solid also gets DemoSpin, which shows its shading from
    /// all sides.
    /// </summary>
    private static MeshRenderer Solid(Scene scene, string name, Mesh mesh, Vector3 position, ShaderKind shader, Color color)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(new MeshFilter { Mesh = mesh });
        obj.AddComponent<DemoSpin>();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material(shader, color);
        return obj.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// The speed given is the upper bound and 70 percent of it the lower, so 30 gives 21 to 30.
    /// Streaks are much thinner than the other looks, and sparks alone leave from a sphere.
    /// </summary>
    private static void Particles(Scene scene, string name, Vector3 position, ParticleLook look, bool additive, Color color, float speed)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(new ParticleSystem
        {
            RateOverTime = 40f,
            Shape = look == ParticleLook.Spark ? ParticleShape.Sphere : ParticleShape.Box,
            ShapeSize = new Vector3(6f, 1f, 6f),
            SpeedMin = speed * 0.7f,
            SpeedMax = speed,
            LifetimeMin = 1.2f,
            LifetimeMax = 1.8f,
            SizeMin = look == ParticleLook.Streak ? 0.06f : 0.25f,
            SizeMax = look == ParticleLook.Streak ? 0.1f : 0.45f,
            StartColor = color,
            Look = look,
            Additive = additive,
            StreakScale = 0.06f,
        });
    }

    /// <summary>
    /// Anchors are fractions of the parent. Offsets are positive from an anchor of 0 and negative
    /// from an anchor of 1, so they lead inward from either edge.
    /// </summary>
    private static void Widgets(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Shape(scene, canvas, ImageShape.Vignette, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920), new Color(0, 0, 0, 0.35f));
        Label(scene, canvas, "TANDEM", 150, new Vector2(0.5f, 0f), new Vector2(0, 80), true, TextAlign.Top);
        // The text is chosen to test the font and the layout: an accented letter, a long dash,
        // curly quotes, and more words than fit the 900 wide box of Label.
        Label(scene, canvas, "Best 12 345 — höhe ‘quotes’ wrap this long line of words at the box", 48, new Vector2(0.5f, 0f), new Vector2(0, 260), false, TextAlign.Top);

        // The caption is a child of the button, so its centre anchor refers to the button and not
        // to the canvas. Its colour is then changed from Label's default to white.
        var button = Shape(scene, canvas, ImageShape.RoundedRect, new Vector2(0.5f, 1f), new Vector2(0, -420), new Vector2(520, 150), new Color(0.38f, 0.75f, 0.87f, 1f));
        button.GameObject.AddComponent<Button>();
        Label(scene, button.GameObject, "PLAY", 80, new Vector2(0.5f, 0.5f), Vector2.Zero, true, TextAlign.Center).Color = Color.White;

        // Arrow appears twice to show it both unturned and turned. The loop picks the turned one
        // by its index 5, so a shape inserted earlier must move that number along.
        var shapes = new[] { ImageShape.Rect, ImageShape.RoundedRect, ImageShape.Circle, ImageShape.Ring, ImageShape.Heart, ImageShape.Arrow, ImageShape.Arrow };
        for (var i = 0; i < shapes.Length; i++)
        {
            // The centres run from x = 90 to 930 in steps of 140; at 110 wide that leaves gaps of
            // 30.
            var image = Shape(scene, canvas, shapes[i], new Vector2(0f, 1f), new Vector2(90 + i * 140, -250), new Vector2(110, 110), new Color(0.91f, 0.33f, 0.38f, 1f));
            image.Angle = i == 5 ? 180f : 0f;
            // Only the ring is partly filled, 70 percent around from the top, to show the radial
            // fill.
            if (shapes[i] == ImageShape.Ring) { image.Fill = FillMethod.Radial; image.Origin = FillOrigin.Top; image.FillAmount = 0.7f; }
        }
        var icons = new[] { "pause", "play", "restart", "gear", "collect", "shield", "sound", "mute" };
        // Eight icons with centres from x = 70 to 945, placed 125 apart with a width of 100.
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = Shape(scene, canvas, ImageShape.Icon, new Vector2(0f, 1f), new Vector2(70 + i * 125, -100), new Vector2(100, 100), Ink);
            icon.Icon = icons[i];
        }
        // The fill is a child of the track, centred and of the same size, so at a FillAmount of 1
        // it covers the track exactly.
        var track = Shape(scene, canvas, ImageShape.RoundedRect, new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(700, 40), new Color(0.19f, 0.18f, 0.18f, 0.12f));
        var fill = Shape(scene, track.GameObject, ImageShape.RoundedRect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 40), new Color(0.38f, 0.75f, 0.87f, 1f));
        fill.Fill = FillMethod.Horizontal;
        fill.GameObject.AddComponent<DemoFill>();
    }

    /// <summary>
    /// Names the object after its shape and returns the image, so callers can set a fill, an angle
    /// or an icon afterwards. Roundness is passed for every shape, not just the rounded rectangle.
    /// </summary>
    private static EngineImage Shape(Scene scene, GameObject parent, ImageShape shape, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var obj = scene.CreateObject(shape.ToString(), parent.Transform);
        RectTransform.Place(obj.AddComponent<RectTransform>(), anchor, position, size);
        return obj.AddComponent(new EngineImage { Shape = shape, Color = color, Roundness = 0.3f });
    }

    /// <summary>
    /// The box is 2.5 times the font size high, so size 48 gives 120, room for a wrapped second
    /// line. Bold text also gets a shadow.
    /// </summary>
    private static Text Label(Scene scene, GameObject parent, string content, float size, Vector2 anchor, Vector2 position, bool bold, TextAlign align)
    {
        var obj = scene.CreateObject(content, parent.Transform);
        RectTransform.Place(obj.AddComponent<RectTransform>(), anchor, position, new Vector2(900, size * 2.5f));
        return obj.AddComponent(new Text { Content = content, FontSize = size, Bold = bold, Alignment = align, Color = Ink, Shadow = bold });
    }

    private sealed class DemoSpin : Behaviour
    {
        /// <summary>
        /// Scaled by the frame's time, so the turning speed does not depend on the frame rate.
        /// </summary>
        protected override void Update() => Transform.RotateLocal(Vector3.UnitY, 40f * Time.DeltaTime);
    }

    private sealed class DemoFill : Behaviour
    {
        protected override void Update()
        {
            // Rises from 0 to 1 in about 3.3 seconds, then jumps back: at 1 second it is 0.3, at 4
            // seconds 1.2 wraps to 0.2.
            if (GetComponent<EngineImage>() is { } image) image.FillAmount = (float)(Time.Time * 0.3 % 1.0);
        }
    }

    private sealed class DemoGlitch : ImageEffect
    {
        private readonly Texture noise;

        public DemoGlitch()
            : base("Glitch")
        {
            // The fixed seed gives the same noise on each launch, so two pictures can be compared.
            // Only red and green carry noise. The pixel count must match the 64 by 64 size passed
            // to the texture.
            var random = new Random(7);
            var pixels = new Color[64 * 64];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color((float)random.NextDouble(), (float)random.NextDouble(), 0, 1);
            noise = new Texture("demo noise", 64, 64, pixels);
        }

        protected override void OnRenderImage()
        {
            // On for the first quarter second of every three: at 3.1 seconds the remainder is 0.1
            // and the pulse is 1, at 4 seconds it is 1.0 and the pulse is 0. The intensities and
            // flips below are multiplied by it, while the other values stay constant.
            var pulse = Time.Time % 3.0 < 0.25 ? 1f : 0f;
            Material.SetFloat("_Intensity", pulse);
            Material.SetFloat("_ColorIntensity", pulse * 0.6f);
            Material.SetTexture("_DispTex", noise);
            Material.SetFloat("filterRadius", 1f);
            Material.SetFloat("direction", 1f);
            Material.SetFloat("flip_up", pulse * 0.05f);
            Material.SetFloat("flip_down", pulse * 0.05f);
            Material.SetFloat("displace", 0.05f);
            Material.SetFloat("scale", 1f);
        }
    }
}
