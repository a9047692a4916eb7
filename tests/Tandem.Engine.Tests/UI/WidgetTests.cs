/*
 * Drives widgets directly through Click and their properties, without pointer input. Widget builds
 * a one-object scene around the requested component, and the tests compare the events raised or
 * the values read back. Only the tint test needs Ticks, because the button's colour is brought up
 * to date by the running engine.
 */
using Tandem.Engine.Tests.Core;
using Tandem.Engine.UI;

namespace Tandem.Engine.Tests.UI;

/// <summary>Buttons, toggles and images as scripts and bots drive them.</summary>
public sealed class WidgetTests
{
    [Fact]
    public void Click_presses_an_interactable_button_and_does_nothing_otherwise()
    {
        var button = Widget<Button>();
        var heard = new List<string>();
        button.OnPointerDown += () => heard.Add("down");
        button.OnPointerUp += () => heard.Add("up");
        button.OnClick += () => heard.Add("click");

        button.Click();
        Assert.Equal(["down", "up", "click"], heard);

        heard.Clear();
        button.Interactable = false;
        button.Click();
        // Interactable is restored first, so the second silent click is down to the inactive
        // object alone.
        button.Interactable = true;
        button.GameObject.SetActive(false);
        button.Click();
        Assert.Empty(heard);
    }

    /// <summary>
    /// The toggle starts on, so two clicks report false, then true. Setting IsOn to the value it
    /// already has reports nothing, nor does a click while it is not interactable.
    /// </summary>
    [Fact]
    public void A_toggle_flips_on_click_and_reports_each_change_once()
    {
        var toggle = Widget<Toggle>();
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;

        toggle.Click();
        toggle.Click();
        toggle.IsOn = true;
        toggle.Interactable = false;
        toggle.Click();

        Assert.Equal([false, true], changes);
        Assert.True(toggle.IsOn);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(1f, 1f)]
    public void Fill_amount_is_clamped_to_zero_to_one(float written, float read)
    {
        var image = Widget<Image>();

        image.FillAmount = written;

        Assert.Equal(read, image.FillAmount);
    }

    [Fact]
    public void A_button_tints_its_image_from_its_colour_block()
    {
        var button = Widget<Button>();
        var engine = button.Engine;
        // With no fade time a single Tick reaches the target colour; a longer fade would leave the
        // tint part way.
        var block = ColorBlock.Default with { FadeDuration = 0f, DisabledColor = new Color(0.2f, 0.2f, 0.2f, 1f) };
        button.Colors = block;
        engine.Tick(TestScenes.Frame60);
        Near(block.NormalColor, button.CurrentTint);
        Assert.Same(button.GetComponent<Image>(), button.TargetGraphic);

        button.Interactable = false;
        engine.Tick(TestScenes.Frame60);
        Near(block.DisabledColor, button.CurrentTint);
    }

    /// <summary>
    /// Compares the four channels together as one distance, leaving room for float rounding.
    /// </summary>
    private static void Near(Color expected, Color actual) =>
        Assert.True(Vector4.Distance(expected.ToVector4(), actual.ToVector4()) < 1e-5f, $"expected {expected}, got {actual}");

    private static T Widget<T>() where T : Behaviour, new()
    {
        T? widget = null;
        TestScenes.Load(s =>
        {
            var obj = s.CreateObject("widget");
            obj.AddComponent<RectTransform>();
            obj.AddComponent<Image>();
            // Looks for an existing component first, so Widget<Image> returns the image added
            // above instead of adding a second one.
            widget = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        });
        return widget!;
    }
}
