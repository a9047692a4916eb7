/*
 * Checks which widget a window position reaches and how presses and releases turn into button
 * events. Controls builds a fresh scene per test, with two buttons, a hidden one over the left and
 * a blocking cover above them. The hit tests call Layout and then HitTest directly. The press
 * tests queue pointer input, run a Tick and compare the event names Listen collected. The cover
 * starts active, so a test that wants to reach the buttons has to switch it off first.
 */
using Tandem.Engine.Tests.Core;
using Tandem.Engine.UI;

namespace Tandem.Engine.Tests.UI;

/// <summary>Pointers reaching widgets: what is hit, what blocks, and two fingers on the two controls.</summary>
public sealed class PointerTests
{
    // The default window is 540×960, so the canvas is drawn at half scale.
    private static readonly Vector2 Screen = new(540, 960);

    // Canvas rectangles (20, 1600, 400, 300) and (660, 1600, 400, 300), in window pixels.
    private static readonly Vector2 OnLeft = new(110, 875);
    /// <summary>
    /// Both points are the centres of their buttons: canvas (860, 1750) at half scale is (430,
    /// 875).
    /// </summary>
    private static readonly Vector2 OnRight = new(430, 875);
    /// <summary>
    /// Canvas (540, 600), well above both buttons, so only the stretched cover lies here.
    /// </summary>
    private static readonly Vector2 Nowhere = new(270, 300);

    [Fact]
    public void Hit_test_picks_the_topmost_interactable_widget()
    {
        var ui = Controls();
        var engine = ui.Engine;
        ui.Cover.GameObject.SetActive(false);
        // HitTest works on laid-out rectangles, so Layout runs again after a widget is switched on
        // or off.
        engine.Ui.Layout(engine.ActiveScene, Screen);

        Assert.Same(ui.Left, engine.Ui.HitTest(OnLeft));
        Assert.Same(ui.Right, engine.Ui.HitTest(OnRight));
        Assert.Null(engine.Ui.HitTest(Nowhere));

        // A non-interactable button drawn over the left one lets the press through to it.
        ui.Over.GameObject.SetActive(true);
        ui.Over.Interactable = false;
        engine.Ui.Layout(engine.ActiveScene, Screen);
        Assert.Same(ui.Left, engine.Ui.HitTest(OnLeft));
        // No new Layout here: HitTest must see the changed Interactable flag at once, and the
        // later sibling wins over Left.
        ui.Over.Interactable = true;
        Assert.Same(ui.Over, engine.Ui.HitTest(OnLeft));
    }

    [Fact]
    public void A_blocking_panel_on_top_stops_the_press_and_an_inactive_one_does_not()
    {
        var ui = Controls();
        var engine = ui.Engine;

        // The cover is not a button, so a blocked press gives null rather than the cover itself.
        engine.Ui.Layout(engine.ActiveScene, Screen);
        Assert.Null(engine.Ui.HitTest(OnLeft));

        ui.Cover.BlocksPointer = false;
        Assert.Same(ui.Left, engine.Ui.HitTest(OnLeft));

        ui.Cover.BlocksPointer = true;
        ui.Cover.GameObject.SetActive(false);
        engine.Ui.Layout(engine.ActiveScene, Screen);
        Assert.Same(ui.Left, engine.Ui.HitTest(OnLeft));
    }

    /// <summary>
    /// The popup button has the same corner, inset and size as Left, so the sort order alone
    /// decides the hit. At -1 the popup lies beneath although it was created later; at 5 it lies on
    /// top.
    /// </summary>
    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top()
    {
        var ui = Controls();
        var engine = ui.Engine;
        ui.Cover.GameObject.SetActive(false);
        Button? popupButton = null;
        var popup = engine.ActiveScene.Build(s =>
        {
            var canvas = s.CreateObject("Popup").AddComponent<Canvas>();
            canvas.SortOrder = -1;
            popupButton = AddButton(s, canvas.GameObject, "Popup button", new Vector2(0, 1));
            return canvas;
        });

        engine.Ui.Layout(engine.ActiveScene, Screen);
        Assert.Same(ui.Left, engine.Ui.HitTest(OnLeft));

        popup.SortOrder = 5;
        engine.Ui.Layout(engine.ActiveScene, Screen);
        Assert.Same(popupButton, engine.Ui.HitTest(OnLeft));
    }

