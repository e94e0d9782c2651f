/*
 * Checks that UiEvent and UiEvent<T> can report the method names of their listeners as well as
 * call them. Handler supplies named methods that record each call, and the tests add, remove and
 * invoke them, then read Operations or IsBoundTo. Names come out in the order of registration.
 */
using Dohyo.Engine.Ui;

namespace Dohyo.Engine.Tests.Ui;

public class UiEventTests
{
    private sealed class Handler
    {
        public List<string> Calls { get; } = [];

        public void OnClickPunchButton() => Calls.Add("punch");

        public void OnClickKickButton() => Calls.Add("kick");

        public void OnSoundToggle(bool on) => Calls.Add($"sound {on}");
    }

    [Fact]
    public void An_event_names_the_operations_bound_to_it_as_method_groups_in_order()
    {
        var handler = new Handler();
        var click = new UiEvent();
        click.AddListener(handler.OnClickPunchButton);
        click.AddListener(handler.OnClickKickButton);

        Assert.Equal(["OnClickPunchButton", "OnClickKickButton"], click.Operations);
        Assert.True(click.IsBoundTo("OnClickKickButton"));
        // The match is exact, so a different case is not found.
        Assert.False(click.IsBoundTo("onclickkickbutton"));
        Assert.False(click.IsBoundTo("OnClickGrabButton"));

        click.RemoveListener(handler.OnClickPunchButton);
        Assert.Equal(["OnClickKickButton"], click.Operations);
        click.RemoveAllListeners();
        Assert.Empty(click.Operations);
    }

    [Fact]
    public void A_combined_handler_names_each_of_its_operations_and_a_lambda_names_none_of_them()
    {
        var handler = new Handler();
        var click = new UiEvent();
        // The cast gives the first method group a delegate type, without which + would not
        // compile. The combined delegate counts as two operations, and the lambda below brings the
        // total to 3.
        click.AddListener((Action)handler.OnClickPunchButton + handler.OnClickKickButton);
        click.AddListener(() => handler.OnClickPunchButton());

        Assert.Equal(3, click.Operations.Count);
        Assert.Equal(["OnClickPunchButton", "OnClickKickButton"], click.Operations.Take(2));
        // The lambda calls the method but is a method of its own, so it does not report the name
        // of the one it calls.
        Assert.NotEqual("OnClickPunchButton", click.Operations[2]);

        click.Invoke();
        Assert.Equal(["punch", "kick", "punch"], handler.Calls);
    }

    [Fact]
    public void A_value_event_names_its_operations_too()
    {
        var handler = new Handler();
        var changed = new UiEvent<bool>();
        changed.AddListener(handler.OnSoundToggle);

        Assert.True(changed.IsBoundTo("OnSoundToggle"));
        changed.RemoveListener(handler.OnSoundToggle);
        Assert.False(changed.IsBoundTo("OnSoundToggle"));
    }
}
