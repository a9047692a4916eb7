using Tandem.Engine.Tests.Core;
using Tandem.Engine.UI;

namespace Tandem.Engine.Tests.UI;

/// <summary>
/// The menus without a pointer: a page of a 2×2 grid of buttons, a volume slider under them and a back button,
/// with a box that can cover it all. The arrows move the focus to the nearest control that way, Enter presses
/// it, Escape presses the page's cancel control, a box takes the focus from what it covers, and a pointer press
/// hides the focus.
/// </summary>
public sealed class FocusTests
{
    private sealed class Page
    {
        public GameEngine Engine = null!;
        public Dictionary<string, Selectable> Controls = new();
        public GameObject Box = null!;
        public List<string> Clicks = new();

        public void Press(Key key)
        {
            Engine.Input.PressKey(key);
            Engine.Tick(TestScenes.Frame60);
            Engine.Input.ReleaseKey(key);
            Engine.Tick(TestScenes.Frame60);
        }

        public string? Focused => Engine.Ui.Focused?.GameObject.Name;
    }

    private static Page Build()
    {
        var page = new Page();
        page.Engine = TestScenes.Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            void Add(string name, Vector2 at, Selectable control)
            {
                var obj = s.CreateObject(name, canvas.Transform);
                RectTransform.Place(obj.AddComponent<RectTransform>(), new Vector2(0.5f, 0), at, new Vector2(300, 120));
                obj.AddComponent<Image>();
                obj.AddComponent(control);
                page.Controls[name] = control;
                if (control is Button b) b.OnClick += () => page.Clicks.Add(name);
                if (control is Toggle t) t.OnValueChanged += on => page.Clicks.Add(name + (on ? " on" : " off"));
            }
            Add("A", new Vector2(-200, 300), new Button());
            Add("B", new Vector2(200, 300), new Button());
            Add("C", new Vector2(-200, 500), new Toggle());
            Add("D", new Vector2(200, 500), new Button { Interactable = false });
            Add("Volume", new Vector2(0, 700), new Slider());
            Add("Skipped", new Vector2(0, 850), new Button { Navigable = false });
            Add("Back", new Vector2(0, 1000), new Button { IsCancel = true });

            page.Box = s.CreateObject("Box", canvas.Transform);
            RectTransform.Stretch(page.Box.AddComponent<RectTransform>());
            page.Box.AddComponent(new Image { BlocksPointer = true });
            var yes = s.CreateObject("Yes", page.Box.Transform);
            RectTransform.Place(yes.AddComponent<RectTransform>(), new Vector2(0.5f, 0), new Vector2(-200, 1300), new Vector2(300, 120));
            yes.AddComponent(new Button()).OnClick += () => page.Clicks.Add("Yes");
            var no = s.CreateObject("No", page.Box.Transform);
            RectTransform.Place(no.AddComponent<RectTransform>(), new Vector2(0.5f, 0), new Vector2(200, 1300), new Vector2(300, 120));
            no.AddComponent(new Button { IsCancel = true, DefaultFocus = true }).OnClick += () => page.Clicks.Add("No");
            page.Box.SetActive(false);
        });
        return page;
    }

    [Theory]
    // The keys pressed one after another, then where the focus is and what was pressed, in order.
    [InlineData(new[] { Key.Down }, "A", "")]
    [InlineData(new[] { Key.Down, Key.MenuRight }, "B", "")]
    [InlineData(new[] { Key.Down, Key.Down }, "C", "")]
    // D is not interactable: down from B goes to the nearer slider (a step aside costs double) rather than to C.
    [InlineData(new[] { Key.Down, Key.MenuRight, Key.Down }, "Volume", "")]
    // The button under the slider is not navigable: it is passed over.
    [InlineData(new[] { Key.Down, Key.Down, Key.Down, Key.Down }, "Back", "")]
    // Nothing lies past the edges: the focus stays.
    [InlineData(new[] { Key.Down, Key.Up, Key.MenuLeft }, "A", "")]
    [InlineData(new[] { Key.Down, Key.Submit }, "A", "A")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Submit, Key.Submit }, "C", "C off,C on")]
    // Escape presses the cancel control wherever the focus is, even before any move.
    [InlineData(new[] { Key.Back }, null, "Back")]
    [InlineData(new[] { Key.Down, Key.MenuRight, Key.Back }, "B", "Back")]
    public void TheKeysMoveTheFocusAndPressWhatItIsOn(Key[] keys, string? focused, string clicks)
    {
        var page = Build();
        foreach (var key in keys) page.Press(key);

        Assert.Equal(focused, page.Focused);
        Assert.Equal(clicks, string.Join(',', page.Clicks));
        if (focused is not null) Assert.True(page.Controls[focused].IsFocused);
    }

    [Fact]
    public void LeftAndRightStepAFocusedSliderByTenths()
    {
        var page = Build();
        var volume = (Slider)page.Controls["Volume"];
        var heard = new List<float>();
        volume.OnValueChanged += heard.Add;
        page.Press(Key.Down);
        page.Press(Key.Down);
        page.Press(Key.Down);
        Assert.Equal("Volume", page.Focused);

        page.Press(Key.MenuLeft);
        page.Press(Key.MenuLeft);
        page.Press(Key.MenuRight);
        // Full is as far as it goes.
        page.Press(Key.MenuRight);
        page.Press(Key.MenuRight);

        Assert.Equal("Volume", page.Focused);
        Assert.Equal(new[] { 0.9f, 0.8f, 0.9f, 1f }, heard.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void ABoxTakesTheFocusFromThePageBeneathAndGivesItBack()
    {
        var page = Build();
        page.Press(Key.Down);
        page.Press(Key.MenuRight);
        Assert.Equal("B", page.Focused);

        page.Box.SetActive(true);
        page.Engine.Tick(TestScenes.Frame60);
        // The box's marked answer takes the focus; the page beneath is out of reach.
        Assert.Equal("No", page.Focused);
        page.Press(Key.Up);
        Assert.Equal("No", page.Focused);
        page.Press(Key.MenuLeft);
        Assert.Equal("Yes", page.Focused);
        page.Press(Key.Back);
        Assert.Equal("No", string.Join(',', page.Clicks));

        page.Box.SetActive(false);
        page.Engine.Tick(TestScenes.Frame60);
        Assert.Equal("A", page.Focused);
    }

    [Fact]
    public void APointerPressHidesTheFocusAndTheNextKeyBringsItBack()
    {
        var page = Build();
        page.Press(Key.Down);
        page.Press(Key.MenuRight);
        page.Engine.Input.PointerDown(0, new Vector2(10, 10));
        page.Engine.Tick(TestScenes.Frame60);
        page.Engine.Input.PointerUp(0, new Vector2(10, 10));
        page.Engine.Tick(TestScenes.Frame60);
        Assert.Null(page.Focused);
        Assert.False(page.Controls["B"].IsFocused);

        page.Press(Key.Submit);
        Assert.Empty(page.Clicks);
        page.Press(Key.Down);
        Assert.Equal("A", page.Focused);
    }
}
