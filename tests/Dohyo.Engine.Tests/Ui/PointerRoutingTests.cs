/*
 * Checks which widget receives a pointer, which events it raises and in what order widgets are
 * drawn. Most tests build buttons through Recorded, drive UiSystem with pointer calls or
 * UiFixture.Tap, then compare both the returned widget and the recorded event list. PointerDown
 * returns what took the pointer, while PointerUp returns a widget when the press ends as a click
 * and null otherwise. Creation order matters throughout, because later siblings lie on top.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Engine.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>
    /// Each event appends its button's name and kind to one list, so comparing that list checks the
    /// order and the number of events together. The listeners are attached here first, ahead of
    /// whatever a test adds later.
    /// </summary>
    private static (Button Button, List<string> Events) Recorded(UiFixture ui, string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var events = new List<string>();
        var button = ui.Add<Button>(name, x, y, w, h, parent);
        button.Press.AddListener(() => events.Add($"{name}.press"));
        button.Release.AddListener(() => events.Add($"{name}.release"));
        button.Click.AddListener(() => events.Add($"{name}.click"));
        return (button, events);
    }

    [Fact]
    public void The_later_sibling_lies_on_top_and_takes_the_click_alone()
    {
        using var ui = new UiFixture();
        var (under, underEvents) = Recorded(ui, "under", 0f, 0f, 200f, 200f);
        var (over, overEvents) = Recorded(ui, "over", 100f, 100f, 200f, 200f);

        // (150, 150) lies in the overlap of both buttons, while (50, 50) lies in the lower one
        // alone.
        Assert.Same(over, ui.Tap(150f, 150f));
        Assert.Same(under, ui.Tap(50f, 50f));

        Assert.Equal(["over.press", "over.release", "over.click"], overEvents);
        Assert.Equal(["under.press", "under.release", "under.click"], underEvents);
    }

    [Fact]
    public void A_child_lies_over_its_parent_and_a_higher_sort_order_canvas_over_both()
    {
        using var ui = new UiFixture();
        var (parent, _) = Recorded(ui, "parent", 0f, 0f, 400f, 400f);
        var (child, _) = Recorded(ui, "child", 0f, 0f, 100f, 100f, parent.SceneObject);
        Assert.Same(child, ui.Tap(50f, 50f));
        Assert.Same(parent, ui.Tap(200f, 200f));

        // Neither canvas has been given a sort order at this point, so the overlay wins as the
        // canvas created later. Setting -1 below puts it under the fixture's canvas, and the child
        // gets the tap again.
        var topObject = new SceneObject("top canvas");
        var top = topObject.AddComponent<Canvas>();
        var (overlay, _) = Recorded(ui, "overlay", 0f, 0f, 300f, 300f, topObject);
        Assert.Same(overlay, ui.Tap(50f, 50f));

        top.SortOrder = -1;
        Assert.Same(child, ui.Tap(50f, 50f));
    }

    [Fact]
    public void A_blocker_swallows_everything_below_it_but_not_what_lies_above()
    {
        using var ui = new UiFixture();
        var (below, belowEvents) = Recorded(ui, "below", 0f, 0f, 200f, 200f);
        // The blocker is given no placement, yet it takes the point at (50, 50). Its place between
        // the two buttons in creation order decides that it covers the first and not the second.
        var blocker = new SceneObject("blocker", ui.CanvasObject).AddComponent<Blocker>();
        var (above, aboveEvents) = Recorded(ui, "above", 1000f, 500f, 100f, 100f);

        Assert.Same(blocker, ui.Ui.PointerDown(new Vector2(50f, 50f)));
        // The blocker took the pointer down but is not something to click, so the release reports
        // null.
        Assert.Null(ui.Ui.PointerUp(new Vector2(50f, 50f)));
        Assert.Empty(belowEvents);
        Assert.False(below.IsPressed);

        Assert.Same(above, ui.Tap(1050f, 550f));
        Assert.Equal(["above.press", "above.release", "above.click"], aboveEvents);

        blocker.SceneObject.SetActive(false);
        Assert.Same(below, ui.Tap(50f, 50f));
    }

    /// <summary>
    /// These strings select the case in the switch below. The canvas case is its default branch, so
    /// a name added here without its own case would disable the canvas.
    /// </summary>
    public static TheoryData<string> WaysToSwitchOff => ["object inactive", "parent inactive", "component disabled", "canvas disabled"];

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void A_switched_off_widget_takes_no_input_and_is_not_drawn(string how)
    {
        using var ui = new UiFixture();
        var (under, _) = Recorded(ui, "under", 0f, 0f, 200f, 200f);
        var panel = new SceneObject("panel", ui.CanvasObject);
        var (over, overEvents) = Recorded(ui, "over", 0f, 0f, 200f, 200f, panel);
        switch (how)
        {
            case "object inactive": over.SceneObject.SetActive(false); break;
            case "parent inactive": panel.SetActive(false); break;
            case "component disabled": over.Enabled = false; break;
            default: ui.Canvas.Enabled = false; break;
        }

        // DrawList is read after a step, so that it reflects the switch-off made above.
        ui.Step();
        var taken = ui.Tap(100f, 100f);

        Assert.Empty(overEvents);
        Assert.DoesNotContain(over, ui.Ui.DrawList);
        Assert.False(over.IsVisible);
        if (how == "canvas disabled")
        {
            // Disabling the canvas takes the lower button away as well, so nothing is hit or
            // drawn. In the other cases the input falls through to the lower button.
            Assert.Null(taken);
            Assert.Empty(ui.Ui.DrawList);
        }
        else
        {
            Assert.Same(under, taken);
            Assert.Contains(under, ui.Ui.DrawList);
        }
    }

    [Fact]
    public void Releasing_off_the_button_releases_it_without_a_click()
    {
        using var ui = new UiFixture();
        var (button, events) = Recorded(ui, "b", 0f, 0f, 100f, 100f);

        ui.Ui.PointerDown(new Vector2(50f, 50f));
        Assert.True(button.IsPressed);
        ui.Ui.PointerMove(new Vector2(500f, 500f));
        // The release point is off the button, so the press ends with a release event but no
        // click, and null is returned.
        Assert.Null(ui.Ui.PointerUp(new Vector2(500f, 500f)));

        Assert.Equal(["b.press", "b.release"], events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_press_on_one_button_and_a_release_on_another_clicks_neither()
    {
        using var ui = new UiFixture();
        var (_, firstEvents) = Recorded(ui, "first", 0f, 0f, 100f, 100f);
        var (_, secondEvents) = Recorded(ui, "second", 200f, 0f, 100f, 100f);

        ui.Ui.PointerDown(new Vector2(50f, 50f));
        // A click needs press and release on the same button. The second button sees no event, not
        // even a release, because the press belonged to the first.
        Assert.Null(ui.Ui.PointerUp(new Vector2(250f, 50f)));

        Assert.Equal(["first.press", "first.release"], firstEvents);
        Assert.Empty(secondEvents);
    }

    [Fact]
    public void A_picture_inside_a_button_passes_the_click_to_the_button_and_a_label_lets_it_through()
    {
        using var ui = new UiFixture();
        var (button, events) = Recorded(ui, "b", 0f, 0f, 200f, 200f);
        var icon = ui.Add<Picture>("icon", 0f, 0f, 50f, 50f, button.SceneObject);
        ui.Add<Label>("text", 0f, 0f, 200f, 200f, button.SceneObject);

        // The hit test reports the topmost target itself, here the icon, whereas the press is
        // handed up to the button that contains it. The label covers the whole button but is
        // passed over by the hit test, as the point at (150, 150) shows.
        Assert.Same(icon, ui.Ui.HitTest(new Vector2(10f, 10f)));
        Assert.Same(button, ui.Ui.HitTest(new Vector2(150f, 150f)));
        Assert.Same(button, ui.Tap(10f, 10f));
        Assert.Equal(["b.press", "b.release", "b.click"], events);
    }

    [Fact]
    public void A_non_interactable_button_swallows_the_pointer_without_any_event()
    {
        using var ui = new UiFixture();
        var (under, underEvents) = Recorded(ui, "under", 0f, 0f, 100f, 100f);
        var (over, overEvents) = Recorded(ui, "over", 0f, 0f, 100f, 100f);
        // A button that is not interactable still counts as a target. It shields the one beneath
        // it, so neither list gets an entry.
        over.Interactable = false;

        Assert.Same(over, ui.Ui.PointerDown(new Vector2(50f, 50f)));
        Assert.Null(ui.Ui.PointerUp(new Vector2(50f, 50f)));

        Assert.Empty(overEvents);
        Assert.Empty(underEvents);
        Assert.False(under.IsPressed);
    }

    [Fact]
    public void Hiding_a_held_button_ends_the_press_without_a_release()
    {
        using var ui = new UiFixture();
        var (button, events) = Recorded(ui, "b", 0f, 0f, 100f, 100f);

        ui.Ui.PointerDown(new Vector2(50f, 50f));
        // Hiding drops the press at once, without waiting for a step. Showing the button again
        // before the pointer goes up must not revive it, so the later release finds nothing to
        // click.
        button.SceneObject.SetActive(false);
        Assert.False(button.IsPressed);
        Assert.Null(ui.Ui.PressedBy(0));
        button.SceneObject.SetActive(true);
        Assert.Null(ui.Ui.PointerUp(new Vector2(50f, 50f)));

        Assert.Equal(["b.press"], events);
    }

    [Fact]
    public void Two_pointers_hold_two_buttons_at_once()
    {
        using var ui = new UiFixture();
        var (shield, shieldEvents) = Recorded(ui, "shield", 0f, 0f, 100f, 100f);
        var (_, punchEvents) = Recorded(ui, "punch", 200f, 0f, 100f, 100f);

        // Presses are tracked per pointer id. Pointer 1 completes a whole tap on the second button
        // while pointer 0 keeps holding the first.
        ui.Ui.PointerDown(new Vector2(50f, 50f), pointerId: 0);
        ui.Tap(250f, 50f, pointerId: 1);
        Assert.True(shield.IsPressed);
        ui.Ui.PointerUp(new Vector2(50f, 50f), pointerId: 0);

        Assert.Equal(["shield.press", "shield.release", "shield.click"], shieldEvents);
        Assert.Equal(["punch.press", "punch.release", "punch.click"], punchEvents);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_run()
    {
        using var ui = new UiFixture();
        var (button, events) = Recorded(ui, "b", 0f, 0f, 100f, 100f);
        // Registered between the recording listener and the last one, so the expected list proves
        // that the handlers on both sides of the exception ran.
        button.Click.AddListener(() => throw new InvalidOperationException("boom"));
        button.Click.AddListener(() => events.Add("after"));

        ui.Tap(50f, 50f);

        Assert.Equal(["b.press", "b.release", "b.click", "after"], events);
        Assert.Contains(ui.Context.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Screen_points_are_mapped_through_the_canvas_scale()
    {
        using var ui = new UiFixture();
        ui.Ui.ScreenSize = new Vector2(960f, 540f);
        var (button, _) = Recorded(ui, "b", 1000f, 500f, 100f, 100f);

        // At half scale the screen point (1050, 550) is (2100, 1100) in canvas units and misses.
        // (525, 275) becomes (1050, 550), the button's centre.
        Assert.Null(ui.Tap(1050f, 550f));
        Assert.Same(button, ui.Tap(525f, 275f));
    }

    [Fact]
    public void The_draw_list_runs_back_to_front_in_tree_order()
    {
        using var ui = new UiFixture();
        var back = ui.Add<Picture>("back", 0f, 0f, 10f, 10f);
        var text = ui.Add<Label>("text", 0f, 0f, 10f, 10f, back.SceneObject);
        var front = ui.Add<Picture>("front", 0f, 0f, 10f, 10f);
        var overlay = new SceneObject("overlay");
        // The higher sort order draws this canvas after the whole of the first one. Within a
        // canvas the walk is depth first, so the label inside the first picture comes before that
        // picture's next sibling.
        overlay.AddComponent<Canvas>().SortOrder = 5;
        var top = ui.Add<Label>("top", 0f, 0f, 10f, 10f, overlay);

        ui.Step();

        Assert.Equal<Widget>([back, text, front, top], ui.Ui.DrawList);
    }
}
