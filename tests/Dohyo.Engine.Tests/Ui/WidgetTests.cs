/*
 * Checks the state, events and derived geometry of the single widgets: toggles, button tints, text
 * inputs, sliders, dropdowns and joysticks. Each test places a widget with UiFixture.Add, changes
 * it by pointer, by typed text or by its properties, and reads the result back at once. Listeners
 * collect the reported values, so the expected lists also show which changes must stay silent.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Engine.Tests.Ui;

public class WidgetTests
{
    [Fact]
    public void A_click_flips_a_toggle_and_reports_each_change()
    {
        using var ui = new UiFixture();
        var toggle = ui.Add<Toggle>("terms", 0f, 0f, 50f, 50f);
        var seen = new List<bool>();
        toggle.ValueChanged.AddListener(seen.Add);

        ui.Tap(25f, 25f);
        ui.Tap(25f, 25f);
        // The second tap has already switched the toggle off, so this assignment changes nothing
        // and reports nothing. The next line does change the state but skips the event.
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], seen);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_toggles_checkmark_is_shown_exactly_while_it_is_on()
    {
        using var ui = new UiFixture();
        var toggle = ui.Add<Toggle>("sound", 0f, 0f, 50f, 50f);
        var tick = ui.Add<Picture>("tick", 0f, 0f, 50f, 50f, toggle.SceneObject);
        // Assigning the checkmark applies the current state at once, so it is disabled without
        // waiting for a click.
        toggle.Checkmark = tick;
        Assert.False(tick.Enabled);

        ui.Tap(25f, 25f);
        Assert.True(tick.Enabled);
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(tick.Enabled);
    }

    [Fact]
    public void A_buttons_picture_is_tinted_by_its_pressed_and_disabled_state()
    {
        using var ui = new UiFixture();
        var button = ui.Add<Button>("b", 0f, 0f, 100f, 100f);
        // The picture sits on the button's own object, which is where the button finds the picture
        // to tint.
        var face = button.AddComponent<Picture>();
        face.Color = new UiColor(1f, 0.5f, 0f);
        button.PressedTint = new UiColor(0.5f, 0.5f, 0.5f);
        button.DisabledTint = new UiColor(1f, 1f, 1f, 0.25f);

        Assert.Equal(face.Color, face.DrawColor);
        ui.Ui.PointerDown(new Vector2(50f, 50f));
        // The tint multiplies each channel: 1 × 0.5, 0.5 × 0.5 and 0 × 0.5. The picture's own
        // Color stays as it was set.
        Assert.Equal(new UiColor(0.5f, 0.25f, 0f), face.DrawColor);
        // Disabling the held button also ends its press, and the disabled tint replaces the
        // pressed one. Its alpha of 0.25 multiplies the picture's alpha of 1.
        button.Interactable = false;
        Assert.Equal(new UiColor(1f, 0.5f, 0f, 0.25f), face.DrawColor);
        Assert.False(button.IsPressed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_toggle_group_keeps_at_most_one_on(bool allowSwitchOff)
    {
        using var ui = new UiFixture();
        var group = new SceneObject("group", ui.CanvasObject).AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[3];
        for (var i = 0; i < toggles.Length; i++)
        {
            toggles[i] = ui.Add<Toggle>($"t{i}", i * 100f, 0f, 50f, 50f);
            toggles[i].Group = group;
        }

        var offs = 0;
        // Counts the times the first toggle reports going off. It is not tapped again, so the
        // single count comes from the group switching it off when the second one is chosen.
        toggles[0].ValueChanged.AddListener(on => offs += on ? 0 : 1);
        ui.Tap(25f, 25f);
        ui.Tap(125f, 25f);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.Equal(1, offs);
        Assert.Same(toggles[1], group.ActiveToggle);

        // a click on the toggle that is on: it stays on unless the group lets it go
        ui.Tap(125f, 25f);
        Assert.Equal(!allowSwitchOff, toggles[1].IsOn);
        Assert.Equal(allowSwitchOff, !group.AnyTogglesOn());
    }

    /// <summary>
    /// Characters that do not fit are dropped one by one and the rest is kept. A minus counts at
    /// the start alone, so -12-3x4 becomes -1234, and a second decimal point is skipped, so -1.5.2
    /// becomes -1.52. The PIN loses its letter and shows four stars for four digits.
    /// </summary>
    [Theory]
    [InlineData(TextContentType.Password, "s3cret!", "*******")]
    [InlineData(TextContentType.Pin, "12a34", "****")]
    [InlineData(TextContentType.Standard, "plain text", "plain text")]
    [InlineData(TextContentType.IntegerNumber, "-12-3x4", "-1234")]
    [InlineData(TextContentType.DecimalNumber, "-1.5.2", "-1.52")]
    [InlineData(TextContentType.Alphanumeric, "ab c_1", "abc1")]
    [InlineData(TextContentType.EmailAddress, "a b@c.d", "ab@c.d")]
    public void Typed_text_is_filtered_by_content_type_and_masked_for_passwords(TextContentType type, string typed, string display)
    {
        using var ui = new UiFixture();
        var input = ui.Add<TextInput>("field", 0f, 0f, 300f, 60f);
        input.ContentType = type;
        input.Focus();

        ui.Ui.TypeText(typed);

        Assert.Equal(display, input.DisplayText);
        // Masking changes what is shown and not what is stored: the lengths agree, and the stored
        // text holds no stars.
        Assert.Equal(display.Length, input.Text.Length);
        if (input.IsMasked)
        {
            Assert.DoesNotContain('*', input.Text);
        }
    }

    [Fact]
    public void The_character_limit_cuts_typing_and_assignment()
    {
        using var ui = new UiFixture();
        var input = ui.Add<TextInput>("field", 0f, 0f, 300f, 60f);
        input.CharacterLimit = 4;
        input.Text = "abcdef";
        Assert.Equal("abcd", input.Text);

        input.Text = "ab";
        input.Focus();
        // Two of the four places are taken, so x and y fit after ab and z is cut.
        ui.Ui.TypeText("xyz");
        Assert.Equal("abxy", input.Text);
    }

    /// <summary>
    /// Whole numbers are rounded and kept in range: 3.6 becomes 4 and 12 becomes 10. The last row
    /// has its minimum above its maximum; it must yield 1, where Math.Clamp would throw.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 7f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(-80f, 0f, false, -20.5f, -20.5f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    [InlineData(1f, 0f, false, 5f, 1f)]
    public void Slider_values_are_clamped_and_rounded_for_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiFixture();
        var slider = ui.Add<Slider>("s", 0f, 0f, 200f, 20f);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value, 5);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_along_the_track_and_reports_changes()
    {
        using var ui = new UiFixture();
        var slider = ui.Add<Slider>("s", 100f, 0f, 200f, 20f);
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.ValueChanged.AddListener(seen.Add);

        // The track runs from x = 100 to 300 for values 0 to 10, so 20 units of travel make one
        // step. 150 gives 2.5, which rounds to 2, and 159 gives 2.95, which rounds to 3.
        ui.Ui.PointerDown(new Vector2(150f, 10f));
        ui.Ui.PointerMove(new Vector2(159f, 10f));
        // The pointer is well below the track here, but the drag goes on and x alone counts: 160 /
        // 20 = 8.
        ui.Ui.PointerMove(new Vector2(260f, 300f));
        ui.Ui.PointerMove(new Vector2(900f, 10f));
        ui.Ui.PointerUp(new Vector2(900f, 10f));
        // The pointer is up by now, so this move adds no value.
        ui.Ui.PointerMove(new Vector2(100f, 10f));

        Assert.Equal([2f, 3f, 8f, 10f], seen);
        Assert.Equal(new Rect(100f, 0f, 200f, 20f), slider.FillCanvasRect);
    }

    [Fact]
    public void A_dropdown_opens_on_click_and_a_click_on_an_option_chooses_it()
    {
        using var ui = new UiFixture();
        var dropdown = ui.Add<Dropdown>("quality", 0f, 0f, 200f, 40f);
        dropdown.Options.AddRange(["Low", "Medium", "High"]);
        var (below, belowClicks) = (ui.Add<Button>("below", 0f, 80f, 200f, 40f), new List<int>());
        below.Click.AddListener(() => belowClicks.Add(1));
        var seen = new List<int>();
        dropdown.ValueChanged.AddListener(seen.Add);

        ui.Tap(100f, 20f);
        Assert.True(dropdown.IsOpen);
        Assert.Same(dropdown, ui.Ui.OpenDropdown);
        // The options are listed below the caption, each as tall as the dropdown: option 0 covers
        // y 40 to 80 and option 1 covers y 80 to 120, right over the other button.
        Assert.Equal(new Rect(0f, 80f, 200f, 40f), dropdown.GetOptionCanvasRect(1));

        // the open list lies over the button below
        Assert.Same(dropdown, ui.Tap(100f, 100f));
        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Medium", dropdown.CaptionText);
        Assert.Empty(belowClicks);
        Assert.Equal([1], seen);

        ui.Tap(100f, 20f);
        // While the list is open, the dropdown also takes a pointer down far outside it. That
        // closes the list and leaves the value alone.
        Assert.Same(dropdown, ui.Ui.PointerDown(new Vector2(1500f, 900f)));
        ui.Ui.PointerUp(new Vector2(1500f, 900f));
        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.Value);

        // An index past the end is limited to the last option, 2, and is reported as a change.
        dropdown.Value = 9;
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([1, 2], seen);
    }

    /// <summary>
    /// The centre is (100, 100) and the radius 100. Vertical is positive upwards although y grows
    /// downwards, so y = 50 reads 0.5. Longer drags are cut to length 1 with their direction kept,
    /// as the diagonal row shows. An offset of 5 is 0.05 of the radius, below the dead zone of 0.1,
    /// and reads 0.
    /// </summary>
    [Theory]
    [InlineData(150f, 100f, 0.5f, 0f)]
    [InlineData(100f, 50f, 0f, 0.5f)]
    [InlineData(400f, 100f, 1f, 0f)]
    [InlineData(100f, 400f, 0f, -1f)]
    [InlineData(100f + 300f, 100f - 300f, 0.70710677f, 0.70710677f)]
    [InlineData(105f, 100f, 0f, 0f)]
    public void The_joystick_reads_the_drag_from_its_centre_within_its_radius(float x, float y, float horizontal, float vertical)
    {
        using var ui = new UiFixture();
        var stick = ui.Add<Joystick>("stick", 0f, 0f, 200f, 200f);
        stick.DeadZone = 0.1f;

        ui.Ui.PointerDown(new Vector2(100f, 100f));
        ui.Ui.PointerMove(new Vector2(x, y));

        Assert.Equal(horizontal, stick.Horizontal, 5);
        Assert.Equal(vertical, stick.Vertical, 5);
        // The small margin over the radius of 100 allows for floating-point rounding on the
        // diagonal.
        Assert.True(stick.KnobOffset.Length() <= 100.001f);
        Assert.True(stick.IsHeld);

        ui.Ui.PointerUp(new Vector2(x, y));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.KnobOffset);
    }

    /// <summary>
    /// A vector longer than 1 is scaled back to the unit circle, so (1, 1) becomes (0.7071,
    /// 0.7071). NaN counts as 0, which leaves (0, -2) to be cut to (0, -1).
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.25f, 0.5f, -0.25f)]
    [InlineData(3f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(float.NaN, -2f, 0f, -1f)]
    public void Setting_the_joystick_directly_keeps_it_inside_the_unit_circle(float h, float v, float horizontal, float vertical)
    {
        using var ui = new UiFixture();
        var stick = ui.Add<Joystick>("stick", 0f, 0f, 200f, 200f);

        stick.SetValue(h, v);

        Assert.Equal(horizontal, stick.Horizontal, 5);
        Assert.Equal(vertical, stick.Vertical, 5);
        // The knob lives in canvas space, so the vertical sign flips: (0.5, -0.25) puts it at (50,
        // 25).
        Assert.Equal(new Vector2(horizontal, -vertical) * 100f, stick.KnobOffset);
    }

    [Fact]
    public void Hiding_a_held_joystick_returns_it_to_rest()
    {
        using var ui = new UiFixture();
        var stick = ui.Add<Joystick>("stick", 0f, 0f, 200f, 200f);
        ui.Ui.PointerDown(new Vector2(100f, 100f));
        ui.Ui.PointerMove(new Vector2(300f, 100f));
        Assert.Equal(1f, stick.Horizontal);

        // No pointer up is sent: deactivating the object must by itself clear the direction and
        // end the hold.
        stick.SceneObject.SetActive(false);

        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsHeld);
    }
}