    [Fact]
    public void Two_pointers_hold_two_buttons_at_once_and_release_them_apart()
    {
        var ui = Controls();
        var engine = ui.Engine;
        ui.Cover.GameObject.SetActive(false);
        var heard = new List<string>();
        Listen(ui.Left, "left", heard);
        Listen(ui.Right, "right", heard);

        // Input is only queued here; the buttons hear of it during the Tick, in the order the
        // pointers went down.
        engine.Input.PointerDown(0, OnLeft);
        engine.Input.PointerDown(1, OnRight);
        engine.Tick(TestScenes.Frame60);
        Assert.Equal(["left down", "right down"], heard);
        Assert.True(ui.Left.IsPressed);
        Assert.True(ui.Right.IsPressed);

        heard.Clear();
        engine.Input.PointerUp(0, OnLeft);
        engine.Tick(TestScenes.Frame60);
        // The release comes before the click, and pointer 1 keeps holding the right button
        // meanwhile.
        Assert.Equal(["left up", "left click"], heard);
        Assert.False(ui.Left.IsPressed);
        Assert.True(ui.Right.IsPressed);

        // Released away from the button: it comes up without a click.
        heard.Clear();
        engine.Input.PointerUp(1, Nowhere);
        engine.Tick(TestScenes.Frame60);
        Assert.Equal(["right up"], heard);
        Assert.False(ui.Right.IsPressed);
    }

    /// <summary>
    /// A click needs a press that began on the button: pointer 0 goes down on empty space and comes
    /// up over Left within one frame, and pointer 3 never went down at all.
    /// </summary>
    [Fact]
    public void A_press_on_nothing_and_a_release_of_an_unknown_pointer_do_nothing()
    {
        var ui = Controls();
        var engine = ui.Engine;
        ui.Cover.GameObject.SetActive(false);
        var heard = new List<string>();
        Listen(ui.Left, "left", heard);

        engine.Input.PointerDown(0, Nowhere);
        engine.Input.PointerUp(0, OnLeft);
        engine.Input.PointerUp(3, OnLeft);
        engine.Tick(TestScenes.Frame60);

        Assert.Empty(heard);
    }

    /// <summary>
    /// Buttons given the same list share one record, so the order of events between them can be
    /// checked too.
    /// </summary>
    private static void Listen(Button button, string name, List<string> heard)
    {
        button.OnPointerDown += () => heard.Add($"{name} down");
        button.OnPointerUp += () => heard.Add($"{name} up");
        button.OnClick += () => heard.Add($"{name} click");
    }

    /// <summary>A canvas with the two controls, a hidden button over the left one, and a blocking cover on top.</summary>
    private static (GameEngine Engine, Button Left, Button Right, Button Over, Image Cover) Controls()
    {
        // Filled in by the scene callback, which has run by the time Load returns; hence the
        // null-forgiving return.
        Button? left = null, right = null, over = null;
        Image? cover = null;
        var engine = TestScenes.Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Creation order is stacking order among siblings: Over must come after Left, and the
            // cover last, to lie on top of them.
            left = AddButton(s, canvas, "Left", new Vector2(0, 1));
            right = AddButton(s, canvas, "Right", new Vector2(1, 1));
            over = AddButton(s, canvas, "Over", new Vector2(0, 1));
            over.GameObject.SetActive(false);
            var panel = s.CreateObject("Cover", canvas.Transform);
            RectTransform.Stretch(panel.AddComponent<RectTransform>());
            cover = panel.AddComponent<Image>();
            cover.BlocksPointer = true;
        });
        return (engine, left!, right!, over!, cover!);
    }

    private static Button AddButton(Scene s, GameObject parent, string name, Vector2 corner)
    {
        var obj = s.CreateObject(name, parent.Transform);
        // The inset points inwards from the chosen corner. For corner (1, 1) it is (-20, -20), so
        // the left edge is 1080 - 20 - 400 = 660 and the top 1920 - 20 - 300 = 1600.
        var inset = new Vector2(corner.X == 0 ? 20 : -20, corner.Y == 0 ? 20 : -20);
        RectTransform.Place(obj.AddComponent<RectTransform>(), corner, inset, new Vector2(400, 300));
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }
}
