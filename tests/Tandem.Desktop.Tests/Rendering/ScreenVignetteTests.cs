/*
 * Builds a small interface scene for each Layout, ticks the engine once, lays the interface out
 * for the window size and asks ScreenVignette.Find for the image the last pass may take. Each
 * refused layout differs from GameLike in one respect, so each shows a condition that is enough on
 * its own to refuse.
 */
using Tandem.Desktop.Rendering;
using Tandem.Engine.UI;

namespace Tandem.Desktop.Tests.Rendering;

/// <summary>
/// Which vignette the post chain may lay in its last pass: only the interface's first drawing, and only when it
/// covers the whole window. Anything beneath it, a part-screen one or a fill keeps it in the interface.
/// </summary>
public sealed class ScreenVignetteTests
{
    private static readonly Vector2 Window = new(540, 960);

    public enum Layout { GameLike, SomethingBeneath, HalfScreen, Filled, Invisible }

    [Theory]
    [InlineData(Layout.GameLike, true)]
    [InlineData(Layout.SomethingBeneath, false)]
    [InlineData(Layout.HalfScreen, false)]
    [InlineData(Layout.Filled, false)]
    [InlineData(Layout.Invisible, false)]
    public void OnlyAWholeWindowVignetteUnderEverythingIsTaken(Layout layout, bool taken)
    {
        // Assigned inside the scene callback, so the assertion can compare the found image with
        // this very instance.
        Image? vignette = null;
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.AddScene("Screen", s =>
        {
            if (layout == Layout.SomethingBeneath)
            {
                // Sort order -5 lies below the vignette's -1, so the backdrop is drawn first and
                // the vignette is no longer the bottom layer.
                var below = s.CreateObject("Below");
                below.AddComponent(new Canvas { SortOrder = -5 });
                Stretch(s, below, "Backdrop").AddComponent(new Image { Color = Color.White });
            }
            var canvas = s.CreateObject("Vignette Canvas");
            canvas.AddComponent(new Canvas { SortOrder = -1 });
            var fill = Stretch(s, canvas, "Vignette");
            // Replaces the stretched placement with 540 by 480: full width, but half of the 960
            // height.
            if (layout == Layout.HalfScreen) RectTransform.Place(fill.GetComponent<RectTransform>()!, new Vector2(0, 0), Vector2.Zero, new Vector2(540, 480));
            vignette = fill.AddComponent(new Image
            {
                Shape = ImageShape.Vignette,
                Color = new Color(0, 0, 0, layout == Layout.Invisible ? 0f : 0.2f),
                Fill = layout == Layout.Filled ? FillMethod.Vertical : FillMethod.None,
            });
            // Present in every layout, above the vignette (1 against -1), so the GameLike row also
            // shows that content on top does not prevent the taking.
            var hud = s.CreateObject("Run Canvas");
            hud.AddComponent(new Canvas { SortOrder = 1 });
            Stretch(s, hud, "Score").AddComponent(new Text { Content = "12", FontSize = 40, Color = Color.Black });
        });
        engine.LoadScene("Screen");
        engine.Tick(1f / 60f);

        var nodes = engine.Ui.Layout(engine.ActiveScene, Window);
        var found = ScreenVignette.Find(nodes, engine.Ui.Scale, (int)Window.X, (int)Window.Y);

        if (taken)
        {
            // Same compares references: an equal-looking copy would not do.
            Assert.Same(vignette, found);
            Assert.Equal(new Color(0, 0, 0, 0.2f), ScreenVignette.ColorOf(found));
        }
        else
        {
            Assert.Null(found);
            // Nothing to lay: the last pass gets a clear colour.
            Assert.Equal(0f, ScreenVignette.ColorOf(found).A);
        }
        engine.Shutdown();
    }

    /// <summary>
    /// Adds a child that fills its parent and returns it, so the caller can attach the graphic or,
    /// as HalfScreen does, place it anew.
    /// </summary>
    private static GameObject Stretch(Scene s, GameObject parent, string name)
    {
        var obj = s.CreateObject(name, parent.Transform);
        RectTransform.Stretch(obj.AddComponent<RectTransform>());
        return obj;
    }
}
