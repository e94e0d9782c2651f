/*
 * Checks that ActionButtons finds a button's action from the name of the method bound to it, not
 * from its caption or position. The tests bind handlers to a button's Click, Press or Release
 * event and ask ActionFor for the result. A last test ties the table of operations to the default
 * key map.
 */
using Dohyo.Desktop.Input;
using Dohyo.Engine.Ui;

namespace Dohyo.Desktop.Tests.Input;

public class ActionButtonsTests
{
    /// <summary>
    /// The bodies are empty because ActionFor only has to recognise the method names. These must
    /// match the names the game's layouts bind, odd spellings such as OnClickShildRelese included.
    /// </summary>
    private sealed class Handlers
    {
        public void OnClickPunchButton()
        {
        }

        public void OnClickKickButton()
        {
        }

        public void OnClickShieldButton()
        {
        }

        public void OnClickShildRelese()
        {
        }

        public void OnShieldClick()
        {
        }

        public void OnShieldUnselected()
        {
        }

        public void OnClickGrabButton()
        {
        }

        public void OnClickReleaseButton()
        {
        }

        public void OnClickGrabPunchButton()
        {
        }

        public void OnClickGrabAndThrowButton()
        {
        }

        public void OnClickPauseButton()
        {
        }
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method.
    /// </summary>
    public enum Bound
    {
        Click,
        Press,
        Release,
    }

    /// <summary>
    /// Shield is held down, so its press and release handlers both lead to the same action. Pause
    /// is a real button but no fighting action, hence None.
    /// </summary>
    [Theory]
    [InlineData(nameof(Handlers.OnClickPunchButton), Bound.Click, InputAction.Punch)]
    [InlineData(nameof(Handlers.OnClickKickButton), Bound.Click, InputAction.Kick)]
    [InlineData(nameof(Handlers.OnClickShieldButton), Bound.Press, InputAction.Shield)]
    [InlineData(nameof(Handlers.OnClickShildRelese), Bound.Release, InputAction.Shield)]
    [InlineData(nameof(Handlers.OnShieldClick), Bound.Press, InputAction.Shield)]
    [InlineData(nameof(Handlers.OnShieldUnselected), Bound.Release, InputAction.Shield)]
    [InlineData(nameof(Handlers.OnClickGrabButton), Bound.Click, InputAction.Grab)]
    [InlineData(nameof(Handlers.OnClickReleaseButton), Bound.Click, InputAction.Release)]
    [InlineData(nameof(Handlers.OnClickGrabPunchButton), Bound.Click, InputAction.GrabPunch)]
    [InlineData(nameof(Handlers.OnClickGrabAndThrowButton), Bound.Click, InputAction.GrabAndThrow)]
    [InlineData(nameof(Handlers.OnClickPauseButton), Bound.Click, InputAction.None)]
    public void Action_buttons_are_known_by_the_handler_the_layout_bound_to_them(string operation, Bound bound, InputAction action)
    {
        var handlers = new Handlers();
        // Binds by name, so the delegate's method carries exactly the name under test; a name that
        // Handlers lacks would throw here.
        var handler = (Action)Delegate.CreateDelegate(typeof(Action), handlers, operation);
        var button = new Button();
        (bound switch { Bound.Click => button.Click, Bound.Press => button.Press, _ => button.Release }).AddListener(handler);

        Assert.Equal(action, ActionButtons.ActionFor(button));
    }

    [Fact]
    public void A_button_with_no_handler_or_only_a_lambda_is_no_action_button()
    {
        var handlers = new Handlers();
        var button = new Button();
        Assert.Equal(InputAction.None, ActionButtons.ActionFor(button));

        // The lambda calls the punch handler, but the delegate's method is the lambda itself, so
        // its name matches no operation. Binding a layout's action button this way would cost it
        // its action.
        button.Click.AddListener(() => handlers.OnClickPunchButton());
        Assert.Equal(InputAction.None, ActionButtons.ActionFor(button));
    }

    [Fact]
    public void Every_action_of_the_bar_has_a_key_for_its_operations()
    {
        // An operation added to the table without a default key fails here.
        Assert.All(ActionButtons.Operations, o => Assert.False(string.IsNullOrEmpty(KeyMap.Default.CaptionOf(o.Action)), $"{o.Action} has no key"));
    }
}
