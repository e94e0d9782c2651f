using Dohyo.Engine.Ui;

namespace Dohyo.Game.Tests.Support;

/// <summary>
/// The driver's hands on a control the test already holds: clicks through the real pointer routing at its
/// centre, so whatever covers the control takes the click, and typing into a field as a player does.
/// Controls are found by the operation they are bound to with the driver's own <c>ClickBound</c>.
/// </summary>
internal static class DriverHands
{
    /// <summary>True when some active, interactable button is bound to that operation.</summary>
    public static bool CanClickBound(this GameInstance game, string operation) =>
        game.FindAll<Button>().Any(b => b.IsInteractive && b.Click.IsBoundTo(operation));

    /// <summary>Clicks a control through the pointer routing; fails when something else takes the click.</summary>
    public static void Click(this GameInstance game, Selectable control)
    {
        var taker = game.TryClick(control);
        if (taker != control)
        {
            throw new InvalidOperationException($"the click on {control.GetType().Name} '{control.Name}' went to {(taker is null ? "nothing" : $"'{taker.Name}'")}");
        }
    }

    /// <summary>Presses and releases the pointer at the control's centre and gives what took the press.</summary>
    public static Widget? TryClick(this GameInstance game, Selectable control)
    {
        var centre = game.Run(() => control.ScreenRect.Center);
        var taker = game.PointerDown(centre, 0);
        game.PointerUp(centre, 0);
        return taker;
    }

    /// <summary>Clicks into a field and types at its end, as a player does.</summary>
    public static void TypeInto(this GameInstance game, TextInput field, string text)
    {
        game.Click(field);
        Assert.Same(field, game.Ui.Focused);
        game.Ui.TypeText(text);
    }
}
