/*
 * Checks keyboard focus and editing in TextInput. Frame queues typed text and key presses in the
 * input system, runs one step and lifts the keys, so each call stands for one frame of typing.
 * Focus comes from a pointer down, Focus() or Tab, and UiSystem holds the focused field that
 * receives the keyboard. The tests then compare the text, the caret and the values reported by
 * ValueChanged or EndEdit.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Input;
using Dohyo.Engine.Ui;

namespace Dohyo.Engine.Tests.Ui;

public class TextEntryTests
{
    /// <summary>
    /// The keys are lifted after the step, so the same key counts as a new press in the next call.
    /// </summary>
    private static void Frame(UiFixture ui, string typed = "", params Key[] keys)
    {
        ui.Context.Input.Type(typed);
        foreach (var key in keys)
        {
            ui.Context.Input.SetKey(key, true);
        }

        ui.Step();
        foreach (var key in keys)
        {
            ui.Context.Input.SetKey(key, false);
        }
    }

    [Fact]
    public void A_pointer_down_focuses_the_field_and_the_keyboard_types_into_it()
    {
        using var ui = new UiFixture();
        var email = ui.Add<TextInput>("email", 0f, 0f, 300f, 60f);
        var changes = new List<string>();
        email.ValueChanged.AddListener(changes.Add);

        // With no field focused the text is dropped, not kept for a field that gains focus later.
        Frame(ui, "ignored");
        Assert.Equal("", email.Text);

        ui.Tap(10f, 10f);
        Assert.True(email.IsFocused);
        Assert.Same(email, ui.Ui.Focused);

        // Left moves the caret from 3 to 2, so the c lands inside to make abcd. Backspace at the
        // end leaves abc and Delete at the start leaves bc. The final Backspace at position 0
        // removes nothing, so it adds no entry to the changes.
        Frame(ui, "abd");
        Frame(ui, "", Key.Left);
        Assert.Equal(2, email.CaretPosition);
        Frame(ui, "c");
        Frame(ui, "", Key.End);
        Frame(ui, "", Key.Backspace);
        Frame(ui, "", Key.Home);
        Frame(ui, "", Key.Delete);
        Frame(ui, "", Key.Backspace);

        Assert.Equal("bc", email.Text);
        Assert.Equal(0, email.CaretPosition);
        Assert.Equal(["abd", "abcd", "abc", "bc"], changes);
    }

    [Fact]
    public void Enter_ends_the_edit_and_drops_the_focus_and_escape_is_left_to_the_game()
    {
        using var ui = new UiFixture();
        var code = ui.Add<TextInput>("code", 0f, 0f, 300f, 60f);
        var ended = new List<string>();
        code.EndEdit.AddListener(ended.Add);
        code.Focus();

        // Typed text and Escape arrive in one frame: the text is kept and the edit goes on.
        Frame(ui, "ABC1234", Key.Escape);
        Assert.True(code.IsFocused);
        Assert.Empty(ended);

        Frame(ui, "", Key.Enter);
        Assert.False(code.IsFocused);
        Assert.Null(ui.Ui.Focused);
        Assert.Equal(["ABC1234"], ended);
    }

    [Fact]
    public void Escape_reaches_the_game_while_a_field_has_focus()
    {
        using var ui = new UiFixture();
        var field = ui.Add<TextInput>("f", 0f, 0f, 300f, 60f);
        var sawBack = false;
        new SceneObject("reader").AddComponent<BackReader>().Seen = () => sawBack = true;
        field.Focus();

        Frame(ui, "", Key.Escape);

        Assert.True(sawBack);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void Tab_moves_the_focus_to_the_next_field_in_draw_order_and_wraps()
    {
        using var ui = new UiFixture();
        var first = ui.Add<TextInput>("first", 0f, 0f, 300f, 60f);
        var hidden = ui.Add<TextInput>("hidden", 0f, 100f, 300f, 60f);
        var last = ui.Add<TextInput>("last", 0f, 200f, 300f, 60f);
        // The inactive field sits between the other two, so Tab must skip it.
        hidden.SceneObject.SetActive(false);
        var ended = new List<string>();
        first.EndEdit.AddListener(ended.Add);
        first.Focus();

        // The typed character reaches the first field before Tab moves the focus, which is why its
        // EndEdit reports x.
        Frame(ui, "x", Key.Tab);
        Assert.Same(last, ui.Ui.Focused);
        Assert.Equal(["x"], ended);

        Frame(ui, "", Key.Tab);
        Assert.Same(first, ui.Ui.Focused);
    }

    [Fact]
    public void A_pointer_down_elsewhere_ends_the_edit_and_a_hidden_field_loses_the_focus()
    {
        using var ui = new UiFixture();
        var field = ui.Add<TextInput>("f", 0f, 0f, 300f, 60f);
        var ended = 0;
        field.EndEdit.AddListener(_ => ended++);

        ui.Tap(10f, 10f);
        ui.Tap(1000f, 1000f);
        Assert.Null(ui.Ui.Focused);

        field.Focus();
        // Hiding a focused field also ends its edit, which makes the second of the two counted
        // ends.
        field.SceneObject.SetActive(false);
        Frame(ui, "lost");

        Assert.Null(ui.Ui.Focused);
        Assert.Equal("", field.Text);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void A_non_interactable_field_cannot_take_the_focus()
    {
        using var ui = new UiFixture();
        var field = ui.Add<TextInput>("f", 0f, 0f, 300f, 60f);
        field.Interactable = false;

        // Both routes to focus are tried, the pointer and the direct call, and both must be
        // refused.
        ui.Ui.PointerDown(new Vector2(10f, 10f));
        field.Focus();

        Assert.Null(ui.Ui.Focused);
    }

    /// <summary>
    /// Stands in for game code that polls the back action in its own Update, to show that a focused
    /// field does not consume Escape.
    /// </summary>
    private sealed class BackReader : Component
    {
        public Action Seen { get; set; } = () => { };

        protected internal override void Update()
        {
            if (Context.Input.BackPressed)
            {
                Seen();
            }
        }
    }
}
